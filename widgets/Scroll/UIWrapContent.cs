using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// An endless strip: children that leave the clip of the scroll view above move to the other end of the strip,
/// and <see cref="onInitializeItem"/> relabels them with their slot index.
/// </summary>
public class UIWrapContent : Component
{
    public delegate void OnInitializeItem(GameObject go, int wrapIndex, int realIndex);

    public int itemSize = 100;
    public OnInitializeItem? onInitializeItem;

    protected override void LateUpdate() => WrapContent();

    public void WrapContent()
    {
        var sv = GameObject.GetComponentInParent<UIScrollView>();
        if (sv == null || Transform.ChildCount == 0) return;
        bool horizontal = sv.movement == UIScrollView.Movement.Horizontal;
        var panel = sv.panel;
        var clip = panel.finalClipRegion;
        int n = Transform.ChildCount;
        float extent = itemSize * n * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var t = Transform.GetChild(i);
            // the child's centre in the panel's space, against the clip centre
            var p = panel.Transform.InverseTransformPoint(t.Position);
            float d = horizontal ? p.X - clip.X : p.Y - clip.Y;
            float move = d > extent ? -2 * extent : d < -extent ? 2 * extent : 0;
            if (move == 0) continue;
            var lp = t.LocalPosition;
            t.LocalPosition = horizontal ? lp with { X = lp.X + move } : lp with { Y = lp.Y + move };
            int slot = (int)MathF.Round(horizontal ? t.LocalPosition.X / itemSize : -t.LocalPosition.Y / itemSize);
            onInitializeItem?.Invoke(t.GameObject, i, slot);
        }
    }
}
