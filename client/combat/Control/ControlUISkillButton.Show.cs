/*
 * Draws the state of one skill button: icon, lock, unlock level, cooldown, combat-power charge,
 * uses left and forbidden mark. An UpdateButton overload stores the skill in m_skillCfg and resets
 * the visuals; the smaller update methods then read that field and can be called again on their
 * own as values change. The unlock text and the cooldown seconds share m_labelOpenLevel, so each
 * writer sets its own font size.
 */
using System.Numerics;
using Widgets;

namespace Client;

public partial class ControlUISkillButton
{
    public const int CoolDownFinishEffectId = 4000164, ChargeFullEffectId = 34;

    /// <summary>Shows place <paramref name="skillBtnIndex"/> of the main bar: the learned skill, or the lock, unlock level or unlearned icon.</summary>
    public void UpdateButton(PlayerSkillItemData? skillCfg, int skillBtnIndex)
    {
        // Stored first, because the update methods called further down read the skill from this
        // field.
        m_skillCfg = skillCfg;
        m_skillBtnIndex = skillBtnIndex;
        if (skillCfg != null)
        {
            m_spriteLock?.SetActive(false);
            m_spriteSkillIconMask?.SetActive(false);
            SetIcon(true, skillCfg.icon);
            SetText(m_labelOpenLevel, "");
            SetText(m_skillTagLabel, skillCfg.skillTagStr);
        }
        else ShowEmptyPlace(skillBtnIndex);
        m_isSkillUnlock = skillCfg != null;
        // Both masks may still show the previous skill. A running cooldown gets its mask back at
        // the next UpdateColdMask.
        HideMasks();
        // UpdateCombatPowerMask returns early for a skill that does not use combat power, so the
        // old charge effect has to be removed here.
        if (m_combatEffect != null) m_combatEffect.EffId = -1;
        UpdateCombatPowerMask();
        UpdateSkillCount();
        UpdateForbiddenState();
    }

    void ShowEmptyPlace(int place)
    {
        m_spriteSkillIconMask?.SetActive(true);
        SetText(m_skillTagLabel, "");
        var data = SkillData;
        int level = PlayerScripts.ValueInt("level");
        int unlock = data.GetUnlockLevelBySkillBtnPlace(place);
        int id = data.GetSkillIDBySkillBtnPlace(place);
        // The place is closed by level or has no skill (id -1). Past this branch the level is
        // reached but the skill is not learned, so its icon shows under the mask.
        if (level < unlock || id == -1)
        {
            if (GameVars.isWebGLPC)
            {
                // Places 6 to 8 lose the lock once their pet array position is open; other places
                // keep it.
                bool petOpen = place is >= 6 and <= 8 && data.GetPetStarArrayIsUnLockByPetSkillIndex(place);
                m_spriteLock?.SetActive(!petOpen);
                SetText(m_labelOpenLevel, "");
                SetIcon(false, null);
                return;
            }
            if (m_labelOpenLevel != null)
            {
                // At level 10 with unlock level 15 the text names 15 and both lock and icon are
                // hidden. An unlock level of 0 or less gives no text but shows the lock.
                m_labelOpenLevel.text = level < unlock ? UnlockText(unlock) : "";
                // UpdateColdMask sets the same label to 26, so the size must be set again here.
                m_labelOpenLevel.fontSize = LanguageType == "tha_tha" ? 16 : 20;
                m_labelOpenLevel.spacingY = 6;
            }
            m_spriteLock?.SetActive(unlock <= 0);
            SetIcon(unlock <= 0, null);
            return;
        }
        SetIcon(true, data.GetSkillIcon(id));
        SetText(m_labelOpenLevel, "");
        m_spriteLock?.SetActive(false);
    }

    /// <summary>The unlock text with the level; a text whose placeholders do not format is shown as it is.</summary>
    static string UnlockText(int unlock)
    {
        var text = LuaConfigHelp.GetUIText("UI_TEXT_SKILL_BTN_INDEX_UNLOCK_LEVEL");
        try { return string.Format(text, unlock); }
        catch (FormatException) { Engine.Log.Warning("UI_TEXT_SKILL_BTN_INDEX_UNLOCK_LEVEL does not format: " + text); return text; }
    }

    static string LanguageType => LMainApp.Instatce != null ? LMainApp.Instatce.languageType : "cn_cn";

    /// <summary>Shows a given learned skill (the territorial-war form); none leaves the button as it was.</summary>
    public void UpdateButton(PlayerSkillItemData? skillCfg)
    {
        // Null is stored before the return: the visuals stay, but UpdateColdMask and
        // UpdateCombatPowerMask then stop at their null checks.
        m_skillCfg = skillCfg;
        if (skillCfg == null) return;
        m_isSkillUnlock = true;
        m_spriteLock?.SetActive(false);
        m_spriteSkillIconMask?.SetActive(false);
        HideMasks();
        SetIcon(true, SkillData.GetSkillIcon(skillCfg.id));
        UpdateSkillCount();
        UpdateForbiddenState();
    }

