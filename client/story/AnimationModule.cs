/*
 * Turns facade notices into calls on AnimationModuleLogic and owns the stage that the logic and
 * the nodes reach through ins. ModuleAwake builds the shake, the container, the camera and the
 * touch panel, then fills m_dicRegHandle, where HandleNotification looks up each notice by name.
 * Camera and panel start switched off; the logic's OnEnterAnimationModle and OnQuitAnimationModle
 * switch them together and clear the stage. Clicks come back from the panel through
 * OnClickCharacter and leave as a notice.
 */
using System.Globalization;
using System.Numerics;
using com.fenwo.proto;
using Engine;
using Facade;
using Scripting;

namespace Client;

/// <summary>
/// The stage of animation plots: its own camera "AniCamera" drawing only the layer "Animation" over the scene, its own
/// character registry, a full-screen touch panel for character clicks, a camera shake; driven by facade notices.
/// </summary>
public partial class AnimationModule : Module
{
    static AnimationModule? _ins;
    public readonly Dictionary<string, Action<object?>> m_dicRegHandle = new();
    public AnimationShakeCamera? shakeCamera;
    public AnimationThingsContainer m_things = new();
    public Camera? m_camera;
    /// <summary>
    /// Camera depth by plot id, for plots that need another depth than the usual 1.
    /// </summary>
    public readonly Dictionary<int, int> m_CameraDepthAdjust = new();
    public UIPanelAnimation? uiAnimation;
    /// <summary>
    /// Looks received for players who are not on the stage, by player id; a stop or quit notice
    /// empties it.
    /// </summary>
    public readonly Dictionary<uint, AnimationCharaterInfo> cacheCharacter = new();

    /// <summary>The live module; a destroyed one counts as absent.</summary>
    public static AnimationModule? ins { get => _ins != null && _ins.IsAlive ? _ins : null; set => _ins = value; }

    public AnimationThingsContainer ThingsContainer => m_things;
    public Camera? camera => m_camera;

    /// <summary>
    /// Keep this list in step with the handlers set in ModuleAwake: a listed name without a handler
    /// is dropped silently by HandleNotification.
    /// </summary>
    public override List<string>? GetListNotificationInterests() =>
    [
        NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID, NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID_INDEX,
        NoticeConst.ANIMATION_MODULE_NODE_JUMP_BY_NODE_ID, NoticeConst.ANIMATION_MODULE_PLAYER_EQUIP_UPDATE,
        NoticeConst.ANIMATION_MODULE_STOP_ANIMATION_WITH_ID, NoticeConst.ANIMATION_MODULE_QUIT_ANIMATION,
        NoticeConst.ANIMATION_OPERATE_ONE_OBJECT, NoticeConst.ANIMATION_CLEAR_ALL_EFFECT,
    ];

    public override void HandleNotification(INotification notification)
    {
        base.HandleNotification(notification);
        if (m_dicRegHandle.TryGetValue(notification.Name, out var handle)) handle(notification.Body);
    }

    public override void ModuleAwake()
    {
        ins = this;
        shakeCamera = GameObject.GetComponent<AnimationShakeCamera>() ?? GameObject.AddComponent<AnimationShakeCamera>();
        m_things.Init(Transform);
        CreateCamera();
        uiAnimation = UIPanelAnimation.Create();
        // The panel finds the stage camera through this link; without it ClickAt ignores the
        // click.
        uiAnimation.animationModule = this;
        uiAnimation.GameObject.SetActive(false);
        m_dicRegHandle[NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID] = body =>
        {
            if (!TryInt(body, out var id)) return;
            AdjustCameraDepth(id);
            AnimationModuleLogic.ins.StartOnAnimation(id, 0);
        };
        m_dicRegHandle[NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID_INDEX] = body =>
        {
            if (!TryInt(At(body, 1), out var id)) return;
            // A missing or unreadable start leaves 0, the value the plain start notice passes.
            // Above 0, StartOnAnimation sends the stop event before it starts the plot.
            TryInt(At(body, 2), out var start);
            AdjustCameraDepth(id);
            AnimationModuleLogic.ins.StartOnAnimation(id, start);
        };
        m_dicRegHandle[NoticeConst.ANIMATION_MODULE_NODE_JUMP_BY_NODE_ID] = body =>
        {
            var l = AnimationModuleLogic.ins;
            if (l.runningAniLogic != null && TryInt(At(body, 1), out var node)) l.JumpNodeByNodeId(node);
            // Independent of the jump: the timers are cleared even when position 1 holds no
            // readable node. Only a boolean true counts, so a number 1 does not.
            if (At(body, 2) is true && l.runningAniLogic != null) l.ClearDelayTimerIds();
        };
        m_dicRegHandle[NoticeConst.ANIMATION_MODULE_PLAYER_EQUIP_UPDATE] = body => { if (body is LuaTable t) OnEquipUpdate(t); };
        m_dicRegHandle[NoticeConst.ANIMATION_MODULE_STOP_ANIMATION_WITH_ID] = body =>
        {
            cacheCharacter.Clear();
            if (TryInt(body, out var id)) AnimationModuleLogic.ins.StopAnimation(id);
        };
        m_dicRegHandle[NoticeConst.ANIMATION_MODULE_QUIT_ANIMATION] = _ =>
        {
            cacheCharacter.Clear();
            AnimationModuleLogic.ins.QuitAnimation();
        };
        m_dicRegHandle[NoticeConst.ANIMATION_OPERATE_ONE_OBJECT] = body => { if (body is OperateObjectProto o) OnOperateObject(o); };
        m_dicRegHandle[NoticeConst.ANIMATION_CLEAR_ALL_EFFECT] = _ => AniOperateObjectNode.RemoveAllEffect();
        m_CameraDepthAdjust[67] = -1;
        m_CameraDepthAdjust[68] = -1;
    }

