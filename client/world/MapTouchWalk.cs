using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// Turns the press and release of the first pointer within a few pixels into the touch panel's tap: a character
/// is selected, the ground walked to.
/// </summary>
public class MapTouchWalk : Component
{
    const float MaxSlide = 12f;
    Vector2? pressAt;

    protected override void Update()
    {
        var pointers = PointerInput.pointers;
        if (pointers.Count == 0) { pressAt = null; return; }
        var p = pointers[0];
        if (p.Down) { pressAt ??= p.Position; return; }
        if (pressAt is not { } from) return;
        pressAt = null;
        if (Vector2.Distance(from, p.Position) <= MaxSlide) Tap(p.Position);
    }

    /// <summary>A tap the scripts make (screen pixels from the top-left).</summary>
    public static bool TapAt(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>The panel's tap (<see cref="UIPanelMainCity.OnClick"/>).</summary>
    public static bool Tap(Vector2 screen) => UIPanelMainCity.OnClick(screen);
}
