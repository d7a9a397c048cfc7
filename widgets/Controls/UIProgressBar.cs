/*
 * Keeps a number from 0 to 1 and shows it through a foreground widget and an optional thumb.
 * Setting value clamps and stores it, redraws through ForceUpdate, then runs onChange if the
 * visible, stepped value moved. UISlider adds input: a press or drag is turned into a value by
 * ValueAt, the reverse of the thumb placement, and goes through the same setter.
 */
using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>A value from 0 to 1 shown by a foreground widget: a filled sprite's fill, else the widget's width (or height).</summary>
public class UIProgressBar : Component
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public static UIProgressBar? current;

    public UIWidget? foregroundWidget;
    public UIWidget? backgroundWidget;
    public UIWidget? thumb;
    public FillDirection fillDirection = FillDirection.LeftToRight;
    /// <summary>Number of steps (0 or 1: continuous).</summary>
    public int numberOfSteps;
    public List<EventDelegate> onChange = new();

    float mValue = 1f;
    /// <summary>
    /// The foreground's size at value 1, or -1 until ForceUpdate first measures it. It is measured
    /// once because later updates overwrite the widget's own size.
    /// </summary>
    int fullSize = -1;

    public float value
    {
        // Rounds to the nearest step on reading, while mValue keeps the exact number. With 5
        // steps, 0.3 becomes round(1.2) / 4 = 0.25.
        get => numberOfSteps > 1 ? MathF.Round(mValue * (numberOfSteps - 1)) / (numberOfSteps - 1) : mValue;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (Math.Abs(v - mValue) < 1e-6f) return;
            float before = this.value;
            mValue = v;
            ForceUpdate();
            // Compares stepped values, so with 5 steps a move from 0.3 to 0.35 reads 0.25 both
            // times and raises no event.
            if (Math.Abs(before - this.value) > 1e-6f)
            {
                var prev = current;
                current = this;
                try { EventDelegate.Execute(onChange); }
                finally { current = prev; }
            }
        }
    }

    protected bool horizontal => fillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;
    protected bool inverted => fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom;

    /// <summary>
    /// Shows the initial value, which the setter would skip as unchanged.
    /// </summary>
    protected override void Start() => ForceUpdate();

    /// <summary>Applies the value to the foreground and thumb.</summary>
    public virtual void ForceUpdate()
    {
        float v = value;
        if (foregroundWidget is UISprite { type: UISprite.Type.Filled } s)
        {
            s.fillDirection = horizontal ? UISprite.FillDirection.Horizontal : UISprite.FillDirection.Vertical;
            s.invert = inverted;
            s.fillAmount = v;
        }
        else if (foregroundWidget != null)
        {
            if (fullSize < 0) fullSize = horizontal ? foregroundWidget.width : foregroundWidget.height;
            // Never goes below 2 pixels, even at value 0. A full size of 200 at 0.25 gives 50.
            int size = Math.Max(2, (int)MathF.Round(fullSize * v));
            if (horizontal) foregroundWidget.width = size; else foregroundWidget.height = size;
        }
        if (thumb != null)
        {
            var bg = backgroundWidget ?? foregroundWidget;
            if (bg == null) return;
            var r = bg.localRect;
            // The rectangle is measured from its x and y edges, so inverted directions count from
            // the far end: 0.25 lies at 0.75 of the length.
            float f = inverted ? 1 - v : v;
            var local = horizontal ? new Vector3(r.x + r.width * f, r.y + r.height * 0.5f, 0) : new Vector3(r.x + r.width * 0.5f, r.y + r.height * f, 0);
            thumb.Transform.Position = bg.Transform.TransformPoint(local);
        }
    }

    /// <summary>The value at a world point over the background (or foreground) widget.</summary>
    public float ValueAt(Vector2 world)
    {
        var bg = backgroundWidget ?? foregroundWidget;
        if (bg == null) return value;
        // Working in the widget's local space keeps the result right when the widget is moved or
        // scaled.
        var local = bg.Transform.InverseTransformPoint(new Vector3(world, 0));
        var r = bg.localRect;
        float f = horizontal ? (local.X - r.x) / r.width : (local.Y - r.y) / r.height;
        // A pointer dragged past either end gives that end's value.
        f = Math.Clamp(f, 0f, 1f);
        return inverted ? 1 - f : f;
    }
}

/// <summary>A progress bar the player sets by pressing or dragging on it (or its thumb).</summary>
public class UISlider : UIProgressBar, IUIEventReceiver
{
    public void OnPress(bool isPressed)
    {
        if (isPressed) value = ValueAt(UICamera.ScreenToWorld(UICamera.lastTouchPosition));
    }

    /// <summary>
    /// Uses the pointer's position instead of delta, so the value follows the pointer without
    /// adding up errors.
    /// </summary>
    public void OnDrag(Vector2 delta) => value = ValueAt(UICamera.ScreenToWorld(UICamera.lastTouchPosition));
}
