using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// One skill button of a skill bar: shows the skill of its place and turns a finger into a request — a tap asks at
/// once, a hold of 0.11 s opens an aim range whose knob follows the finger, a release beyond the cancel distance
/// cancels; a hold of 1 s opens the description tip. Normal-skill buttons repeat while held instead of aiming.
/// </summary>
public partial class ControlUISkillButton : Component, IUIEventReceiver
{
    public const float SHOW_SKILL_DESC_TIP_PRESS_TIME = 1.0f;
    public const float SHOW_SKILL_RANGE_PRESS_TIME = 0.11f;
    public const int NO_PRESS_START_TIME = 2147483647;
    public const int MAX_JOYSTICK_DRAG_RANGE = 100;
    public const int ON_PRESS_ELEMENT_DEPTH_UP = 200;
    public static readonly Color32 ON_CANCEL_COLOR = new(255, 0, 0, 255);
    public static readonly Color32 OUT_CANCEL_COLOR = new(255, 255, 255, 255);

    /// <summary>The one record every button writes for "PLAYER_PRESS_SKILL" and "PLAYER_DRAG_SKILL".</summary>
    public static SkillDragInfo skillDragInfo = new();
    /// <summary>The one record every button writes for "CONTROL_WANT_USE_SKILL".</summary>
    public static SkillDragReleaseInfo skillDragReleaseInfo = new();

    public UISprite? m_spriteSkillIcon;
    public GameObject? m_spriteSkillIconMask;
    public UISprite? m_spriteCoolMask;
    public UIEffectWidget? m_combatEffect;
    public UIEffectWidget? m_comEffNode;
    public UISprite? m_spriteCombatPowerMask;
    public UISprite? m_spriteChargedMask;
    public UISprite? m_spriteRange;
    public UILabel? m_labelOpenLevel;
    public UILabel? m_skillTagLabel;
    public int m_skillBtnIndex;
    public GameObject? m_spriteLock;
    public GameObject? m_goRangeNode;
    public Transform? m_tfJoystick;
    public UIWidget? m_cancelTipsNode;
    public GameObject? m_cancelOn;
    public GameObject? m_cancelOff;
    public float m_cancelDistance = 300;
    public Vector2 m_rangeOffset;
    PlayerSkillItemData? m_skillCfg;
    public Vector2 m_joystickPosPct;
    public float m_pressStartTime = NO_PRESS_START_TIME;
    public bool m_isSkillRangeShow;
    public bool m_isOnCancelRange;
    public bool m_isSkillUnlock;
    public bool m_isOnPressSkill;
    public bool m_isNormalSkill;
    public int m_normalClickTimeCount;
    public int m_showDescSkillID;
    public Dictionary<UIWidget, int>? m_dicElementDepthCache;
    public bool m_defaultCDState;
    public Vector3 m_touchOffPos;
    public Vector3 m_initZeroTouch;
    public UILabel? m_skillCountLabel;
    public GameObject? m_forbiddenFlag;

    /// <summary>The place holds a learned skill.</summary>
    public bool ShowNormal => m_isSkillUnlock;
    public PlayerSkillItemData? skillCfg => m_skillCfg;

    static PlayerSkillData SkillData => GameDataManager.Inst.playerSkillData;
    static float Now => Time.RealtimeSinceStartup;
    static Camera? UiCamera => GameVars.uiCamera != null && GameVars.uiCamera.IsAlive ? GameVars.uiCamera : null;

    protected override void Start()
    {
        m_dicElementDepthCache = new Dictionary<UIWidget, int>();
        foreach (var w in GameObject.GetComponentsInChildren<UIWidget>(true)) m_dicElementDepthCache[w] = w.depth;
        m_isSkillRangeShow = false;
        m_pressStartTime = NO_PRESS_START_TIME;
        if (m_goRangeNode != null)
        {
            m_goRangeNode.SetActive(false);
            m_goRangeNode.Transform.LocalPosition = new Vector3(m_rangeOffset, 0);
        }
        m_defaultCDState = false;
        if (UiCamera is { } cam) m_initZeroTouch = ControlTouch.WorldToScreen(cam, Transform.Position);
    }

    protected override void OnDisable()
    {
        CancelShowRange();
        m_isOnPressSkill = false;
        if (m_comEffNode != null) UIEffectUtil.DestoryOldEffect(m_comEffNode.Transform);
    }

    /// <summary>Closes the aim range: no press, the range hidden, the depths back.</summary>
    public void CancelShowRange()
    {
        m_isSkillRangeShow = false;
        m_pressStartTime = NO_PRESS_START_TIME;
        m_goRangeNode?.SetActive(false);
        UpdateElementDepth(0);
    }

    /// <summary>Every cached widget at its start depth plus <paramref name="up"/>.</summary>
    public void UpdateElementDepth(int up)
    {
        if (m_dicElementDepthCache == null) return;
        foreach (var (w, depth) in m_dicElementDepthCache)
            if (w != null && w.IsAlive) w.depth = depth + up;
    }

    /// <summary>Collects a bar's button nodes "skillUseNode_1" … "skillUseNode_<paramref name="count"/>" and their buttons (null where missing).</summary>
    public static void CollectButtons(UIStorage? storage, int count, List<GameObject?> nodes, List<ControlUISkillButton?> buttons)
    {
        nodes.Clear();
        buttons.Clear();
        for (int k = 1; k <= count; k++)
        {
            var node = NodeOf(storage?.GetObject("skillUseNode_" + k));
            nodes.Add(node);
            buttons.Add(node?.GetComponent<ControlUISkillButton>());
        }
    }

    /// <summary>A stored part as a node: the object itself, or a component's object.</summary>
    public static GameObject? NodeOf(EngineObject? o) => o as GameObject ?? (o as Component)?.GameObject;

    /// <summary>Refreshes every button's cooldown display; true while any learned skill still cools down.</summary>
    public static bool UpdateColdMasks(List<ControlUISkillButton?> buttons)
    {
        bool cooling = false;
        foreach (var b in buttons)
        {
            if (b == null) continue;
            b.UpdateColdMask();
            if (b.skillCfg is { isCDing: true }) cooling = true;
        }
        return cooling;
    }

    /// <summary>A fresh run: new shared records; the spare joystick loses its listeners and may move.</summary>
    public static void ResetStatics()
    {
        skillDragInfo = new();
        skillDragReleaseInfo = new();
        Modules.Fight.Joystick.ClearListeners();
        Modules.Fight.Joystick.bool_canMove = true;
    }

    static void Send(string name, object? body) => AppFacade.instance?.SendNotification(name, body);
}
