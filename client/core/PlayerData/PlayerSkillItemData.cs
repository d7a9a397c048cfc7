namespace Client;

/// <summary>One skill the hero owns, with its per-player values from the scripts.</summary>
public class PlayerSkillItemData
{
    public int id;
    public SkillItemData skillData;
    public bool active = true;
    public float cdTime;
    public string icon = "";
    public string skillTagStr = "";

    /// <param name="skillData">The shared record of the id (<see cref="PlayerSkillData.GetSkillItemCfg"/>).</param>
    public PlayerSkillItemData(int skillId, SkillItemData skillData)
    {
        id = skillId;
        this.skillData = skillData;
        UpdateSkillItemData();
    }

    public PlayerSkillItemData(int skillId)
        : this(skillId, PlayerSkillData.GetSkillItemCfg(skillId) ?? throw new ArgumentException($"no skill row for {skillId}", nameof(skillId))) { }

    static PlayerSkillData Ports => GameDataManager.Inst.playerSkillData;
    static uint HeroId => GameDataManager.Inst.playerBaseData.userId;

    public bool isCDing => ColdControl.isCdForSkill(HeroId, id);
    public float leftCDTime => ColdControl.GetCDTime(HeroId, id);
    public int skillCount => Ports.GetSkillCountBySkillID(id);
    public bool isForbidden => Ports.GetSkillIsForbiddenBySkillID(id);
    public bool isNormalSkill => skillData.isNormalSkill;

    public float globleCDTime
    {
        get => skillData.globleCDTime;
        set => skillData.globleCDTime = value;
    }

    /// <summary>True unless the skill needs full combat power and the hero's is not full.</summary>
    public bool isEnoughCombatPower =>
        skillData.skillReleaseType != SkillReleaseType.CombatPower
        || PlayerScripts.ValueDouble("combatPower") == PlayerScripts.ValueDouble("combatPowerMax");

    /// <summary>The button slot: pet-array positions 1, 2, 3, 4 give 6, 7, 8, 5; else the plan slot, else the row's.</summary>
    public int skillIndex
    {
        get
        {
            if (skillData.isPetArraySkill) return PlayerSkillData.PetArraySlot(skillData.skillArrayIndex);
            return skillData.planSkillIndex > 0 ? skillData.planSkillIndex : skillData.skillIndex;
        }
    }

    public void UpdateSkillItemData()
    {
        var p = Ports;
        icon = p.GetSkillIcon(id);
        cdTime = p.GetSkillCDTime(id);
        skillTagStr = p.GetSkillTagStr(id);
        skillData.globleCDTime = p.GetSkillPostPoseCDTime(id);
        skillData.planSkillIndex = p.GetSkillPlanSkillIndexBySkillID(id);
        skillData.skillArrayIndex = p.GetSkillArrayIndexBySkillID(id);
        skillData.isPetArraySkill = skillData.skillArrayIndex > 0;
        skillData.autoFightWeight = p.GetSkillAutoFightWeight(id);
        skillData.autoFight = p.GetSkillIsAutoFight(id);
    }

    /// <summary>
    /// With <paramref name="isNet"/> the server accepted the cast: the cooldown starts. Without it, the local
    /// check: active, not cooling down, enough combat power, uses left (else the no-uses tip) and not forbidden.
    /// </summary>
    public bool ExecuteSkill(bool isNet)
    {
        if (isNet)
        {
            ColdControl.ActiveCDForUid(HeroId, id);
            return true;
        }
        if (!active || isCDing || !isEnoughCombatPower) return false;
        if (skillCount == 0)
        {
            var text = LuaConfigHelp.GetMsgTip("MSG_TIP_TERRITORIAL_WAR_FACTION_SKILL_USE_NO_COUNT", "");
            TipCenter.ShowSysPopTip(text);
            return false;
        }
        return !isForbidden;
    }
}
