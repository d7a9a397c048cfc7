using System.Numerics;
using Engine;
using Widgets;

namespace Modules.Fight;

/// <summary>A steering report: degrees (0 up, clockwise positive) and the run ratio (−1 not steering, else 0 to 1).</summary>
public delegate void JsControlModel(float fl_angle, float fl_runRatio);

/// <summary>
/// A self-contained joystick on an interface node with a box collider: it captures one finger that lands inside its
/// rectangle, keeps the knob ("Spr_Pre") within 40 pixels of its centre and reports an angle and a run ratio each
/// frame to the listeners of <see cref="Ev_JsCont"/>. Screen points here are pixels with y up (0 at the bottom).
/// </summary>
public class Joystick : Component, IUIEventReceiver
{
    public const float RimPixels = 40;

    public static event JsControlModel? Ev_JsCont;
    public static bool bool_canMove = true;

    public int int_touchIndex = -1;
    public Widgets.Rect rect_Joystick;
    public Transform? tra_pre;
    public Vector2 ve2_center;
    public Vector3 ve3_preRegin;
    public bool bool_InJoy;
    public Vector2 ve2_move;
    public UIBoxCollider? boxCol_js;

    /// <summary>Drops every listener (a fresh run).</summary>
    public static void ClearListeners() => Ev_JsCont = null;

    protected override void Start()
    {
        tra_pre = Transform.Find("Spr_Pre");
        boxCol_js = GetComponent<UIBoxCollider>();
    }

    static Camera? EventCamera
    {
        get
        {
            foreach (var u in UICamera.list)
                if (u.IsAlive && u.IsActiveAndEnabled && u.cachedCamera is { } c) return c;
            return null;
        }
    }

    /// <summary>The pressed pointers, in order (the mouse counts while its button is down).</summary>
    static List<Vector2> Touches()
    {
        touches.Clear();
        foreach (var p in PointerInput.pointers) if (p.Down) touches.Add(ScreenUp(p.Position));
        return touches;
    }

    static readonly List<Vector2> touches = new();

    static Vector2 ScreenUp(Vector2 topLeft) => new(topLeft.X, UIScreen.height - topLeft.Y);

    protected override void Update()
    {
        var listeners = Ev_JsCont;
        if (listeners == null) return;
        if (!bool_canMove) { listeners(0, -1); return; }
        if (EventCamera == null || tra_pre == null) return;
        if (ve2_center.LengthSquared() < 0.00001f * 0.00001f) Measure();
        if (!bool_InJoy) return;
        var down = Touches();
        for (int i = 0; i < down.Count; i++)
        {
            if (int_touchIndex == -1 && Contains(rect_Joystick, down[i])) int_touchIndex = i;
            if (i != int_touchIndex) continue;
            ve2_move = down[i] - ve2_center;
            KnobStep(listeners, down[i]);
        }
    }

    void Measure()
    {
        var w = Transform.Position;
        ve2_center = new Vector2(w.X + UIScreen.width * 0.5f, w.Y + UIScreen.height * 0.5f);
        if (boxCol_js == null) return;
        float bw = boxCol_js.size.X, bh = boxCol_js.size.Y;
        rect_Joystick = new Widgets.Rect(ve2_center.X - bw / 2 + boxCol_js.center.X, ve2_center.Y - bh / 2 + boxCol_js.center.Y, bw, bh);
    }

    static bool Contains(Widgets.Rect r, Vector2 p) => r.width > 0 && r.height > 0 && p.X >= r.x && p.X <= r.x + r.width && p.Y >= r.y && p.Y <= r.y + r.height;

    void KnobStep(JsControlModel listeners, Vector2 finger)
    {
        float d = ve2_move.Length(), half = (boxCol_js?.size.X ?? 0) / 2;
        float angle = Axis2Angle(true);
        listeners(angle, d < half ? d / half : 1);
        PosLimitDeal(angle, finger.X, finger.Y);
    }

    /// <summary>atan2(x, y) of the finger's offset: degrees when asked, else radians.</summary>
    public float Axis2Angle(bool inDegree)
    {
        float a = MathF.Atan2(ve2_move.X, ve2_move.Y);
        return inDegree ? a * 180f / MathF.PI : a;
    }

    /// <summary>Limits each axis of the knob to the rim point of the angle, then puts the knob there.</summary>
    public void PosLimitDeal(float angle, float x, float y)
    {
        float cx = ve2_center.X, cy = ve2_center.Y, rad = angle * MathF.PI / 180f;
        float bx = cx + RimPixels * MathF.Sin(rad);
        if ((x > cx && x > bx) || (x < cx && x < bx)) x = bx;
        float by = angle == 90 || angle == -90 ? cy : cy + RimPixels * MathF.Cos(rad);
        if ((y > cy && y > by) || (y < cy && y < by)) y = by;
        if (tra_pre != null) tra_pre.Position = new Vector3(x - UIScreen.width * 0.5f, y - UIScreen.height * 0.5f, 0);
    }

    public void OnPress(bool bool_down)
    {
        bool_InJoy = bool_down;
        if (bool_down)
        {
            if (tra_pre != null) ve3_preRegin = tra_pre.Position;
            return;
        }
        int_touchIndex = -1;
        Ev_JsCont?.Invoke(0, -1);
        if (tra_pre != null) tra_pre.Position = ve3_preRegin;
    }
}
