/*
 * Replays one captured interface frame with direct raylib calls, as the yardstick for the engine's
 * own drawing. CapturingBackend stands between the engine and the real backend and copies a single
 * presented list on request. WidgetsRaylibDirect takes that copy, prepares textures, font and text
 * bytes in its constructor, and Frame then only issues draw calls. The constructor loads textures,
 * so the raylib window must already be open.
 */
using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The reference of <c>widgets --window</c>: the frame's captured draw commands drawn with plain raylib calls —
/// textures and one font atlas loaded up front, text as ready UTF-8, DrawTextEx / DrawTexturePro /
/// DrawRectangleRec, a scissor around clipped text.
/// </summary>
sealed unsafe class WidgetsRaylibDirect : IDisposable
{
    readonly DrawCommand[] commands;
    /// <summary>
    /// Runs parallel to commands; entries for commands other than text stay null.
    /// </summary>
    readonly byte[][] texts;
    /// <summary>
    /// Keyed by object identity, so each asset is loaded once however many commands use it.
    /// </summary>
    readonly Dictionary<TextureAsset, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    readonly Font font;

    public WidgetsRaylibDirect(DrawList list, byte[]? ttf)
    {
        commands = list.Commands.ToArray();
        texts = new byte[commands.Length][];
        var codepoints = new HashSet<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int i = 0; i < commands.Length; i++)
        {
            ref var c = ref commands[i];
            if (c.Kind == DrawKind.Text)
            {
                var text = list.GetText(c).ToString();
                // Runes join surrogate pairs into one code point, which is the unit the font
                // loader takes; the set drops repeats.
                foreach (var r in text.EnumerateRunes()) codepoints.Add(r.Value);
                // DrawTextEx reads up to a zero byte, so the terminator is added here once and not
                // in each frame.
                texts[i] = Encoding.UTF8.GetBytes(text + "\0");
            }
            else if (c.Kind == DrawKind.TexturedQuad && c.Asset is TextureAsset ta && !textures.ContainsKey(ta))
            {
                // The image points straight into the managed array, so the array must stay pinned
                // until the upload returns. Its memory belongs to the asset and must not be freed
                // through raylib.
                fixed (byte* p = ta.Rgba)
                {
                    var img = new Image { Data = p, Width = ta.Width, Height = ta.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var tex = RL.LoadTextureFromImage(img);
                    RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                    textures[ta] = tex;
                }
            }
        }
        var cps = codepoints.ToArray();
        // Only the collected code points get glyphs. They are made at size 32 and scaled to each
        // command's size when drawn.
        font = ttf != null ? RL.LoadFontFromMemory(".ttf", ttf, 32, cps, cps.Length) : RL.GetFontDefault();
        if (ttf != null) RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    public void Frame()
    {
        RL.BeginDrawing();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    RL.ClearBackground(C(c.Color));
                    break;
                case DrawKind.Rect:
                    RL.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W), C(c.Color));
                    break;
                // The same test as in the constructor, so the lookup below finds its key; quads
                // with another kind of asset are not drawn.
                case DrawKind.TexturedQuad when c.Asset is TextureAsset ta:
                {
                    var tex = textures[ta];
                    // Uv holds two corners as fractions, while raylib wants a position and size in
                    // pixels. On a 64x32 texture, (0.25, 0, 0.75, 1) becomes x 16, y 0, width 32,
                    // height 32.
                    var src = new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, (c.Uv.Z - c.Uv.X) * tex.Width, (c.Uv.W - c.Uv.Y) * tex.Height);
                    RL.DrawTexturePro(tex, src, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W), Vector2.Zero, 0f, C(c.Color));
                    break;
                }
                case DrawKind.Text:
                {
                    // For text, Uv carries the clip rectangle as x, y, width and height, and a
                    // zero size means no clipping. The size is rounded up, so 100.2 becomes 101.
                    bool cut = c.Uv.Z > 0 && c.Uv.W > 0;
                    if (cut) RL.BeginScissorMode((int)c.Uv.X, (int)c.Uv.Y, (int)MathF.Ceiling(c.Uv.Z), (int)MathF.Ceiling(c.Uv.W));
                    fixed (byte* p = texts[i])
                        RL.DrawTextEx(font, (sbyte*)p, new Vector2(c.Rect.X, c.Rect.Y), c.Size, 1f, C(c.Color));
                    if (cut) RL.EndScissorMode();
                    break;
                }
            }
        }
        RL.EndDrawing();
    }

    static Raylib_cs.Color C(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Needs the window's graphics context, so it has to run before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in textures.Values) RL.UnloadTexture(t);
        RL.UnloadFont(font);
    }
}

/// <summary>Forwards to the window's backend and keeps a copy of the last presented list when asked.</summary>
sealed class CapturingBackend(IBackend inner) : IBackend
{
    public DrawList? Captured;
    public bool Capture;

    public bool CloseRequested => inner.CloseRequested;

    public void Present(DrawList list, FrameClock clock)
    {
        // Clears itself, so one request copies one frame. Text is reached through the list that
        // holds it, so it is added anew to the copy, with a null clip when the width is zero;
        // other commands are copied whole.
        if (Capture)
        {
            Capture = false;
            Captured = new DrawList();
            foreach (ref readonly var c in list.Commands)
                if (c.Kind == DrawKind.Text) Captured.AddText(list.GetText(c), c.Rect.X, c.Rect.Y, c.Size, c.Color, c.Asset as FontAsset, c.Uv.Z > 0 ? c.Uv : null);
                else Captured.Add(c);
        }
        inner.Present(list, clock);
    }

    public void RequestScreenshot(string path) => inner.RequestScreenshot(path);

    public void Dispose() => inner.Dispose();
}
