using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

public partial class ControlUI
{
    public const float SlideTime = 0.2f;
    CameraTween? m_slideTween;

    /// <summary>
    /// The full refresh of the bar: each place shows the skill the scripts put there, is shown when they allow it and
    /// (not on PC) the first four take the scripts' positions; then the pet-array row is laid out.
    /// </summary>
    public void UpdateSkillShow(object? data, bool isLearnGuide)
    {
        var skills = SkillData;
        for (int i = 0; i < skillBtns.Count; i++)
        {
            int k = i + 1;
            int id = skills.GetSkillIDBySkillBtnPlace(k);
            skillBtns[i]?.UpdateButton(skills.GetSkillItem(id), k);
            var node = skillButtonsObj[i];
            if (node == null) continue;
            node.SetActive(skills.GetCanShowSkillBtn(k, isLearnGuide));
            if (!GameVars.isWebGLPC && i <= 3) node.Transform.LocalPosition = skills.GetSkillPosByBtnIndex(k, isLearnGuide);
        }
        if (!GameVars.isWebGLPC) UpdateThreeSkillButtonsPos();
    }

    /// <summary>The active buttons holding pet-array skills of positions 1 to 3, in button order, at x = 28 − 92·n + 92·j.</summary>
    public void UpdateThreeSkillButtonsPos()
    {
        helpSortBtnList.Clear();
        for (int i = 0; i < skillBtns.Count; i++)
        {
            var cfg = skillBtns[i]?.skillCfg?.skillData;
            if (cfg is { isPetArraySkill: true, skillArrayIndex: <= 3 } && skillButtonsObj[i] is { ActiveSelf: true })
                helpSortBtnList.Add(i);
        }
        int n = helpSortBtnList.Count;
        for (int j = 0; j < n; j++)
        {
            var t = skillButtonsObj[helpSortBtnList[j]]!.Transform;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(28 - 92 * n + 92 * j, p.Y, p.Z);
        }
    }

    /// <summary>The normal-attack button shows the normal skill's icon; no normal skill or row leaves it.</summary>
    public void UpdateNormalSkillIcon()
    {
        int id = SkillData.normalSkillId;
        if (id <= 0 || PlayerSkillData.GetSkillItemCfg(id) is not { } cfg) return;
        if (m_btnNorMalSkill?.GetComponent<UISprite>() is { } sprite) sprite.spriteName = cfg.icon;
    }

    public void UpdateCombatPowerSkill()
    {
        foreach (var b in skillBtns) b?.UpdateCombatPowerMask();
    }

    /// <summary>Slides the bar out of view (the home page's extra buttons open) or back in, 0.2 s either way.</summary>
    public void UpdateSkillNodePos(bool show)
    {
        if (m_skillNode == null) return;
        var node = m_skillNode;
        var widget = node.GetComponent<UIWidget>();
        if (widget != null) widget.Enabled = false;
        m_slideTween?.Kill();
        var t = node.Transform;
        void SetX(float x) { if (t.IsAlive) t.LocalPosition = new Vector3(x, t.LocalPosition.Y, t.LocalPosition.Z); }
        if (show)
        {
            m_slideTween = CameraTween.To(t.LocalPosition.X, skillNodeOffsetX, SlideTime, SetX);
            m_slideTween.onComplete = () => { if (node.IsAlive) node.SetActive(false); };
        }
        else
        {
            node.SetActive(true);
            m_slideTween = CameraTween.To(t.LocalPosition.X, 0, SlideTime, SetX);
            m_slideTween.onComplete = () => { if (widget != null && widget.IsAlive) widget.Enabled = true; };
        }
    }

    /// <summary>A skill just learned: the scripts' learning animation toward its button, then the bar in learning-guide mode.</summary>
    void OnNewSkill(LuaTable? body)
    {
        if (body == null) return;
        int skillId = (int)PlayerScripts.ToDouble(body["skillID"]);
        int place = (int)PlayerScripts.ToDouble(body["skillBtnIndex"]);
        if (place <= 0) place = (int)PlayerScripts.ToDouble(LuaConfigHelp.GetDBTableSingleConfigValue("skill", skillId, "skillBtnIndex"));
        if (place >= 1 && place <= skillBtns.Count && skillBtns[place - 1]?.m_spriteSkillIcon is { } icon) icon.Enabled = false;
        var local = SkillData.GetSkillPosByBtnIndex(place, true);
        var position = m_skillNode != null ? m_skillNode.Transform.TransformPoint(local) : local;
        SkillData.OpenTheNewSkillTip(skillId, position);
        UpdateSkillShow(null, true);
    }

    /// <summary>Fades the safe-area group in over a second.</summary>
    void FadeIn()
    {
        if (m_safeAreaTweenAlpha == null) return;
        var t = m_safeAreaTweenAlpha.Transform;
        UIEffectUtil.StartTweenAlpha(t, 0, 0, 0.01f, null);
        UIEffectUtil.StartTweenAlpha(t, 0, 1, 1, null);
    }
}
