using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>Moves <see cref="target"/> (its own object by default) with the pointer while its object is dragged.</summary>
public class UIDragObject : Component, IUIEventReceiver
{
    public Transform? target;
    public Vector3 scale = Vector3.One;

    public void OnDrag(Vector2 delta)
    {
        if (!Enabled) return;
        var t = target ?? Transform;
        // delta is in screen pixels (y up); world units under the root are pixels.
        var world = t.Position + new Vector3(delta.X * scale.X, delta.Y * scale.Y, 0);
        t.Position = world;
    }
}

/// <summary>Lays out the active children in rows or columns of fixed cell size.</summary>
public class UIGrid : Component
{
    public enum Arrangement { Horizontal, Vertical }

    public Arrangement arrangement = Arrangement.Vertical;
    public float cellWidth = 200f;
    public float cellHeight = 40f;
    /// <summary>Items per row (horizontal) or column (vertical); 0: one line.</summary>
    public int maxPerLine;
    public bool hideInactive = true;

    public virtual void Reposition()
    {
        int i = 0;
        for (int k = 0; k < Transform.ChildCount; k++)
        {
            var c = Transform.GetChild(k);
            if (hideInactive && !c.GameObject.ActiveSelf) continue;
            int line = maxPerLine > 0 ? i / maxPerLine : 0, pos = maxPerLine > 0 ? i % maxPerLine : i;
            c.LocalPosition = arrangement == Arrangement.Horizontal
                ? new Vector3(pos * cellWidth, -line * cellHeight, 0)
                : new Vector3(line * cellWidth, -pos * cellHeight, 0);
            i++;
        }
    }
}
