/*
 * Gives names to the numeric codes that skill ids and skill rows carry, and holds the aiming-guide
 * and upgrade values that go with them. SkillItemData casts digits of a skill id or area id
 * straight to several of these enums, so their numbers are part of the data format and a member
 * can't be renumbered freely. SkillGuideData starts as "no guide" and is filled in by
 * SkillItemData, while SkillUpgradeSkillItemData loads itself when it is constructed.
 */
namespace Client;

/// <summary>The release digit of a skill id.</summary>
public enum SkillReleaseType { Default = 1, Active = 2, Passive = 3, CombatPower = 4 }

public enum SkillAoeShapeType { To_Circle = 1, To_Rect_Start = 2, To_Sector = 3, To_Circle_Follow = 4, To_Quad_Scattering = 5, TO_Random_Circle = 6 }

public enum SkillTargetType { To_Self = 0, To_Target = 1, To_Position = 2, To_Direction = 3 }

public enum SkillGuideType
{
    NONE = 0, CIRCLE_Self = 1, CUBE = 2, SECTOR = 3, CIRCLE = 4, QUAD_SCATTERING = 5, RANDOM_CIRCLE = 6,
    CONTINUOUS_AOE = 9, MUTI_FOE_CIRCLE = 10,
}

public enum SkillGuideModelType { CUBE = 0, CIRCLE = 1, SECTOR_120 = 2, RANGE = 3, NONE = 4 }

public enum SkillAoeStartType { From_Self = 0, From_TargetPosition = 1 }

/// <summary>The shape and size of a skill's aiming guide.</summary>
public class SkillGuideData
{
    public SkillGuideType skillGuideType = SkillGuideType.NONE;
    public SkillGuideModelType skillGuideModelType = SkillGuideModelType.NONE;
    public float radius, width, height;
    public SkillAoeStartType startType;
    public SkillAoeShapeType shapType;
}

/// <summary>The effects, area and cooldown of a skill at one upgrade level (the scripts' upgrade-skill row).</summary>
public class SkillUpgradeSkillItemData
{
    public int id, level;
    public int hitEffId, hitFlashEffId, aoeId, cdTime;

    /// <summary>
    /// With no row for this id and level, the effect, area and cooldown fields stay 0. The row is
    /// disposed on leaving the constructor, so its values are copied out here.
    /// </summary>
    public SkillUpgradeSkillItemData(int id, int level)
    {
        this.id = id;
        this.level = level;
        using var row = GameDataManager.Inst.playerSkillData.GetUpgradeSkill(id, level);
        if (row == null) return;
        hitEffId = ScriptConfig.ParseInt(row["hitEffId"], "hitEffId");
        hitFlashEffId = ScriptConfig.ParseInt(row["hitFlashEffId"], "hitFlashEffId");
        aoeId = ScriptConfig.ParseInt(row["aoe"], "aoe");
        cdTime = ScriptConfig.ParseInt(row["cd"], "cd");
    }
}
