/*
 * Resolves the control nodes by storage key, binds their touch handlers and collects the skill
 * buttons in ModuleAwake, on which everything later relies. The touch handlers move the joystick
 * or send notifications, while HandleNotification turns incoming notices into redraws of the bar.
 * Update runs the normal-attack chain that isPressNormalKey switches on, and LateUpdate redraws
 * cooldowns as long as needUpdateMask is set.
 */
using System.Numerics;
using Engine;
using Facade;
using Widgets;

namespace Client;

/// <summary>
/// The on-screen combat controls over a map: the joystick that steers the hero, its rocker grip, the normal-attack,
/// switch-target and mount buttons and the bar of skill buttons, kept current with the hero's skills and cooldowns.
/// Touches become facade notifications; the skill request command acts on them.
/// </summary>
public partial class ControlUI : Module
{
    public const string MODULE_NAME = "ControlUI";
    /// <summary>
    /// Measured in the joystick base's local units. A press farther out moves the base to the
    /// finger, while a drag farther out is clamped, so a finger 150 units away leaves the knob at
    /// 90.
    /// </summary>
    public const float MAX_JOGGLE_POINT_DIS_TO_NODE = 90f;

    public GameObject? m_tfJoystickArea;
    public Transform? m_tfJoystickNode;
    public Transform? m_tfJoystickPoint;
    public bool m_isJoyPress;
    /// <summary>
    /// Captured in ModuleAwake, before a press can move the base. Each reset puts the base back
    /// here, so capturing it later could store a displaced position.
    /// </summary>
    public Vector3 m_joystickNodeInitPos;
    /// <summary>
    /// Asks LateUpdate for a cooldown redraw. It stays set as long as UpdateColdMasks returns true,
    /// so a single notice can keep the redraw going over many frames.
    /// </summary>
    public bool needUpdateMask;
    /// <summary>
    /// Index i holds place i + 1, and skillButtonsObj uses the same index, so both lists must be
    /// filled together. An entry can be null.
    /// </summary>
    public List<ControlUISkillButton?> skillBtns = new();
    public List<GameObject?> skillButtonsObj = new();
    public GameObject? m_btnNorMalSkill;
    public GameObject? m_btnChangeTarget;
    public GameObject? m_skillNode;
    public GameObject? m_roker;
    public GameObject? m_mountBtn;
    public TweenAlpha? m_safeAreaTweenAlpha;
    /// <summary>
    /// True while normal attacks chain. TryStartCombo sets it; a moving hero, a lost target, the
    /// rocker, manual control, Show and Close clear it.
    /// </summary>
    public bool isPressNormalKey;
    public int pressIndex;
    /// <summary>
    /// Taps 1 and 2 play the effect. With taps at 10.0, 10.3 and 10.6 s the third finds 3 here and
    /// only 0.3 s gone, so it stays plain; one at 11.5 s is 1.2 s after the last effect, plays it
    /// and sets this back to 1.
    /// </summary>
    public int clickSkillNormalCount;
    public float skillNormalEffectIntervalTime = 1;
    public float lastSkillNormalClickTime;
    public int normalSkillEffectID = 4004081;
    /// <summary>
    /// Armed by a press on the rocker and used up by its first drag, which then starts the
    /// joystick. A press without a drag leaves the joystick where it is.
    /// </summary>
    public bool isPressRoker;
    /// <summary>
    /// The local x the bar slides to when it is hidden; sliding back in ends at x = 0.
    /// </summary>
    public float skillNodeOffsetX = 1400;
    // scratch by design: emptied before each use
    public static List<int> helpSortBtnList = new();

    public override string MediatorName => MODULE_NAME;

    static PlayerSkillData SkillData => GameDataManager.Inst.playerSkillData;
    /// <summary>
    /// A camera that is no longer alive is given as null, so callers need one null check only.
    /// </summary>
    static Camera? UiCamera => GameVars.uiCamera != null && GameVars.uiCamera.IsAlive ? GameVars.uiCamera : null;

    public override List<string>? GetListNotificationInterests() =>
    [
        NoticeConst.CONTROL_MODULE_SKILL_CD, NoticeConst.AUTO_FIGHT_STATE_CHANGE, NoticeConst.PLAYER_PRESS_SKILL,
        NoticeConst.HOME_MODULE_SWITCH_MORE_BTNS_SHOW, NoticeConst.SELF_PLAYER_COMBAT_POWER_CHANGE,
        NoticeConst.SELF_PLAYER_COMBAT_POWER_MAX_CHANGE, NoticeConst.SELF_PLAYER_LEVEL_CHANGE,
        NoticeConst.SELF_PLAYER_PET_ARRAY_DATA_CHANGE_TO_SHOW_SKILL, NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL,
        NoticeConst.SKILL_MODULE_SKILL_CHANG_TO_UPDATE_SKILL_BTN, NoticeConst.SKILL_MODULE_HIDE_AUTO_FIGHT_BTN,
        NoticeConst.SKILL_MODULE_UI_FADE_IN, NoticeConst.PLAYER_EXECUTE_HAND_CONTROL, NoticeConst.SCENE_ENTERMAP_END,
        NoticeConst.SKILL_MODULE_TRIGGER_COMBO,
    ];

