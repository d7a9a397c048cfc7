using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Touches and screen points of the on-screen controls. Screen points are pixels from the top-left corner with the
/// interface depth in z; interface world points are pixels from the screen centre, y up.
/// </summary>
public static class ControlTouch
{
    /// <summary>The touches: the backend lists several pointers only while several fingers are down; one is the mouse.</summary>
    public static int touchCount => PointerInput.pointers.Count > 1 ? PointerInput.pointers.Count : 0;

    public static Vector2 GetTouch(int index) => PointerInput.pointers[index].Position;

    public static Vector3 mousePosition =>
        PointerInput.pointers.Count > 0 ? new Vector3(PointerInput.pointers[0].Position, 0) : new Vector3(UICamera.lastTouchPosition, 0);

    /// <summary>The interface camera's screen point of an interface world point (z: depth in front of the camera).</summary>
    public static Vector3 WorldToScreen(Camera? cam, Vector3 world) =>
        new(UIScreen.width * 0.5f + world.X, UIScreen.height * 0.5f - world.Y, world.Z - CameraZ(cam));

    /// <summary>The interface world point of a screen point (z taken as the depth in front of the camera).</summary>
    public static Vector3 ScreenToWorld(Camera? cam, Vector3 screen) =>
        new(screen.X - UIScreen.width * 0.5f, UIScreen.height * 0.5f - screen.Y, CameraZ(cam) + screen.Z);

    static float CameraZ(Camera? cam) => cam != null && cam.IsAlive ? cam.Transform.Position.Z : 0f;

    /// <summary>
    /// Without touches the mouse position; otherwise the touch nearest to <paramref name="reference"/> (squared x and y
    /// distance plus the reference's depth squared; only a strictly nearer touch replaces the best, which starts at 1e8),
    /// depth 0; the zero vector when none is that near.
    /// </summary>
    public static Vector3 Nearest(Vector3 reference)
    {
        int n = touchCount;
        if (n == 0) return mousePosition;
        float best = 1e8f;
        var result = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = GetTouch(i);
            float dx = p.X - reference.X, dy = p.Y - reference.Y;
            float d = dx * dx + dy * dy + reference.Z * reference.Z;
            if (d < best) { best = d; result = new Vector3(p, 0); }
        }
        return result;
    }

    /// <summary>The vector with its length limited to <paramref name="max"/>; shorter than 0.00001 counts as zero.</summary>
    public static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        if (len <= max) return v;
        return len < 0.00001f ? Vector3.Zero : v / len * max;
    }
}
