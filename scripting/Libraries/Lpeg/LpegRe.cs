using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.Lpeg;

/// <summary>The <c>re</c> module, written in Lua over our lpeg (the embedded <c>re.lua</c>); <c>require "re"</c> loads it.</summary>
internal static class LpegRe
{
    static readonly Lazy<byte[]> Source = new(() =>
    {
        using var stream = typeof(LpegRe).Assembly.GetManifestResourceStream("re.lua") ?? throw new InvalidOperationException("re.lua is not embedded");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    });

    public static void Open(LuaState s)
    {
        IntPtr L = s.Handle;
        s.PushByName("package.preload");
        if (!Load(L, Source.Value, "=re")) throw new LuaScriptException(ToStr(L, -1) ?? "re.lua does not load");
        RawSetField(L, -2, "re");
        Pop(L, 1);
    }
}
