/*
 * Builds the static description of one skill from three sources: the digits of its id, its "skill"
 * script row and the per-player queries on playerSkillData. Both ways into the constructor end in
 * Fill, which sets the plain fields first, then derives the target type and last the aiming guide,
 * since each stage reads the one before. GetTargetType decides how the skill is aimed, and
 * InitGuideInfo with ShapeFromArea turns the linked area record into a guide shape. The finished
 * record is shared, and PlayerSkillItemData later writes refreshed values into it.
 */
using Engine;
using Scripting;

namespace Client;

/// <summary>What the "skill" script row and the scripts say about one skill id; built once and shared.</summary>
public class SkillItemData
{
    public int id;
    public SkillReleaseType skillReleaseType = SkillReleaseType.Default;
    public bool isNormalSkill;
    public string icon = "";
    public float cdTime;
    public string skillTagStr = "";
    public int skillIndex = -1;
    public string name = "";
    public float globleCDTime;
    public float useDistance;
    public int hitEffId, hitFlashEffId;
    public bool canAttackNull;
    public int autoFightWeight;
    public int playID;
    public bool canUseByNoTarget;
    public bool needPos, moveFirst, moveToTarget, willMove, canMove, needRunTo, needFollowTo;
    public int aoeId;
    public bool aoeSelf, shapeGuide, canCancel;
    public int learnID;
    /// <summary>
    /// PlayerSkillItemData.UpdateSkillItemData rewrites this field, isPetArraySkill,
    /// planSkillIndex, autoFight, autoFightWeight and globleCDTime, so a refresh shows for everyone
    /// holding the record. It puts the refreshed icon, cdTime and skillTagStr in its own fields
    /// instead.
    /// </summary>
    public int skillArrayIndex;
    public bool isPetArraySkill;
    public int planSkillIndex;
    public bool autoFight = true;
    public float moveDis;
    public int attackCount = 1;
    public SkillTargetType targetType;
    public SkillGuideData guideData = new();

    /// <summary>The release digit: (id ÷ 100,000,000) mod 10.</summary>
    public static int ReleaseDigit(int skillId) => skillId / 100_000_000 % 10;

    /// <summary>The shape kind: (id ÷ 1,000,000) mod 100.</summary>
    public static int ShapeKind(int skillId) => skillId / 1_000_000 % 100;

    /// <param name="row">The skill's "skill" row; read (and released) here when not given.</param>
    public SkillItemData(int skillId, LuaTable? row = null)
    {
        if (row != null)
        {
            Fill(skillId, row);
            return;
        }
        using var own = ScriptConfig.Row("skill", skillId);
        Fill(skillId, own);
    }

    /// <summary>
    /// The id must be set first because the queries and both helpers at the end use it. A null row
    /// is allowed: the id digits and the queries still supply their part.
    /// </summary>
    void Fill(int skillId, LuaTable? row)
    {
        var ports = GameDataManager.Inst.playerSkillData;
        id = skillId;
        // Id 302,000,007 gives release digit 3, Passive, and shape kind 2.
        skillReleaseType = (SkillReleaseType)ReleaseDigit(skillId);
        isNormalSkill = skillReleaseType == SkillReleaseType.Default;
        icon = ports.GetSkillIcon(id);
        cdTime = ports.GetSkillCDTime(id);
        skillTagStr = ports.GetSkillTagStr(id);
        // Without a button index in the row, the slot stays -1, which
        // PlayerSkillItemData.skillIndex returns when no pet-array or plan slot applies.
        if (row != null && row["skillBtnIndex"] is { } btn) skillIndex = ScriptConfig.ToInt(btn);
        name = ScriptConfig.Text(row?["name"]);
        globleCDTime = ports.GetSkillPostPoseCDTime(id);
        useDistance = ScriptConfig.ToFloat(row?["range"]);
        hitEffId = ScriptConfig.ToInt(row?["hitEffId"]);
        hitFlashEffId = ScriptConfig.ToInt(row?["hitFlashEffId"]);
        canAttackNull = ScriptConfig.ToFlag(row?["canAttackNull"]);
        autoFightWeight = ports.GetSkillAutoFightWeight(id);
        playID = ScriptConfig.ToInt(row?["playID"]);
        // A skill without its own play id plays under its skill id.
        if (playID <= 0) playID = id;
        // A row that leaves needTarget out keeps canUseByNoTarget false, so the skill counts as
        // needing a target.
        if (row?["needTarget"] is { } needTarget) canUseByNoTarget = !ScriptConfig.ToFlag(needTarget);
        needPos = ScriptConfig.ToFlag(row?["needPos"]);
        moveFirst = ScriptConfig.ToFlag(row?["moveFirst"]);
        moveToTarget = ScriptConfig.ToFlag(row?["moveToTarget"]);
        var move = row?["move"];
        willMove = PlayerScripts.ToInt(move) != 0 || moveToTarget;
        canMove = ScriptConfig.ToFlag(row?["canMove"]);
        needRunTo = ScriptConfig.ToFlag(row?["needRunTo"]);
        // Following needs canMove as well, so canMove has to be read before this.
        needFollowTo = ScriptConfig.ToFlag(row?["needFollowTo"]) && canMove;
        aoeId = ScriptConfig.ToInt(row?["aoe"]);
        aoeSelf = ScriptConfig.ToFlag(row?["aoeSelf"]);
        shapeGuide = ScriptConfig.ToFlag(row?["shapeGuide"]);
        canCancel = ScriptConfig.ToFlag(row?["canCancel"]);
        learnID = ScriptConfig.ToInt(row?["learnID"]);
        skillArrayIndex = ports.GetSkillArrayIndexBySkillID(id);
        isPetArraySkill = skillArrayIndex > 0;
        planSkillIndex = ports.GetSkillPlanSkillIndexBySkillID(id);
        autoFight = ports.GetSkillIsAutoFight(id);
        if (move != null) moveDis = ScriptConfig.ParseFloat(move, "move");
        // GetTargetType reads canUseByNoTarget and needPos, and InitGuideInfo reads targetType,
        // moveDis, aoeId and both guide flags, so these two calls stay last and in this order.
        targetType = GetTargetType();
        InitGuideInfo();
    }

