using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// Drags the content of a clipping panel: the scroll view sits on the panel's object and moves it, while the
/// panel's clip offset moves the other way so the clip stays put on screen. Momentum after release, a spring
/// back inside the content's bounds, the wheel, and optional scroll bars.
/// </summary>
public class UIScrollView : Component
{
    public enum Movement { Horizontal, Vertical, Unrestricted, Custom }
    public enum DragEffect { None, Momentum, MomentumAndSpring }
    public enum ShowCondition { Always, OnlyIfNeeded, WhenDragging }

    public static readonly List<UIScrollView> list = new();

    public Movement movement = Movement.Vertical;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    /// <summary>Refuse dragging while the content fits inside the panel.</summary>
    public bool disableDragIfFits;
    public float scrollWheelFactor = 0.25f;
    public float momentumAmount = 35f;
    public float dampenStrength = 9f;
    const float wheelMomentum = 2f;
    public Vector2 customMovement = new(1, 0);
    /// <summary>The corner of the content shown after <see cref="ResetPosition"/>.</summary>
    public UIWidget.Pivot contentPivot = UIWidget.Pivot.TopLeft;
    public ShowCondition showScrollBars = ShowCondition.OnlyIfNeeded;

    public delegate void OnDragNotification();
    public OnDragNotification? onDragStarted, onDragFinished, onMomentumMove, onStoppedMoving;

    UIProgressBar? mHorizontal, mVertical;
    readonly EventDelegate.Callback onBarChange;
    bool mPressed, mDragStarted, mShouldMove, mIgnoreCallbacks, mCalculatedBounds;
    Vector3 mMomentum;
    float mScroll;
    Bounds mBounds;

    public UIScrollView() => onBarChange = OnScrollBar;

    public UIPanel panel => GetComponent<UIPanel>() ?? throw new InvalidOperationException("a scroll view needs a panel on " + Name);

    public UIProgressBar? horizontalScrollBar { get => mHorizontal; set => SetBar(ref mHorizontal, value); }
    public UIProgressBar? verticalScrollBar { get => mVertical; set => SetBar(ref mVertical, value); }

    void SetBar(ref UIProgressBar? field, UIProgressBar? bar)
    {
        if (field != null) EventDelegate.Remove(field.onChange, onBarChange);
        field = bar;
        if (bar != null) EventDelegate.Add(bar.onChange, onBarChange);
    }

    public bool isDragging => mPressed && mDragStarted;
    public bool isPressed => mPressed;
    public Vector3 currentMomentum { get => mMomentum; set { mMomentum = value; mShouldMove = true; } }

    public bool canMoveHorizontally => movement == Movement.Horizontal || movement == Movement.Unrestricted || (movement == Movement.Custom && customMovement.X != 0);
    public bool canMoveVertically => movement == Movement.Vertical || movement == Movement.Unrestricted || (movement == Movement.Custom && customMovement.Y != 0);

    /// <summary>The box around the content in the panel's local units (computed once until invalidated).</summary>
    public Bounds bounds
    {
        get
        {
            if (!mCalculatedBounds)
            {
                mCalculatedBounds = true;
                mBounds = UIMath.CalculateRelativeWidgetBounds(Transform, Transform);
            }
            return mBounds;
        }
    }

    public bool shouldMoveHorizontally => ContentExceeds(bounds.size.X, panel.GetViewSize().X, panel.clipSoftness.X);
    public bool shouldMoveVertically => ContentExceeds(bounds.size.Y, panel.GetViewSize().Y, panel.clipSoftness.Y);

    bool ContentExceeds(float size, float view, float softness)
    {
        if (panel.clipping == UIPanel.Clipping.SoftClip) size += softness * 2f;
        return MathF.Round(size - view) > 0;
    }

    /// <summary>Whether a drag may move the content at all.</summary>
    public bool shouldMove
    {
        get
        {
            if (!disableDragIfFits) return true;
            return (canMoveHorizontally && shouldMoveHorizontally) || (canMoveVertically && shouldMoveVertically);
        }
    }

    protected override void OnEnable() { list.Add(this); mCalculatedBounds = false; }
    protected override void OnDisable() => list.Remove(this);
    protected override void OnDestroy() => list.Remove(this);

