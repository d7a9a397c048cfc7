using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The map touch panel: turns the shared steering direction (joystick or keys) into hero direction moves relative
/// to the camera, a one-finger (or right-button) drag into camera turns, a horizontal pinch (or the wheel) into zoom.
/// Taps are walked or selected by <see cref="MapTouchWalk"/>.
/// </summary>
[FrameSlot(FrameSlot.Interface)]
public partial class UIPanelMainCity : Component
{
    public const float Next_Need_Handle_DisT = 0.5f;
    public const float GM_UI_MIN_PRESS_TIME = 2f;
    public const string JOYSITCK_LELEMENT_NAME = "Rocker";
    const float ZoomPerPixel = 0.125f, TurnDivisor = 6f;

    /// <summary>The steering direction in screen terms (x right, z up the screen); zero when nothing steers.</summary>
    public static Vector3 moveDir;
    public static bool isKeyMove;
    public static Vector3 autoMoveDir;

    public MainCityModule? cityModule;
    public float lastAngle;
    public float lastHandlerTime;
    public float intervalTime = 0.001f;
    public float m_nextHandleTime = float.MaxValue;
    public Vector2 m_touch1Pos, m_touch2Pos;
    public string m_touch1Name = "", m_touch2Name = "";
    public float m_lastTouchDistX, m_lastTouchDistY;
    public bool m_isOnPress;
    public float m_hadPressTime;

    /// <summary>
    /// The panel on a screen-covering widget "UIPanelMainCity" (2000 × 1200, with a box collider that follows it) under
    /// the interface root, or under the map module without one; with a window (a real keyboard) also the keyboard
    /// steering that feeds it, which the generated scenes do not carry.
    /// </summary>
    public static UIPanelMainCity Create(MainCityModule module)
    {
        if (EngineHost.Current?.Backend is { } b && b is not HeadlessBackend && module.GameObject.GetComponent<GameInput>() == null)
            module.GameObject.AddComponent<GameInput>();
        var go = new GameObject(nameof(UIPanelMainCity));
        var parent = GameVars.uiRoot is { IsAlive: true } root ? root.Transform : module.Transform;
        go.Layer = parent.GameObject.Layer;
        go.Transform.SetParent(parent, false);
        var widget = go.AddComponent<Widgets.UIWidget>();
        var p = go.AddComponent<UIPanelMainCity>();
        var box = go.AddComponent<Widgets.UIBoxCollider>();
        widget.SetDimensions(2000, 1200);
        widget.depth = -1000;   // behind every window's widgets
        box.ResizeToWidget();
        p.cityModule = module;
        return p;
    }

    protected override void OnDestroy() => cityModule = null;

    /// <summary>The map module goes: its panel goes with it.</summary>
    public void DestroyWithModule()
    {
        if (IsAlive) Destroy(GameObject);
    }

    public void ResetNextHandleT() => ResetNextHandleT(Next_Need_Handle_DisT);

    public void ResetNextHandleT(float delay) => m_nextHandleTime = Time.TimeSinceSceneLoad + delay;

    protected override void Update()
    {
        HandleDirection();
        HandleMouse();
    }

    /// <summary>One frame of direction handling: a move when the direction is new or due again, a stop on release.</summary>
    public void HandleDirection()
    {
        // the spacing runs on the game clock: the panel outlives a scene load, which resets the time since load
        float clock = Time.ScaledTime;
        if (clock - lastHandlerTime < intervalTime) return;
        lastHandlerTime = clock + intervalTime;
        float now = Time.TimeSinceSceneLoad;
        var hero = MainCityModule.GetHero();
        if (hero == null || hero.stateControl.GetState(EnumState.State_ContControl)) { isKeyMove = false; return; }
        float len = moveDir.Length();
        moveDir = len <= 1e-5f ? Vector3.Zero : moveDir / len;
        if (moveDir != Vector3.Zero)
        {
            if (now > m_nextHandleTime) { isKeyMove = false; m_nextHandleTime = float.MaxValue; }
            var fwd = cityModule?.cameraController is { IsAlive: true } cam
                ? Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation) : Vector3.Zero;
            var world = Vector3.Transform(moveDir, LookRotation(new Vector3(fwd.X, 0, fwd.Z)));
            float angle = MathF.Atan2(world.X, world.Z) * 180f / MathF.PI;
            float rad = angle * MathF.PI / 180f;
            hero.controlDir = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
            if (isKeyMove && MathF.Abs(angle - lastAngle) < 1e-4f && hero.moveControl.isMoving) return;
            hero.useSkillHelpControl?.MoveTryClearWait();
            if (StoryModuleLogic.ins.isRuning || BlockedBySkill(hero)) return;
            AppFacade.instance?.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
            LuaFacade.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
            if (!isKeyMove) Log.Info($"hero steers toward {angle:0}°");
            lastAngle = angle;
            hero.MoveByDirection_Interrupted(hero.controlDir);
            isKeyMove = true;
            ResetNextHandleT();
        }
        else if (isKeyMove)
        {
            hero.controlDir = Vector3.Zero;
            AppFacade.instance?.SendNotification(NoticeConst.CS_PLAYER_STOP_MOVE);
            hero.StopMove();
            Log.Info("hero stops steering");
            isKeyMove = false;
            m_nextHandleTime = float.MaxValue;
        }
    }

    /// <summary>A basic attack in progress holds the hero unless it may move freely during skills.</summary>
    static bool BlockedBySkill(HeroCharacter hero) =>
        GameDataManager.Inst.playerSkillData.isSkilling && !hero.isFreeMoveBySkill && hero.skillControl?.CurRuningSkill is { isNormalSkill: true };

    /// <summary>The rotation that turns +z toward <paramref name="forward"/> (identity for a zero vector).</summary>
    static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }
}
