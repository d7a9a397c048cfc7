using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using static Scripting.Core.LuaApi;

namespace Scripting.Core;

/// <summary>
/// A library's argument error as Lua's own <c>luaL_argerror</c> words it for the call the script made: a function
/// called as a method (<c>obj:f(...)</c>) does not count <c>self</c>, so "bad argument #3 to 'f'" becomes #2 under
/// the method's name, and an error in <c>self</c> itself reads "calling 'f' on bad self (…)".
/// </summary>
internal static unsafe partial class ArgumentErrors
{
    const int DebugSize = 256; // lua_Debug is 136 bytes on 64-bit builds; its private part stays within
    const int NameAt = 8, NameWhatAt = 16;

    [GeneratedRegex(@"^bad argument #(\d+) to '[^']*' \((.*)\)$", RegexOptions.Singleline | RegexOptions.CultureInvariant)]
    private static partial Regex BadArgument();

    /// <summary>
    /// <paramref name="text"/> as it reads for the call at stack <paramref name="level"/> (the Lua wrapper a library
    /// function is reached through: level 1 from inside the function). Never throws; any other text is returned as it is.
    /// </summary>
    public static string AsCalled(IntPtr L, int level, string text)
    {
        if (!text.StartsWith("bad argument #", StringComparison.Ordinal)) return text;
        try
        {
            var m = BadArgument().Match(text);
            if (!m.Success || !int.TryParse(m.Groups[1].ValueSpan, out int n)) return text;
            byte* ar = stackalloc byte[DebugSize];
            new Span<byte>(ar, DebugSize).Clear();
            byte* what = stackalloc byte[] { (byte)'n', 0 };
            if (lua_getstack(L, level, ar) == 0 || lua_getinfo(L, what, ar) == 0) return text;
            byte* kind = *(byte**)(ar + NameWhatAt), name = *(byte**)(ar + NameAt);
            if (kind == null || name == null || !MemoryMarshal.CreateReadOnlySpanFromNullTerminated(kind).SequenceEqual("method"u8)) return text;
            string fn = Marshal.PtrToStringUTF8((IntPtr)name) ?? "?", extra = m.Groups[2].Value;
            return n <= 1 ? "calling '" + fn + "' on bad self (" + extra + ")" : "bad argument #" + (n - 1) + " to '" + fn + "' (" + extra + ")";
        }
        catch (Exception)
        {
            return text; // it runs inside the native entry's catch
        }
    }
}
