using static Scripting.Core.LuaApi;

namespace Scripting.Libraries;

/// <summary>Calls into Lua from a library function: a Lua error becomes a <see cref="LibraryError"/> with its message.</summary>
internal static class LibraryCall
{
    public static void Call(IntPtr L, int nargs, int nresults)
    {
        if (PCall(L, nargs, nresults, 0) != 0)
        {
            string msg = ToStr(L, -1) ?? "(error object is a " + LuaState.TypeName(lua_type(L, -1)) + " value)";
            Pop(L, 1);
            throw new LibraryError(msg);
        }
    }
}
