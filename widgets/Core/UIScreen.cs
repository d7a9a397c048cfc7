namespace Widgets;

/// <summary>An axis-aligned rectangle (x, y of its lower-left or top-left corner, as the caller defines).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(float px, float py) => px >= x && px <= x + width && py >= y && py <= y + height;
}

/// <summary>
/// The screen as the interface sees it: size in pixels and the device's safe area. The windowed backend
/// sets these each frame; headless runs keep the defaults or set them in tests.
/// </summary>
public static class UIScreen
{
    public static int width = 1280;
    public static int height = 720;
    /// <summary>The safe area in pixels; null means the whole screen.</summary>
    public static Rect? safeAreaOverride;
    /// <summary>The device model name (read by the safe-area rules of the scripts).</summary>
    public static string deviceModel = "desktop";

    public static Rect safeArea => safeAreaOverride ?? new Rect(0, 0, width, height);

    public static void Reset()
    {
        width = 1280;
        height = 720;
        safeAreaOverride = null;
    }
}