    /// <summary>
    /// Shape kind 1 is aimed at self or a target, kind 2 at a position or along a direction.
    /// Another kind is logged and treated as aimed at a position.
    /// </summary>
    SkillTargetType GetTargetType()
    {
        switch (ShapeKind(id))
        {
            case 1: return canUseByNoTarget ? SkillTargetType.To_Self : SkillTargetType.To_Target;
            case 2: return needPos ? SkillTargetType.To_Position : SkillTargetType.To_Direction;
            default:
                Log.Error(string.Format("DB Skill table get targte got none !! id : {0}", id));
                return SkillTargetType.To_Position;
        }
    }

    void InitGuideInfo()
    {
        // Normal skills keep the empty guide and an attack count of 1, even when their row names
        // an area.
        if (isNormalSkill) return;
        var aoe = aoeId > 0 ? AoeConfigUtil.GetAoeItemCfg(aoeId) : null;
        if (aoe != null) attackCount = aoe.attackCount;
        if (shapeGuide)
        {
            // When the area is missing or has no guide of its own, only the model becomes RANGE;
            // the guide type stays NONE and the sizes stay 0.
            if (aoe != null && aoe.shapeGuide) ShapeFromArea(aoe);
            else guideData.skillGuideModelType = SkillGuideModelType.RANGE;
        }
        guideData.startType = aoeSelf ? SkillAoeStartType.From_Self : SkillAoeStartType.From_TargetPosition;
        guideData.shapType = (SkillAoeShapeType)ShapeKind(id);
    }

    void ShapeFromArea(AoeItemData aoe)
    {
        var g = guideData;
        // The area id holds its type in the same digits as a skill id's shape kind: 3,000,012
        // gives 3, a sector.
        int type = aoeId / 1_000_000 % 100;
        g.skillGuideType = (SkillGuideType)type;
        // A skill that moves along a direction shows a strip as long as the move, whatever the
        // area's type. With moveDis 6 and an area width of 0, the strip is 0.8 wide and 6 long.
        if (moveDis > 0 && targetType == SkillTargetType.To_Direction)
        {
            g.skillGuideType = SkillGuideType.CUBE;
            g.skillGuideModelType = SkillGuideModelType.CUBE;
            g.width = aoe.width > 0 ? aoe.width : 0.8f;
            g.height = moveDis;
            return;
        }
        // Types not listed here keep the model NONE, although skillGuideType already holds their
        // number.
        switch (type)
        {
            case 1 or 4 or 6 or 9 or 10:
                g.skillGuideModelType = SkillGuideModelType.CIRCLE;
                g.radius = aoe.radius;
                break;
            case 2 or 5:
                g.skillGuideModelType = SkillGuideModelType.CUBE;
                g.width = aoe.width;
                g.height = aoe.height;
                break;
            case 3:
                g.skillGuideModelType = SkillGuideModelType.SECTOR_120;
                g.radius = aoe.radius;
                break;
        }
    }
}
