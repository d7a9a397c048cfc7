/*
 * Replaces the panel's constrain offset on each axis where the content is smaller than the clip
 * region, then hands the result to PullBack.
 */
using System.Numerics;
using Widgets;

namespace Client;

/// <summary>A scroll view whose pull-back aligns content smaller than the view with the view's top and left edges.</summary>
public class UIScrollViewAdv : UIScrollView
{
    public override bool RestrictWithinBounds(bool instant, bool horizontal, bool vertical)
    {
        var p = GetComponent<Widgets.UIPanel>();
        if (p == null) return false;
        var b = bounds;
        var c = p.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
        var r = p.finalClipRegion;
        if ((b.max - b.min).LengthSquared() >= 1e-10f)
        {
            float left = b.min.X + r.Z / 2, top = b.max.Y - r.W / 2;
            if (p.clipping == Widgets.UIPanel.Clipping.SoftClip) { left -= p.clipSoftness.X; top += p.clipSoftness.Y; }
            // With a view 400 high centred at 0, no softness and content 100 high topping at 150,
            // top is -50 and c.Y is 50, which lifts the content's top to 200.
            if (b.size.Y < r.W) c.Y = r.Y - top;
            if (r.Z > b.size.X) c.X = r.X - left;
        }
        return PullBack(new Vector3(horizontal ? c.X : 0, vertical ? c.Y : 0, c.Z), instant);
    }
}
