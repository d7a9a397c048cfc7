/*
 * Gives the items of a scrolling list a wheel look by changing each label's scale or rotation.
 * Start collects the scroll view, panel and label, and Update turns the item's place in the clip,
 * taken from Ratio, into one of the two effects while the list is moving. A separate helper in the
 * same place sets label texts from language keys and maps label colours.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>A picker-wheel look: an item's label scales or tilts by where the item sits in the scrolling panel.</summary>
public class UIListItemRoller : Component
{
    public bool isScaleRoller;
    public bool isRotateRoller = true;
    public float maxScale = 1.2f, minScale = 0.8f;
    public Vector2 offset;
    public float rotateAngle = 45f;
    public UIScrollView? scrollView;
    public UIWidget? uiWidget;
    public UIPanel? parentPanel;
    public UILabel? itemLabel;
    public bool isWork;
    public Vector3 offSetPos;
    public float bufferTime;

    protected override void Start()
    {
        scrollView ??= GameObject.GetComponentInParent<UIScrollView>();
        parentPanel = scrollView?.GameObject.GetComponentInParent<UIPanel>();
        uiWidget ??= GetComponent<UIWidget>();
        itemLabel ??= GameObject.GetComponentInChildren<UILabel>();
        if (uiWidget != null)
        {
            var po = uiWidget.pivotOffset;
            offSetPos = new Vector3(uiWidget.width * (po.X - 0.5f), uiWidget.height * (po.Y - 0.5f), 0);
        }
        // The effect needs all of these, including a soft clip, whose region Ratio divides by. If
        // one is missing, the whole item object is destroyed, not just this component.
        isWork = parentPanel != null && scrollView != null && itemLabel != null && parentPanel.clipping == UIPanel.Clipping.SoftClip;
        if (!isWork) EngineObject.Destroy(GameObject);
    }

    /// <summary>0 at the near edge (bottom or left) of the panel's clip, 1 at the far edge; null for other scroll directions.</summary>
    public float? Ratio()
    {
        // The clip region is used as centre (X, Y) and size (Z, W). With centre 0, height 400 and
        // no offsets, a y of -100 gives (-100 + 200) / 400 = 0.25. Items beyond the clip give
        // values below 0 or above 1.
        if (scrollView == null || parentPanel == null) return null;
        var dir = Vector3.TransformNormal(Transform.Position, scrollView.Transform.WorldToLocalMatrix);
        var clip = parentPanel.finalClipRegion;
        if (scrollView.movement == UIScrollView.Movement.Vertical)
            return (dir.Y + offSetPos.Y - (clip.Y - clip.W / 2 + offset.Y)) / clip.W;
        if (scrollView.movement == UIScrollView.Movement.Horizontal)
            return (dir.X + offSetPos.X - (clip.X - clip.Z / 2 + offset.X)) / clip.Z;
        return null;
    }

    protected override void Update()
    {
        // The effects exclude each other, and with both flags set nothing happens; as
        // isRotateRoller starts out true, it has to be turned off to use scaling.
        if (!isWork || (isScaleRoller && isRotateRoller) || scrollView == null || itemLabel == null) return;
        // The effect outlasts the drag so that it follows the list as it settles: 5 falling by 3 a
        // second lasts about 1.7 seconds. Before the first drag it is 0 and the label stays as it
        // was.
        if (scrollView.isDragging) bufferTime = 5;
        else if (bufferTime <= 0) return;
        if (Ratio() is { } ratio)
        {
            bool vertical = scrollView.movement == UIScrollView.Movement.Vertical;
            var lt = itemLabel.Transform;
            if (isScaleRoller)
            {
                // Is 1 in the middle and 0 at either edge. With the default scales a ratio of 0.5
                // gives 1.2 and 0.25 gives 1.0; beyond the clip the clamp holds it at 0.8.
                float r = 2 * MathF.Min(ratio, 1 - ratio);
                float s = minScale + (maxScale - minScale) * Math.Clamp(r, 0, 1);
                var sc = lt.LocalScale;
                bool all = r >= 0.4f && r <= 0.6f;
                lt.LocalScale = vertical ? new Vector3(all ? s : sc.X, s, all ? s : sc.Z) : new Vector3(s, all ? s : sc.Y, all ? s : sc.Z);
            }
            else if (isRotateRoller)
            {
                // Flat in the middle tenth, so a centred label rests straight. At 45 degrees a
                // ratio of 0.25 gives 22.5, and the far edge gives -45.
                float angle = ratio >= 0.45f && ratio <= 0.55f ? 0 : rotateAngle * (1 - 2 * ratio);
                var to = vertical ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * MathF.PI / 180) : Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180);
                // Closes a share of the remaining angle per frame, 20% at 0.02 seconds, which
                // softens the jump at the edge of the flat zone.
                lt.LocalRotation = Quaternion.Slerp(lt.LocalRotation, to, Math.Clamp(10 * Time.DeltaTime, 0, 1));
            }
        }
        bufferTime -= 3 * Time.DeltaTime;
    }
}

/// <summary>The label start hook (the script text of a multi-language key) and the colour table.</summary>
public static class UIlabelHelper
{
    /// <summary>
    /// Leaves the label alone when it has no key or the script side hasn't started.
    /// </summary>
    public static void ForExpandStart(UILabel label)
    {
        var key = label.mMulLanguage;
        if (string.IsNullOrEmpty(key) || LuaMain.instance is not { isStart: true }) return;
        label.text = LuaConfigHelp.GetUIText(key, label.text);
    }

    /// <summary>
    /// Values other than the two named ones give white.
    /// </summary>
    public static Color32 GetColorByEnum(LabelColor c) => c switch
    {
        LabelColor.Color_HongSe => new Color32(255, 0, 0, 255),
        LabelColor.Color_LanSe => new Color32(0, 0, 255, 255),
        _ => new Color32(255, 255, 255, 255),
    };
}
