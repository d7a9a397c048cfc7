using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Fonts for text commands: raylib's built-in font for the built-in face, and for TTF faces a glyph atlas
/// of the code points seen so far (rebuilt when text brings new ones). Text is drawn from a reused
/// UTF-8 buffer, so drawing does not allocate once the atlas holds the text's code points.
/// </summary>
internal sealed class FontCache : IDisposable
{
    const int AtlasSize = 32;
    sealed class Entry { public Font Font; public readonly HashSet<int> Codepoints = new(); public bool Loaded, Refused; }
    readonly Dictionary<FontAsset, Entry> fonts = new(ReferenceEqualityComparer.Instance);
    readonly List<FontAsset> gone = new();
    byte[] utf8 = new byte[256];

    /// <summary>The font and the letter spacing for drawing at <paramref name="size"/>.</summary>
    public (Font font, float spacing) Get(FontAsset? asset, ReadOnlySpan<char> text, float size)
    {
        if (asset == null || asset.IsBuiltIn || !asset.IsAlive)
        {
            var def = RL.GetFontDefault();
            return (def, size / def.BaseSize);
        }
        if (!fonts.TryGetValue(asset, out var e)) fonts[asset] = e = new Entry();
        // a face raylib refused stays refused: its bytes do not change, so it is not parsed again every frame
        if (e.Refused) return (RL.GetFontDefault(), 1f);
        bool grow = !e.Loaded;
        foreach (var r in text.EnumerateRunes()) if (e.Codepoints.Add(r.Value)) grow = true;
        if (grow) Load(asset, e);
        return (e.Loaded ? e.Font : RL.GetFontDefault(), 1f);
    }

    void Load(FontAsset asset, Entry e)
    {
        for (int c = 32; c < 127; c++) e.Codepoints.Add(c);
        if (e.Loaded) RL.UnloadFont(e.Font);
        e.Loaded = false;
        var cps = e.Codepoints.ToArray();
        var font = RL.LoadFontFromMemory(".ttf", asset.Ttf, AtlasSize, cps, cps.Length);
        e.Loaded = RL.IsFontValid(font) && font.GlyphCount > 0;
        if (e.Loaded)
        {
            e.Font = font;
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            e.Refused = true;
            Log.Error($"font {asset.Name}: raylib could not load the face; the built-in font is used");
        }
    }

    /// <summary>The text as NUL-terminated UTF-8 in a reused buffer.</summary>
    public byte[] Utf8(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    /// <summary>Frees the atlases of destroyed font assets.</summary>
    public void Sweep()
    {
        foreach (var kv in fonts) if (!kv.Key.IsAlive) gone.Add(kv.Key);
        foreach (var a in gone)
        {
            if (fonts[a].Loaded) RL.UnloadFont(fonts[a].Font);
            fonts.Remove(a);
        }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (var e in fonts.Values) if (e.Loaded) RL.UnloadFont(e.Font);
        fonts.Clear();
    }
}