    public void InvalidateBounds() => mCalculatedBounds = false;

    public void DisableSpring()
    {
        var sp = GetComponent<SpringPanel>();
        if (sp != null) sp.Enabled = false;
    }

    public bool RestrictWithinBounds(bool instant) => RestrictWithinBounds(instant, true, true);

    /// <summary>Pulls the content back inside the panel: at once, or with a spring when it drags with one.</summary>
    public virtual bool RestrictWithinBounds(bool instant, bool horizontal, bool vertical)
    {
        var b = bounds;
        var c = panel.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
        if (!horizontal) c.X = 0;
        if (!vertical) c.Y = 0;
        return PullBack(c, instant);
    }

    /// <summary>Moves the content by <paramref name="c"/> (at once, or with a spring when it drags with one); false for a negligible move.</summary>
    protected bool PullBack(Vector3 c, bool instant)
    {
        if (c.LengthSquared() <= 0.1f) return false;
        if (!instant && dragEffect == DragEffect.MomentumAndSpring)
        {
            var pos = Transform.LocalPosition + c;
            SpringPanel.Begin(GameObject, new Vector3(MathF.Round(pos.X), MathF.Round(pos.Y), pos.Z), 8f);
        }
        else
        {
            MoveRelative(c);
            if (MathF.Abs(c.X) > 0.01f) mMomentum.X = 0;
            if (MathF.Abs(c.Y) > 0.01f) mMomentum.Y = 0;
            mScroll = 0;
        }
        return true;
    }

    public void UpdateScrollbars() => UpdateScrollbars(true);

    /// <summary>Sets the bars from where the view is inside the content (recomputing the bounds first when asked).</summary>
    public void UpdateScrollbars(bool recalculateBounds)
    {
        if (recalculateBounds) { mCalculatedBounds = false; mShouldMove = shouldMove; }
        if (mHorizontal == null && mVertical == null) return;
        var b = bounds;
        var clip = panel.finalClipRegion;
        if (mHorizontal != null && b.max.X > b.min.X)
            UpdateBar(mHorizontal, clip.X, clip.Z, panel.clipSoftness.X, b.min.X, b.max.X, false);
        if (mVertical != null && b.max.Y > b.min.Y)
            UpdateBar(mVertical, clip.Y, clip.W, panel.clipSoftness.Y, b.min.Y, b.max.Y, true);
    }

    void UpdateBar(UIProgressBar bar, float centre, float viewWidth, float softness, float bmin, float bmax, bool inverted)
    {
        float half = MathF.Round(viewWidth * 0.5f);
        if (panel.clipping == UIPanel.Clipping.SoftClip) half -= softness;
        float contentSize = bmax - bmin, viewSize = half * 2f;
        float before = (centre - half) - bmin, after = bmax - (centre + half);
        if (viewSize >= contentSize) { before = -before; after = -after; }
        before = Math.Clamp(before / contentSize, 0f, 1f);
        after = Math.Clamp(after / contentSize, 0f, 1f);
        float padding = before + after;
        mIgnoreCallbacks = true;
        try
        {
            bar.value = inverted ? (padding > 0.001f ? 1f - before / padding : 0f) : (padding > 0.001f ? before / padding : 1f);
            if (bar is UIScrollBar sb) sb.barSize = 1f - padding;
        }
        finally { mIgnoreCallbacks = false; }
    }

