using static Scripting.Core.LuaApi;

namespace Scripting.Libraries;

/// <summary><c>socket.core</c> with <c>gettime</c> and <c>sleep</c>; <c>protobuf.c</c> as a table that only reports itself unavailable.</summary>
public static class StubLibraries
{
    static readonly long Epoch = DateTime.UnixEpoch.Ticks;

    public static void OpenSocketCore(LuaState s)
    {
        LibraryTable.PushUnavailable(s, "socket.core");
        s.SetFunction("gettime", l =>
        {
            lua_pushnumber(l, (DateTime.UtcNow.Ticks - Epoch) / (double)TimeSpan.TicksPerSecond);
            return 1;
        }, context: "socket.gettime");
        s.SetFunction("sleep", l =>
        {
            double seconds = ToNumber(l, 1, out bool ok);
            if (!ok) throw new ScriptError("bad argument #1 (number expected)");
            if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0)));
            return 0;
        }, context: "socket.sleep");
        LibraryTable.Publish(s, "socket.core", null);
    }

    public static void OpenProtobufC(LuaState s)
    {
        LibraryTable.PushUnavailable(s, "protobuf.c");
        LibraryTable.Publish(s, "protobuf.c", null);
    }

}
