/*
 * Moves a window with the pointer in the local space of its parent. A press records where the
 * window was gripped and measures the view and the content; each drag then computes the position
 * from those values and clamps it. Since drags reuse what the last press stored, a change of
 * screen or content size takes effect only at the next press.
 */
using System.Numerics;
using Engine;
using Widgets;
using Bounds = Widgets.Bounds;

namespace Client;

/// <summary>Drags a window with the finger while keeping its content inside the interface root's rectangle.</summary>
public class UIDragPanel : Component
{
    public Bounds viewBounds, bounds;
    public Vector3 minOffset, maxOffset, originalOffset;
    public Transform? rootTrans;
    public Transform? contentTrans;
    /// <summary>
    /// Scratch corners shared by all panels; UpdateBounds refills them before reading.
    /// </summary>
    static readonly Vector3[] helpsVec = new Vector3[4];

    protected override void Awake()
    {
        contentTrans ??= Transform;
        var l = UIEventListener.Get(contentTrans.GameObject);
        l.onDrag += HandlerOnDrag;
        l.onPress += HanlderOnPress;
    }

    protected override void OnDestroy()
    {
        if (contentTrans != null && contentTrans.IsAlive && contentTrans.GameObject.GetComponent<UIEventListener>() is { } l)
        {
            l.onDrag -= HandlerOnDrag;
            l.onPress -= HanlderOnPress;
        }
        contentTrans = null;
    }

    bool Live => IsActiveAndEnabled && Transform.Parent != null;

    public virtual void HanlderOnPress(GameObject sourceObj, bool isPressed)
    {
        if (!Live || !isPressed) return;
        if (!PointInParent(out var p)) return;
        // Keeping the distance from pointer to window origin stops the window from jumping to the
        // pointer on the first drag.
        originalOffset = p - Transform.LocalPosition;
        UpdateBounds();
    }

    public void HandlerOnDrag(GameObject obj, Vector2 delta)
    {
        if (!Live || !PointInParent(out var p)) return;
        Transform.LocalPosition = Clamp(p - originalOffset, viewBounds, minOffset, maxOffset);
    }

    bool PointInParent(out Vector3 p) =>
        UITools.ScreenPointToLocalPointInTransform(Transform.Parent!, UICamera.lastTouchPosition, UICamera.FindCameraForLayer(GameObject.Layer), out p);

    void UpdateBounds()
    {
        var parent = Transform.Parent!;
        rootTrans = GameObject.GetComponentInParent<UIRoot>()?.Transform;
        float w = UIScreen.width * 0.5f, h = UIScreen.height * 0.5f;
        helpsVec[0] = new(-w, -h, 0); helpsVec[1] = new(-w, h, 0); helpsVec[2] = new(w, h, 0); helpsVec[3] = new(w, -h, 0);
        var vb = new Bounds(parent.InverseTransformPoint(helpsVec[0]), parent.InverseTransformPoint(helpsVec[0]));
        for (int i = 1; i < 4; i++) vb.Encapsulate(parent.InverseTransformPoint(helpsVec[i]));
        viewBounds = vb;
        bounds = UIMath.CalculateRelativeWidgetBounds(parent, contentTrans ?? Transform);
        // Stored relative to the window's position, so the content's edges at any new position
        // follow by addition.
        minOffset = bounds.min - Transform.LocalPosition;
        maxOffset = bounds.max - Transform.LocalPosition;
    }

    /// <summary>
    /// Keeps the content inside the view. Content larger than the view along an axis swaps that axis's limits, so it
    /// keeps covering the view; each axis decides its own swap (a wide but short window still stays on screen).
    /// </summary>
    public static Vector3 Clamp(Vector3 pos, Bounds view, Vector3 minOffset, Vector3 maxOffset)
    {
        // The limits are the positions at which content and view edges meet. With a view from -500
        // to 500 and offsets of -200 and 200, X may run from -300 to 300, so 350 becomes 300.
        Vector3 lo = view.min - minOffset, hi = view.max - maxOffset;
        return new Vector3(Axis(pos.X, lo.X, hi.X), Axis(pos.Y, lo.Y, hi.Y), pos.Z);
    }

    static float Axis(float v, float lo, float hi)
    {
        // Offsets of -600 and 600 in that view give lo 100 and hi -100; swapped, they allow -100
        // to 100.
        if (lo > hi) (lo, hi) = (hi, lo);
        return v < lo ? lo : v > hi ? hi : v;
    }
}