    /// <summary>Shows the part of the content at (x, y), each 0 (left, top) to 1 (right, bottom).</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        DisableSpring();
        var b = bounds;
        if (b.min.X == b.max.X || b.min.Y == b.max.Y) return;
        var p = panel;
        var clip = p.finalClipRegion;
        float hx = clip.Z * 0.5f, hy = clip.W * 0.5f;
        float left = b.min.X + hx, right = b.max.X - hx, bottom = b.min.Y + hy, top = b.max.Y - hy;
        if (p.clipping == UIPanel.Clipping.SoftClip) { left -= p.clipSoftness.X; right += p.clipSoftness.X; bottom -= p.clipSoftness.Y; top += p.clipSoftness.Y; }
        float ox = left + (right - left) * x, oy = top + (bottom - top) * y;
        var pos = Transform.LocalPosition;
        if (canMoveHorizontally) { pos.X += clip.X - ox; clip.X = ox; }
        if (canMoveVertically) { pos.Y += clip.Y - oy; clip.Y = oy; }
        Transform.LocalPosition = pos;
        p.clipOffset = new Vector2(clip.X - p.baseClipRegion.X, clip.Y - p.baseClipRegion.Y);
        if (updateScrollbars) UpdateScrollbars(false);
    }

    /// <summary>Back to the content's <see cref="contentPivot"/> corner.</summary>
    public void ResetPosition()
    {
        if (!IsActiveAndEnabled) return;
        mCalculatedBounds = false;
        var pv = UIWidget.GetPivotOffset(contentPivot);
        SetDragAmount(pv.X, 1f - pv.Y, false);
        SetDragAmount(pv.X, 1f - pv.Y, true);
    }

    /// <summary>Moves the content to where the scroll bars say.</summary>
    public void UpdatePosition()
    {
        if (mIgnoreCallbacks || (mHorizontal == null && mVertical == null)) return;
        mIgnoreCallbacks = true;
        try
        {
            mCalculatedBounds = false;
            var pv = UIWidget.GetPivotOffset(contentPivot);
            SetDragAmount(mHorizontal?.value ?? pv.X, mVertical?.value ?? 1f - pv.Y, false);
            UpdateScrollbars(true);
        }
        finally { mIgnoreCallbacks = false; }
    }

    void OnScrollBar()
    {
        if (mIgnoreCallbacks) return;
        mIgnoreCallbacks = true;
        try
        {
            float x = mHorizontal?.value ?? 0f, y = mVertical?.value ?? 0f;
            SetDragAmount(x, y, false);
        }
        finally { mIgnoreCallbacks = false; }
    }

    /// <summary>Moves the content by a local offset; the clip offset moves back by as much.</summary>
    public virtual void MoveRelative(Vector3 relative)
    {
        Transform.LocalPosition += relative;
        var p = panel;
        p.clipOffset = new Vector2(p.clipOffset.X - relative.X, p.clipOffset.Y - relative.Y);
        UpdateScrollbars(false);
    }

    /// <summary>Moves the content by a world offset.</summary>
    public void MoveAbsolute(Vector3 absolute)
    {
        var parent = Transform.Parent;
        var local = parent == null ? absolute : parent.InverseTransformPoint(absolute) - parent.InverseTransformPoint(Vector3.Zero);
        MoveRelative(local);
    }

    /// <summary>A press starts (true) or ends (false) on something that drags this view.</summary>
    public void Press(bool pressed)
    {
        if (pressed)
        {
            mMomentum = Vector3.Zero;
            mScroll = 0;
            DisableSpring();
            mShouldMove = shouldMove;
            mPressed = mShouldMove;
            mDragStarted = false;
            return;
        }
        if (!mPressed) return;
        mPressed = false;
        if (!mDragStarted) return;
        mDragStarted = false;
        if (restrictWithinPanel && panel.clipping != UIPanel.Clipping.None)
            RestrictWithinBounds(dragEffect == DragEffect.None, canMoveHorizontally, canMoveVertically);
        onDragFinished?.Invoke();
        if (!mShouldMove) onStoppedMoving?.Invoke();
    }

    /// <summary>A drag step of <paramref name="delta"/> screen pixels (y up).</summary>
    public void Drag(Vector2 delta)
    {
        if (!mPressed || !mShouldMove) return;
        if (!mDragStarted)
        {
            mDragStarted = true;
            onDragStarted?.Invoke();
        }
        var offset = new Vector3(delta.X, delta.Y, 0);
        var local = Transform.InverseTransformDirection(offset);
        if (movement == Movement.Horizontal) local.Y = 0;
        else if (movement == Movement.Vertical) local.X = 0;
        else if (movement == Movement.Custom) { local.X *= customMovement.X; local.Y *= customMovement.Y; }
        local.Z = 0;
        offset = Transform.TransformDirection(local);
        if (dragEffect == DragEffect.None) mMomentum = Vector3.Zero;
        else mMomentum = Vector3.Lerp(mMomentum, mMomentum + offset * (0.01f * momentumAmount), 0.67f);
        MoveAbsolute(offset);
        if (restrictWithinPanel && panel.clipping != UIPanel.Clipping.None && dragEffect != DragEffect.MomentumAndSpring)
            RestrictWithinBounds(true, canMoveHorizontally, canMoveVertically);
    }

    /// <summary>The wheel over something that drags this view.</summary>
    public void Scroll(float delta)
    {
        if (!IsActiveAndEnabled || scrollWheelFactor == 0f) return;
        DisableSpring();
        mShouldMove |= shouldMove;
        if (MathF.Sign(mScroll) != MathF.Sign(delta)) mScroll *= 0.5f;
        mScroll += delta * scrollWheelFactor;
    }

    protected override void LateUpdate() => Advance(Time.UnscaledDeltaTime);

    /// <summary>One frame of momentum and wheel movement after release.</summary>
    public void Advance(float delta)
    {
        if (!mShouldMove) return;
        if (mPressed)
        {
            mScroll = 0;
            UIMath.SpringDampen(ref mMomentum, 9f, delta);
            return;
        }
        if (mMomentum.Length() > 0.0001f || mScroll != 0)
        {
            // the wheel reports notches; each adds momentum for a few frames while it decays
            float push = mScroll * wheelMomentum;
            var wheel = movement switch
            {
                Movement.Horizontal => new Vector3(push, 0, 0),
                Movement.Vertical => new Vector3(0, push, 0),
                Movement.Custom => new Vector3(push * customMovement.X, push * customMovement.Y, 0),
                _ => new Vector3(push, push, 0),
            };
            mMomentum -= Transform.TransformDirection(wheel);
            mScroll = UIMath.SpringLerp(mScroll, 0f, 20f, delta);
            if (MathF.Abs(mScroll) < 0.0001f) mScroll = 0;
            var offset = UIMath.SpringDampen(ref mMomentum, dampenStrength, delta);
            MoveAbsolute(offset);
            if (restrictWithinPanel && panel.clipping != UIPanel.Clipping.None)
                RestrictWithinBounds(false, canMoveHorizontally, canMoveVertically);
            onMomentumMove?.Invoke();
            return;
        }
        mScroll = 0;
        mMomentum = Vector3.Zero;
        var sp = GetComponent<SpringPanel>();
        if (sp != null && sp.Enabled) return;
        mShouldMove = false;
        onStoppedMoving?.Invoke();
    }
}