    void HideMasks()
    {
        m_spriteCoolMask?.GameObject.SetActive(false);
        m_spriteCombatPowerMask?.GameObject.SetActive(false);
    }

    void SetIcon(bool enabled, string? icon)
    {
        if (m_spriteSkillIcon == null) return;
        // A null icon changes only the visibility and keeps the sprite set earlier.
        m_spriteSkillIcon.Enabled = enabled;
        // the icon from whichever icon atlas holds it
        if (icon != null) UIAtlasHelp.SetItemIcon(m_spriteSkillIcon, icon);
    }

    static void SetText(UILabel? label, string text)
    {
        if (label != null) label.text = text;
    }

    /// <summary>The cooldown sweep and seconds; the finish effect when the skill stops cooling down.</summary>
    public void UpdateColdMask()
    {
        var cfg = m_skillCfg;
        // Without a skill the label may hold the unlock text, which the clearing below would
        // erase.
        if (cfg == null) return;
        bool cooling = cfg.isCDing;
        m_spriteCoolMask?.GameObject.SetActive(cooling);
        if (cooling)
        {
            float left = cfg.leftCDTime;
            if (m_labelOpenLevel != null)
            {
                m_labelOpenLevel.fontSize = 26;
                // Rounded up, so 2.1 s left reads "3s" and the text does not reach 0 while time
                // remains.
                m_labelOpenLevel.text = Math.Ceiling(left) + "s";
            }
            // With 3 s left of 12 the mask covers 0.25; a total of 0 gives 0 and avoids the
            // division.
            if (m_spriteCoolMask != null) m_spriteCoolMask.fillAmount = cfg.cdTime > 0 ? left / cfg.cdTime : 0;
        }
        else SetText(m_labelOpenLevel, "");
        // m_defaultCDState holds the state of the last call, so the finish effect plays only on
        // the change from cooling to ready and not on each refresh.
        if (cooling == m_defaultCDState) return;
        m_defaultCDState = cooling;
        if (cooling || m_comEffNode == null) return;
        // Places from 6 up get the effect at 0.8 of its size.
        float scale = m_skillBtnIndex < 6 ? 1f : 0.8f;
        UIEffectUtil.CreateEffectByScale(m_comEffNode.Transform, CoolDownFinishEffectId, new Vector3(scale), true, false, 0, null);
    }

    /// <summary>The combat-power charge of a skill that needs full combat power.</summary>
    public void UpdateCombatPowerMask()
    {
        var cfg = m_skillCfg;
        if (cfg == null || cfg.skillData.skillReleaseType != SkillReleaseType.CombatPower) return;
        bool cooling = cfg.isCDing;
        m_spriteCombatPowerMask?.GameObject.SetActive(!cooling);
        // The cooldown comes first: while it runs, the charge mask and the full-charge effect are
        // both off, whatever the power is.
        if (cooling)
        {
            if (m_combatEffect != null) m_combatEffect.EffId = -1;
            return;
        }
        double power = PlayerScripts.ValueDouble("combatPower"), max = PlayerScripts.ValueDouble("combatPowerMax");
        bool full = power == max;
        // A power of 30 out of 120 fills 0.25. A maximum of 0 with some power gives 0 and avoids
        // the division.
        if (m_spriteCombatPowerMask != null) m_spriteCombatPowerMask.fillAmount = full ? 1f : max != 0 ? (float)(power / max) : 0f;
        m_spriteChargedMask?.GameObject.SetActive(!full);
        if (m_combatEffect != null) m_combatEffect.EffId = full ? ChargeFullEffectId : -1;
    }

    /// <summary>The remaining uses (a count of 0 greys the icon); a negative count hides the number.</summary>
    public void UpdateSkillCount()
    {
        // No skill counts as -1, which hides the number just as a skill without a use limit does.
        int count = m_skillCfg != null ? m_skillCfg.skillCount : -1;
        if (m_skillCountLabel == null) return;
        if (count >= 0)
        {
            m_skillCountLabel.GameObject.SetActive(true);
            m_skillCountLabel.text = count.ToString();
            // Called for each count from 0 up, so the grey is also taken off once uses return.
            if (m_spriteSkillIcon != null) UIEffectUtil.SetGrey(m_spriteSkillIcon.Transform, count == 0, 222, 221, 223);
        }
        else m_skillCountLabel.GameObject.SetActive(false);
    }

    /// <summary>The forbidden mark; a forbidden button takes no touches.</summary>
    public void UpdateForbiddenState()
    {
        // A button without the mark keeps its collider as it is.
        if (m_forbiddenFlag == null) return;
        // An empty place is not forbidden, so its collider stays on and OnPress can still show the
        // unlock tip.
        bool forbidden = m_skillCfg?.isForbidden ?? false;
        m_forbiddenFlag.SetActive(forbidden);
        if (GetComponent<UIBoxCollider>() is { } box) box.Enabled = !forbidden;
    }
}
