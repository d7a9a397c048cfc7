namespace Widgets;

/// <summary>An axis-aligned rectangle (x, y of its lower-left or top-left corner, as the caller defines).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(float px, float py) => px >= x && px <= x + width && py >= y && py <= y + height;
}

/// <summary>
/// The screen as the interface sees it: size in pixels and the device's safe area. The size follows the
/// backend (<see cref="Engine.PointerInput"/>); headless runs get 1280 × 720 unless a test sets one.
/// </summary>
public static class UIScreen
{
    static int? widthSet, heightSet;

    public static int width
    {
        get => widthSet ?? (Engine.PointerInput.screenWidth > 0 ? Engine.PointerInput.screenWidth : 1280);
        set => widthSet = value;
    }

    public static int height
    {
        get => heightSet ?? (Engine.PointerInput.screenHeight > 0 ? Engine.PointerInput.screenHeight : 720);
        set => heightSet = value;
    }

    /// <summary>The safe area in pixels; null means the whole screen.</summary>
    public static Rect? safeAreaOverride;
    /// <summary>The device model name (read by the safe-area rules of the scripts).</summary>
    public static string deviceModel = "desktop";

    public static Rect safeArea => safeAreaOverride ?? new Rect(0, 0, width, height);

    public static void Reset()
    {
        widthSet = heightSet = null;
        safeAreaOverride = null;
    }
}