    /// <summary>
    /// Positions count from 1, as in script tables. For the array {5, 10}, position 2 gives 10 and
    /// position 3 gives null; a plain value counts as position 1.
    /// </summary>
    static object? At(object? body, int i) => body switch
    {
        LuaTable t => t[i],
        object?[] a => a.Length >= i ? a[i - 1] : null,
        _ => i == 1 ? body : null,
    };

    /// <summary>
    /// Script numbers may come as doubles and are cut toward zero, so 3.7 gives 3. Text must be a
    /// whole integer: "12" passes, while "3.7" fails and leaves 0.
    /// </summary>
    static bool TryInt(object? v, out int value)
    {
        value = 0;
        return v switch
        {
            null => false,
            double d => (value = (int)d) == (int)d,
            _ => int.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
        };
    }

    void CreateCamera()
    {
        var go = new GameObject("AniCamera");
        go.Transform.SetParent(Transform, false);
        go.Layer = AnimationThingsContainer.AnimationLayer;
        var cam = go.AddComponent<Camera>();
        cam.cullingMask = Layers.Mask(BattleTools.layer_Animation);
        cam.orthographic = false;
        cam.depth = 1;
        cam.allowHDR = false;
        cam.allowMSAA = true;
        // Clearing only depth keeps the picture already drawn, so the stage appears over the
        // scene.
        cam.clearFlags = CameraClearFlags.Depth;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 500f;
        cam.fieldOfView = 40f;
        cam.backgroundColor = new Color(0, 0, 0, 0);
        go.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        go.Transform.LocalPosition = new Vector3(0, 0, -5);
        // AniOperateCameraNode sets the field of view through this component when it is present.
        go.AddComponent<CameraFieldView>();
        cam.Enabled = false;
        m_camera = cam;
    }

    /// <summary>
    /// Runs before each start. Plot 67 gets depth -1, and a later plot without an entry sets it
    /// back to 1.
    /// </summary>
    public void AdjustCameraDepth(int aniId)
    {
        if (m_camera != null) m_camera.depth = m_CameraDepthAdjust.TryGetValue(aniId, out var d) ? d : 1;
    }

    public BaseCharacter? GetObject(int id) => m_things.GetCharacter(id);

    public GameObject? GetSceneObject(string name) => GameObject.Find(name);

    public void ClearAll()
    {
        m_things.ClearAllBullet();
        m_things.ClearAllCharacter();
        AniOperateObjectNode.RemoveAllEffect();
    }

    /// <summary>
    /// The id travels as text; a character without a record, such as one from CreateOtherRole,
    /// sends "0".
    /// </summary>
    public void OnClickCharacter(BaseCharacter character) =>
        LuaFacade.SendNotification(NoticeConst.ANIMATION_CHARACTER_CLICKED, character.info?.id.ToString(CultureInfo.InvariantCulture) ?? "0");

    void OnEquipUpdate(LuaTable table)
    {
        var info = AnimationCharaterInfo.Create(table);
        if (m_things.GetFightRole(info.playerId) != null) { m_things.UpdatePlayerDisplay(info); return; }
        // Create refills one shared instance. Detaching it here keeps the cached looks from being
        // overwritten by the next update; the branch above uses the looks at once and can leave it
        // shared.
        AnimationCharaterInfo.InsToUse();
        cacheCharacter[info.playerId] = info;
    }

    protected override void OnDestroy()
    {
        // The panel hangs under the UI root when there is one, not under this module, so it has to
        // be destroyed separately.
        if (uiAnimation != null && uiAnimation.IsAlive) EngineObject.Destroy(uiAnimation.GameObject);
        base.OnDestroy();
    }
}
