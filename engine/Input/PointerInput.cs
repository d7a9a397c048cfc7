using System.Numerics;

namespace Engine;

/// <summary>One pointer: the mouse (id 0) or a touch, in screen pixels from the top-left corner.</summary>
public record struct Pointer(int Id, Vector2 Position, bool Down);

/// <summary>
/// The pointers, wheel, keys and screen size of the current frame, written by the windowed backend once per
/// frame (and by tests or robots that drive input by hand). Headless runs leave it empty.
/// </summary>
public static class PointerInput
{
    public static readonly List<Pointer> pointers = new();
    /// <summary>
    /// States the pointers passed through since the last frame before their current ones in <see cref="pointers"/>,
    /// oldest first: a press and release that both fell between two polls leave their edges here.
    /// </summary>
    public static readonly List<Pointer> statesBetween = new();
    /// <summary>The mouse's movement since the last frame, in pixels.</summary>
    public static Vector2 mouseDelta;
    public static readonly List<int> keysPressed = new();
    /// <summary>Keys held down in this frame.</summary>
    public static readonly HashSet<int> keysHeld = new();
    /// <summary>Characters typed since the last frame.</summary>
    public static readonly System.Text.StringBuilder charsTyped = new();
    public static float scrollDelta;
    /// <summary>Whether the mouse's secondary (right) button is held.</summary>
    public static bool secondaryDown;
    /// <summary>The drawable size in pixels; 0 when no backend reports one.</summary>
    public static int screenWidth, screenHeight;
    /// <summary>Injected pointers replace the backend's until cleared (for driving a window from code).</summary>
    public static bool injected;

    public static void Set(int id, Vector2 position, bool down)
    {
        int i = pointers.FindIndex(p => p.Id == id);
        var p = new Pointer(id, position, down);
        if (i < 0) pointers.Add(p); else pointers[i] = p;
    }

    public static void Reset()
    {
        pointers.Clear();
        statesBetween.Clear();
        mouseDelta = Vector2.Zero;
        keysPressed.Clear();
        keysHeld.Clear();
        charsTyped.Clear();
        scrollDelta = 0;
        secondaryDown = false;
        screenWidth = screenHeight = 0;
        injected = false;
    }
}

/// <summary>Glyph advances of the font the backend draws text with.</summary>
public interface ITextMetrics
{
    /// <summary>Makes the glyphs of <paramref name="text"/> ready (called once per laid-out text, before its advances).</summary>
    void Prepare(ReadOnlySpan<char> text);
    /// <summary>The horizontal advance of one character of the default font at a size in pixels.</summary>
    float Advance(char c, float fontSize);
}

/// <summary>The backend's text metrics, or null when it has none (headless).</summary>
public static class TextMetrics
{
    public static ITextMetrics? current;
}
