using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// An immediate-mode overlay for test components, laid out anew in every draw: labels, and buttons that report a
/// click when the mouse was pressed and released on them. Coordinates are screen pixels from the top-left.
/// </summary>
public sealed class DevGui
{
    bool wasDown, released;
    Vector2 pressAt, releaseAt;
    DrawList? list;

    /// <summary>Starts a pass: reads the mouse's press and release since the last pass.</summary>
    public void Begin(DrawList drawList)
    {
        list = drawList;
        released = false;
        var i = PointerInput.pointers.FindIndex(p => p.Id == 0);
        if (i < 0) { wasDown = false; return; }
        var p = PointerInput.pointers[i];
        if (p.Down && !wasDown) pressAt = p.Position;
        if (!p.Down && wasDown) { released = true; releaseAt = p.Position; }
        wasDown = p.Down;
    }

    /// <summary>A label at the rect's top-left; its text runs past the rect (no clipping).</summary>
    public void Label(float x, float y, string text, float size, Color32 color) =>
        list?.AddText(text, x, y, size, color, BuiltinResources.Font);

    public bool Button(float x, float y, float w, float h, string text, float size = 20)
    {
        list?.AddRect(x, y, w, h, new Color32(60, 60, 60, 220));
        list?.AddText(text, x + 8, y + (h - size) / 2, size, new Color32(255, 255, 255, 255), BuiltinResources.Font, new Vector4(x, y, w, h));
        return released && Inside(pressAt, x, y, w, h) && Inside(releaseAt, x, y, w, h);
    }

    static bool Inside(Vector2 v, float x, float y, float w, float h) => v.X >= x && v.X < x + w && v.Y >= y && v.Y < y + h;
}
