namespace Engine;

/// <summary>
/// The display the game runs on: density, refresh rate and the full-screen switch. The windowed backend fills the
/// figures when its window opens and applies a full-screen request at its next frame; headless, the defaults stay.
/// </summary>
public static class Screen
{
    /// <summary>Pixels per inch of the screen.</summary>
    public static float dpi = 96;
    public static int refreshRate = 60;
    /// <summary>The window covers the whole screen (as asked last).</summary>
    public static bool fullScreen { get; private set; }

    /// <summary>The current resolution as text: "W x H @ RHz".</summary>
    public static string currentResolution
    {
        get
        {
            int w = PointerInput.screenWidth > 0 ? PointerInput.screenWidth : 1280, h = PointerInput.screenHeight > 0 ? PointerInput.screenHeight : 720;
            return w + " x " + h + " @ " + refreshRate + "Hz";
        }
    }

    /// <summary>Asks for a window of that size, full screen or not; the backend applies it.</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        fullScreen = fullscreen;
        requestedWidth = width;
        requestedHeight = height;
    }

    public static int requestedWidth, requestedHeight;

    /// <summary>A fresh run: windowed, the default figures.</summary>
    public static void Reset()
    {
        dpi = 96;
        refreshRate = 60;
        fullScreen = false;
        requestedWidth = requestedHeight = 0;
    }
}
