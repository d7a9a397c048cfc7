using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Copies the window's mouse, touches, wheel, keys and size into <see cref="PointerInput"/> once per frame.</summary>
internal static class RaylibInput
{
    public static void Poll()
    {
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
            PointerInput.pointers.Add(new Pointer(0, RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left)));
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
