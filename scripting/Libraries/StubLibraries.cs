using static Scripting.Core.LuaApi;

namespace Scripting.Libraries;

/// <summary><c>protobuf.c</c> as a table that only reports itself unavailable.</summary>
public static class StubLibraries
{
    public static void OpenProtobufC(LuaState s)
    {
        LibraryTable.PushUnavailable(s, "protobuf.c");
        LibraryTable.Publish(s, "protobuf.c", null);
    }

}
