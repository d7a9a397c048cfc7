using System.Numerics;
using Engine;

namespace Client;

/// <summary>The scripts' door to the touch panel's tap; the panel itself takes the toolkit's taps.</summary>
public class MapTouchWalk : Component
{
    /// <summary>A tap the scripts make (screen pixels from the top-left).</summary>
    public static bool TapAt(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>The panel's tap (<see cref="UIPanelMainCity.OnClick"/>).</summary>
    public static bool Tap(Vector2 screen) => UIPanelMainCity.OnClick(screen);
}
