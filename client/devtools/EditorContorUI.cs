using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The offline editor test mode's on-screen joystick and five skill buttons: the knob steers the hero relative to
/// the game camera; a button starts its key's skill on the hero as a local test, after its cooldown.
/// </summary>
public class EditorContorUI : Component
{
    public const float MAX_JOGGLE_POINT_DIS_TO_NODE = 90f;

    public GameObject? btn1, btn2, btn3, btn4, btn5;
    /// <summary>Cooldown of each button in seconds of real time.</summary>
    public float[] cd = new float[5];
    public readonly Dictionary<int, float> cdDics = new();
    public Transform? m_tfJoystickArea, m_tfJoystickNode, m_tfJoystickPoint;
    public bool m_isJoyPress;
    public Vector3 m_joystickNodeInitPos;
    public Vector3 movDir;

    GameObject?[] Buttons => [btn1, btn2, btn3, btn4, btn5];

    protected override void Start()
    {
        foreach (var b in Buttons)
            if (b != null) UIEventListener.Get(b).onClick += OnClickBtn;
        if (m_tfJoystickNode != null) m_joystickNodeInitPos = m_tfJoystickNode.LocalPosition;
        if (m_tfJoystickPoint != null) m_tfJoystickPoint.LocalPosition = Vector3.Zero;
        if (m_tfJoystickArea == null) return;
        var area = UIEventListener.Get(m_tfJoystickArea.GameObject);
        area.onPress += OnJoystickAreaPress;
        area.onDrag += OnJoystickPointDrag;
        area.onDragEnd += OnJoystickPointDragEnd;
    }

    /// <summary>The mouse without touches; else the touch nearest the joystick base (within 10,000 px), else (0, 0, 0).</summary>
    public Vector3 GetJoystickTouchPos()
    {
        Vector2? mouse = null;
        bool anyTouch = false;
        var basePos = m_tfJoystickNode != null ? WorldToScreen(m_tfJoystickNode.Position) : Vector2.Zero;
        float best = 1e8f;
        Vector3 nearest = Vector3.Zero;
        foreach (var p in PointerInput.pointers)
        {
            if (p.Id == 0) { mouse = p.Position; continue; }
            anyTouch = true;
            float d = Vector2.DistanceSquared(p.Position, basePos);
            if (d < best) { best = d; nearest = new Vector3(p.Position, 0); }
        }
        if (!anyTouch) return mouse is { } m ? new Vector3(m, 0) : Vector3.Zero;
        return nearest;
    }

    static Vector2 WorldToScreen(Vector3 world) => new(world.X + UIScreen.width * 0.5f, UIScreen.height * 0.5f - world.Y);

    /// <summary>The touch point in the joystick base's local space.</summary>
    Vector3 TouchInBase()
    {
        var screen = GetJoystickTouchPos();
        var world = UICamera.ScreenToWorld(new Vector2(screen.X, screen.Y));
        return m_tfJoystickNode!.InverseTransformPoint(new Vector3(world, 0));
    }

    public void OnJoystickAreaPress(GameObject? go, bool pressed)
    {
        m_isJoyPress = pressed;
        if (m_tfJoystickNode == null || m_tfJoystickPoint == null) return;
        if (pressed)
        {
            var local = TouchInBase();
            if (local.Length() > MAX_JOGGLE_POINT_DIS_TO_NODE)
                m_tfJoystickNode.Position = m_tfJoystickNode.TransformPoint(local);
            else m_tfJoystickPoint.LocalPosition = local;
        }
        else Recentre();
        UpdateMoveDir();
    }

    public void OnJoystickPointDrag(GameObject? go, Vector2 delta)
    {
        if (!m_isJoyPress || m_tfJoystickNode == null || m_tfJoystickPoint == null) return;
        var local = TouchInBase();
        local.Z = 0;
        float len = local.Length();
        if (len > MAX_JOGGLE_POINT_DIS_TO_NODE) local *= MAX_JOGGLE_POINT_DIS_TO_NODE / len;
        m_tfJoystickPoint.LocalPosition = local;
        UpdateMoveDir();
    }

    public void OnJoystickPointDragEnd(GameObject? go)
    {
        m_isJoyPress = false;
        Recentre();
        UpdateMoveDir();
        MainCityModule.GetHero()?.StopMove();
    }

    void Recentre()
    {
        if (m_tfJoystickNode != null) m_tfJoystickNode.LocalPosition = m_joystickNodeInitPos;
        if (m_tfJoystickPoint != null) m_tfJoystickPoint.LocalPosition = Vector3.Zero;
    }

    void UpdateMoveDir()
    {
        var p = m_tfJoystickPoint?.LocalPosition ?? Vector3.Zero;
        movDir = new Vector3(p.X, 0, p.Y);
    }

    /// <summary>The word shown while the test map loads, hidden once the hero stands on it.</summary>
    public GameObject? loadingHint;

    protected override void Update()
    {
        if (loadingHint is { ActiveSelf: true } && MainCityModule.GetHero() != null) loadingHint.SetActive(false);
        if (movDir == Vector3.Zero) return;
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        hero.MoveByDirection(ControlDirection(movDir, GameVars.mainCamera?.Transform.Forward ?? Vector3.UnitZ));
    }

    /// <summary>The joystick direction turned into the camera's ground frame, as a unit vector on the ground (zero when too short).</summary>
    public static Vector3 ControlDirection(Vector3 joystick, Vector3 cameraForward)
    {
        var flat = new Vector3(cameraForward.X, 0, cameraForward.Z);
        if (flat.LengthSquared() < 1e-10f) flat = Vector3.UnitZ;   // a camera looking straight down steers along +Z
        var turned = Vector3.Transform(joystick, Transform.LookRotation(flat, Vector3.UnitY));
        float angle = MathF.Atan2(turned.X, turned.Z);
        var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
        return dir.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
    }

    /// <summary>Starts the key's skill on the hero as a local test (editor test mode only), unless the key is cooling down.</summary>
    public void OnClickBtn(GameObject? button)
    {
        if (!MainCityModule.isEditorMode || button == null) return;
        int key = Array.IndexOf(Buttons, button);
        if (key < 0) return;
        float now = Time.RealtimeSinceStartup;
        if (cdDics.TryGetValue(key, out var last) && last > 0 && now - last < (key < cd.Length ? cd[key] : 0)) return;
        int skill = key < GameInput.skillIds.Length ? GameInput.skillIds[key] : 0;
        if (skill <= 0) return;
        cdDics[key] = now;
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        try { UseSkillHelpControl.Of(hero).TestSkillByClient(skill, null, Vector3.Zero); }
        catch (InvalidOperationException e) { Log.Error(e.Message); }   // no action row for the skill
    }
}