    public override void HandleNotification(INotification notification)
    {
        var body = notification.Body;
        switch (notification.Name)
        {
            case NoticeConst.CONTROL_MODULE_SKILL_CD: needUpdateMask = true; break;
            case NoticeConst.HOME_MODULE_SWITCH_MORE_BTNS_SHOW: if (body is bool show) UpdateSkillNodePos(show); break;
            case NoticeConst.SELF_PLAYER_COMBAT_POWER_CHANGE:
            case NoticeConst.SELF_PLAYER_COMBAT_POWER_MAX_CHANGE: UpdateCombatPowerSkill(); break;
            case NoticeConst.SELF_PLAYER_LEVEL_CHANGE: UpdateSkillShow(null, false); break;
            // UpdateSkillShow hides the cooldown masks of the buttons it refills, so the flag is
            // set as well and the next LateUpdate draws running cooldowns again.
            case NoticeConst.SELF_PLAYER_PET_ARRAY_DATA_CHANGE_TO_SHOW_SKILL: needUpdateMask = true; UpdateSkillShow(null, false); break;
            case NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL:
            case NoticeConst.SCENE_ENTERMAP_END: UpdateNormalSkillIcon(); UpdateSkillShow(null, false); break;
            case NoticeConst.SKILL_MODULE_SKILL_CHANG_TO_UPDATE_SKILL_BTN: OnNewSkill(body as Scripting.LuaTable); break;
            case NoticeConst.SKILL_MODULE_UI_FADE_IN: FadeIn(); break;
            // The joystick handlers send this notice through SendBoth, so steering by hand also
            // ends a running attack chain.
            case NoticeConst.PLAYER_EXECUTE_HAND_CONTROL: isPressNormalKey = false; break;
            case NoticeConst.SKILL_MODULE_TRIGGER_COMBO: TryStartCombo(); break;
        }
    }

    public override void ModuleAwake()
    {
        isCache = true;
        var storage = GetComponent<UIStorage>();
        GameObject? Node(string key) => ControlUISkillButton.NodeOf(storage?.GetObject(key));
        m_tfJoystickArea = Node("m_GoJoystickArea");
        m_tfJoystickNode = Node("m_GoJoystickNode")?.Transform;
        m_tfJoystickPoint = Node("m_GoJoggylePoint")?.Transform;
        m_btnNorMalSkill = Node("skillNormal");
        m_btnChangeTarget = Node("BtnChangeTarget");
        m_skillNode = Node("SkillNode");
        m_roker = Node("m_Roker");
        m_mountBtn = Node("m_mountBtn");
        m_safeAreaTweenAlpha = storage?.GetObject("safeAreaTweenAlpha") as TweenAlpha;
        if (m_tfJoystickNode != null) m_joystickNodeInitPos = m_tfJoystickNode.LocalPosition;
        if (m_tfJoystickPoint != null) m_tfJoystickPoint.LocalPosition = Vector3.Zero;
        BindCallbacks();
        // Only a panel at depth 0 is raised to 1; another depth is kept.
        if (GetComponent<UIPanel>() is { depth: 0 } panel) panel.depth = 1;
        InitSkillNodes();
    }

    /// <summary>
    /// Needs the nodes already resolved; a node that was not found is skipped and its control stays
    /// unbound.
    /// </summary>
    void BindCallbacks()
    {
        if (m_tfJoystickArea != null)
        {
            var l = UIEventListener.Get(m_tfJoystickArea);
            l.onPress = OnJoystickAreaPress;
            l.onDrag = OnJoystickPointDrag;
            l.onDragEnd = OnJoystickPointDragEnd;
        }
        if (m_btnNorMalSkill != null)
        {
            var l = UIEventListener.Get(m_btnNorMalSkill);
            l.onClick = OnClickNormalSkill;
            l.onPress = (_, _) => { };
        }
        if (m_btnChangeTarget != null) UIEventListener.Get(m_btnChangeTarget).onClick = OnClickChangeTarget;
        if (m_mountBtn != null)
        {
            UIEventListener.Get(m_mountBtn).onClick = OnJoystickPointClick;
            UIEventListener.SetSoundUrl(m_mountBtn, UIEventListener.DefaultSoundUrl);
        }
        if (m_roker != null)
        {
            // The rocker's handlers pass on to those of the joystick area, so both grips move the
            // same knob and share m_isJoyPress.
            var l = UIEventListener.Get(m_roker);
            l.onPress = OnPressRoker;
            l.onDrag = OnDragRoker;
            l.onDragEnd = OnDragEndRoker;
        }
    }

    /// <summary>Collects the skill button nodes "skillUseNode_1" … of the places 1 to the bar's size.</summary>
    public void InitSkillNodes() =>
        ControlUISkillButton.CollectButtons(GetComponent<UIStorage>(), SkillData.maxUseSkillCount, skillButtonsObj, skillBtns);

    public override void Show(object? data)
    {
        UpdateNormalSkillIcon();
        isPressNormalKey = false;
        UpdateSkillShow(null, false);
    }

    public override void Close() => isPressNormalKey = false;

    protected override void Update() => ComboStep();

    protected override void LateUpdate()
    {
        // Before login the flag is left set, so a cooldown notice that comes early is delayed and
        // not lost.
        if (!needUpdateMask || !GameDataManager.Inst.playerBaseData.isLoginIn) return;
        needUpdateMask = ControlUISkillButton.UpdateColdMasks(skillBtns);
        UpdateCombatPowerSkill();
    }

    /// <summary>
    /// Sends the name without a body to the C# facade and to the scripts, for notices that both
    /// sides act on.
    /// </summary>
    static void SendBoth(string name)
    {
        AppFacade.instance?.SendNotification(name);
        LuaFacade.SendNotification(name);
    }

    static void Tip(string key) => PopUpCenter.LuaChatTipUtilShowSysPopTip(LuaConfigHelp.GetMsgTip(key), false);
}
