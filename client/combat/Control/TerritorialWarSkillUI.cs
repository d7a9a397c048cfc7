using System.Numerics;
using Engine;
using Facade;

namespace Client;

/// <summary>
/// The territorial war's row of four extra skill buttons: the scripts pick the skill of each place; the row keeps
/// their cooldowns and use counts current, rises with the expanded chat list and hides on request.
/// </summary>
public class TerritorialWarSkillUI : Module
{
    public const string MODULE_NAME = "TerritorialWarSkillUI";
    public const int Places = 4;
    public const float ChatExpandedRise = 100;

    public GameObject? m_skillMoveNode;
    public bool needUpdateMask;
    public List<ControlUISkillButton?> skillBtns = new();
    public List<GameObject?> skillButtonsObj = new();

    public override string MediatorName => MODULE_NAME;

    static PlayerSkillData SkillData => GameDataManager.Inst.playerSkillData;

    public override List<string>? GetListNotificationInterests() =>
    [
        NoticeConst.CONTROL_MODULE_SKILL_CD, NoticeConst.CHAT_LIST_EXPAND_CHANGE_BUTTON, NoticeConst.TERRITORIAL_WAR_SEND_SKILL_TIMES_RET,
        NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL, NoticeConst.TERRITORIAL_WAR_SHOW_OR_HIDE,
    ];

    public override void HandleNotification(INotification notification)
    {
        var body = notification.Body;
        switch (notification.Name)
        {
            case NoticeConst.CONTROL_MODULE_SKILL_CD: needUpdateMask = true; break;
            case NoticeConst.CHAT_LIST_EXPAND_CHANGE_BUTTON:
                if (m_skillMoveNode != null && body is bool expanded)
                    m_skillMoveNode.Transform.LocalPosition = expanded ? new Vector3(0, ChatExpandedRise, 0) : Vector3.Zero;
                break;
            case NoticeConst.TERRITORIAL_WAR_SEND_SKILL_TIMES_RET:
                foreach (var b in skillBtns) b?.UpdateSkillCount();
                break;
            case NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL: UpdateSkillShow(); break;
            case NoticeConst.TERRITORIAL_WAR_SHOW_OR_HIDE: if (body is bool show) m_skillMoveNode?.SetActive(show); break;
        }
    }

    public override void ModuleAwake()
    {
        var storage = GetComponent<UIStorage>();
        m_skillMoveNode = ControlUISkillButton.NodeOf(storage?.GetObject("skillNode"));
        ControlUISkillButton.CollectButtons(storage, Places, skillButtonsObj, skillBtns);
    }

    public override void Show(object? data) => UpdateSkillShow();

    /// <summary>Each place gets the scripts' skill, learned when missing; a place without an item keeps what it showed.</summary>
    public void UpdateSkillShow()
    {
        var skills = SkillData;
        for (int k = 1; k <= skillBtns.Count; k++)
        {
            int id = skills.GetTerritorialWarSkillIDByIndex(k);
            skills.AddSkillItem(id);
            skillBtns[k - 1]?.UpdateButton(skills.GetSkillItem(id));
        }
    }

    protected override void LateUpdate()
    {
        if (!needUpdateMask || !GameDataManager.Inst.playerBaseData.isLoginIn) return;
        needUpdateMask = ControlUISkillButton.UpdateColdMasks(skillBtns);
    }
}