/// <summary>
/// A progress bar whose foreground is a thumb of <see cref="barSize"/> (0–1 of the background track), placed along
/// the track by the value (top or left at 0 for top-to-bottom and left-to-right bars).
/// </summary>
public class UIScrollBar : UIProgressBar
{
    float mSize = 1f;

    public float barSize
    {
        get => mSize;
        set { value = Math.Clamp(value, 0f, 1f); if (value != mSize) { mSize = value; ForceUpdate(); } }
    }

    public override void ForceUpdate()
    {
        var fg = foregroundWidget;
        var bg = backgroundWidget;
        if (fg == null || bg == null || fg == bg) { base.ForceUpdate(); return; }
        var r = bg.localRect;
        float length = horizontal ? r.width : r.height;
        float thumb = Math.Max(2f, length * mSize);
        // the thumb's offset from the left edge (horizontal) or the top edge (vertical)
        float f = horizontal ? (inverted ? 1 - value : value) : (inverted ? value : 1 - value);
        float start = (length - thumb) * f;
        if (horizontal) fg.width = (int)MathF.Round(thumb); else fg.height = (int)MathF.Round(thumb);
        fg.pivot = UIWidget.Pivot.Center;
        var centre = horizontal
            ? new Vector3(r.x + start + thumb / 2, r.y + r.height / 2, 0)
            : new Vector3(r.x + r.width / 2, r.y + r.height - start - thumb / 2, 0);
        fg.Transform.Position = bg.Transform.TransformPoint(centre);
    }
}
