namespace Engine;

/// <summary>Key codes of the window's keyboard (letters and digits are their upper-case character codes).</summary>
public static class KeyCode
{
    public const int None = 0, BackQuote = 96, Alpha1 = 49, Alpha2 = 50, Alpha3 = 51, Alpha4 = 52, Alpha5 = 53, Alpha6 = 54,
        Alpha7 = 55, Q = 81, E = 69, W = 87, A = 65, S = 83, D = 68, RightArrow = 262, LeftArrow = 263, DownArrow = 264,
        UpArrow = 265, LeftAlt = 342, Escape = 256;
}

/// <summary>Keys and the two movement axes of the current frame, read from <see cref="PointerInput"/>.</summary>
public static class KeyInput
{
    public static bool GetKey(int key) => PointerInput.keysHeld.Contains(key);
    public static bool GetKeyDown(int key) => PointerInput.keysPressed.Contains(key);

    /// <summary>"Vertical" (W or up +1, S or down −1) and "Horizontal" (D or right +1, A or left −1); −1, 0 or 1.</summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Vertical" => Axis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        "Horizontal" => Axis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        _ => 0f,
    };

    /// <summary>"Mouse X" and "Mouse Y": the mouse's movement this frame, a tenth per pixel (y up); else the raw axis.</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Mouse X" => PointerInput.mouseDelta.X * MouseAxisPerPixel,
        "Mouse Y" => -PointerInput.mouseDelta.Y * MouseAxisPerPixel,
        _ => GetAxisRaw(axis),
    };

    const float MouseAxisPerPixel = 0.1f;

    static float Axis(int plus, int plus2, int minus, int minus2) =>
        (GetKey(plus) || GetKey(plus2) ? 1f : 0f) - (GetKey(minus) || GetKey(minus2) ? 1f : 0f);
}
