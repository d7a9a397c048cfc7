using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Copies the window's mouse, touches, wheel, keys and size into <see cref="PointerInput"/> once per frame. The key
/// and character queues keep their order; a left click that pressed and released inside one poll comes from the X
/// server's own button edges (<see cref="X11ButtonEdges"/>) into <see cref="PointerInput.statesBetween"/>.
/// </summary>
internal static class RaylibInput
{
    static X11ButtonEdges? edges;
    static readonly List<bool> edgeList = new();
    static bool lastDown, rawPress, entered;

    /// <summary>Starts listening to the button edges of the window's display (once per window).</summary>
    public static void Open()
    {
        edges?.Dispose();
        edges = X11ButtonEdges.TryOpen();
        lastDown = rawPress = entered = false;
    }

    public static void Close()
    {
        edges?.Dispose();
        edges = null;
    }

    public static void Poll()
    {
        PointerInput.statesBetween.Clear();
        PointerInput.screenWidth = RL.GetScreenWidth();
        PointerInput.screenHeight = RL.GetScreenHeight();
        PointerInput.scrollDelta = RL.GetMouseWheelMove();
        PointerInput.secondaryDown = RL.IsMouseButtonDown(MouseButton.Right);
        PointerInput.mouseDelta = RL.GetMouseDelta();
        PointerInput.keysPressed.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) PointerInput.keysPressed.Add(k);
        PointerInput.keysHeld.RemoveWhere(k => !RL.IsKeyDown((KeyboardKey)k));
        foreach (int k in PointerInput.keysPressed) PointerInput.keysHeld.Add(k);
        PointerInput.charsTyped.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) PointerInput.charsTyped.Append(char.ConvertFromUtf32(c));
        if (PointerInput.injected) return;
        PointerInput.pointers.Clear();
        int touches = RL.GetTouchPointCount();
        if (touches > 1)
            for (int i = 0; i < touches; i++) PointerInput.pointers.Add(new Pointer(RL.GetTouchPointId(i), RL.GetTouchPosition(i), true));
        else
        {
            var at = RL.GetMousePosition();
            bool down = RL.IsMouseButtonDown(MouseButton.Left);
            PointerInput.pointers.Add(new Pointer(0, at, down));
            ShortClicks(at, down);
        }
    }

    /// <summary>
    /// Whether the pointer is over the window: its enter and leave events once it has seen one; a pointer that was
    /// inside from the start never entered, so until then its last position inside the window counts.
    /// </summary>
    static bool OverWindow(System.Numerics.Vector2 at)
    {
        if (RL.IsCursorOnScreen()) entered = true;
        if (entered) return RL.IsCursorOnScreen();
        return at.X >= 0 && at.Y >= 0 && at.X < RL.GetScreenWidth() && at.Y < RL.GetScreenHeight();
    }

    /// <summary>
    /// Clicks the window's state missed: while it showed the button up at this poll and the last, each raw press
    /// followed by a release (a press may have come in an earlier poll) becomes a press and release at the pointer.
    /// </summary>
    static void ShortClicks(System.Numerics.Vector2 at, bool down)
    {
        if (edges == null) return;
        edgeList.Clear();
        edges.Drain(edgeList);
        bool wasDown = lastDown;
        lastDown = down;
        if (down || wasDown || !OverWindow(at)) { rawPress = false; return; }
        foreach (bool press in edgeList)
        {
            if (press) { rawPress = true; continue; }
            if (!rawPress) continue;
            rawPress = false;
            PointerInput.statesBetween.Add(new Pointer(0, at, true));
            PointerInput.statesBetween.Add(new Pointer(0, at, false));
        }
    }
}

/// <summary>Advances measured with the font the backend draws for the default face (<see cref="BuiltinResources.Font"/>).</summary>
internal sealed class RaylibTextMetrics(FontCache fonts) : ITextMetrics
{
    readonly Dictionary<(char, int), float> cache = new();
    FontAsset? face;

    public void Prepare(ReadOnlySpan<char> text)
    {
        var f = BuiltinResources.Font;
        if (!ReferenceEquals(f, face)) { cache.Clear(); face = f; }
        fonts.Get(f, text, 20);
    }

    public unsafe float Advance(char c, float fontSize)
    {
        int size = Math.Max(1, (int)MathF.Round(fontSize));
        if (cache.TryGetValue((c, size), out var w)) return w;
        Span<char> one = stackalloc char[1] { c };
        var (font, spacing) = fonts.Get(BuiltinResources.Font, one, size);
        var bytes = fonts.Utf8(one);
        Vector2 m;
        fixed (byte* p = bytes) m = RL.MeasureTextEx(font, (sbyte*)p, size, spacing);
        w = m.X + spacing;
        cache[(c, size)] = w;
        return w;
    }
}
