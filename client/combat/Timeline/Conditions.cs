/*
 * Decides when an ExecuteAction event may fire. ConditionGroup.FillData turns the configured
 * entries into condition objects, and IsOk asks them in order and joins their answers by the
 * combination type. A condition may keep state: Condition_CycleTime counts down by the step time
 * it is handed, so being asked changes its later answers. FillData comes before IsOk, and calling
 * it again builds new conditions with fresh timers.
 */
namespace Client;

/// <summary>A condition of an ExecuteAction event.</summary>
public class BaseCondition
{
    public virtual bool IsOK(ShareActData shareData, float deltaTime) => true;
    public virtual void FillData(PBFightConfig.PCondition data) { }
}

/// <summary>Falling and at (or below) the ground, or grounded by the controller.</summary>
public class Condition_OnGround : BaseCondition
{
    public override bool IsOK(ShareActData shareData, float deltaTime)
    {
        // A vertical speed of 0 doesn't pass, so an owner at rest on the ground fails this
        // condition. AEvent_MoveBySpeed writes this shared speed and zeroes it in Done.
        if (shareData.speedVec.Y >= 0) return false;
        var c = shareData.heroCharacter;
        if (c == null) return false;
        var p = c.cacheTransform.Position;
        BattleTools.GetGroundHeightCheck(p.X, p.Z, out var ground);
        return p.Y - ground <= BattleTools.onGroundHeight || c.characterController is { isGrounded: true };
    }
}

/// <summary>Falling.</summary>
public class Condition_Drop : BaseCondition
{
    public override bool IsOK(ShareActData shareData, float deltaTime) => shareData.speedVec.Y < 0;
}

/// <summary>Holds at its first evaluation, then once per interval.</summary>
public class Condition_CycleTime : BaseCondition
{
    public float tInterval;
    public float totalTime;

    public override void FillData(PBFightConfig.PCondition data)
    {
        tInterval = data.param1;
        totalTime = 0f;
    }

    public override bool IsOK(ShareActData shareData, float deltaTime)
    {
        totalTime -= deltaTime;
        if (totalTime > 0) return false;
        // Adding the interval instead of assigning it carries the overshoot over: with 0.5 and
        // steps of 0.2 it holds at 0.2 (0.3 left) and again at 0.6 (0.4 left).
        totalTime += tInterval;
        return true;
    }
}

/// <summary>The conditions of one ExecuteAction event and how they combine.</summary>
public class ConditionGroup
{
    public List<BaseCondition> conditionList = new();
    public int conditionCombType;

    public void FillData(PBFightConfig.PGroupCondition data)
    {
        conditionList.Clear();
        conditionCombType = data.conditionCombType;
        foreach (var c in data.conditionList)
        {
            BaseCondition? cond = c.type switch
            {
                ConditionType.OnGround => new Condition_OnGround(),
                ConditionType.Drop => new Condition_Drop(),
                ConditionType.CycleTime => new Condition_CycleTime(),
                _ => null,
            };
            // An unknown type is dropped and blocks nothing by itself, but a group left empty this
            // way holds under And and fails under Or.
            if (cond == null) continue;
            cond.FillData(c);
            conditionList.Add(cond);
        }
    }

    /// <summary>Evaluates in order; And stops at the first failure, Or at the first success.</summary>
    public bool IsOk(ShareActData shareData, float deltaTime)
    {
        switch (conditionCombType)
        {
            case ConditionCombType.And:
                // Conditions behind the first failure aren't asked, so a CycleTime placed there
                // doesn't count down in that step; the list order matters.
                foreach (var c in conditionList) if (!c.IsOK(shareData, deltaTime)) return false;
                return true;
            case ConditionCombType.Or:
                foreach (var c in conditionList) if (c.IsOK(shareData, deltaTime)) return true;
                return false;
            default:
                // The answers are ignored, yet the calls still advance the timers inside the
                // conditions.
                foreach (var c in conditionList) c.IsOK(shareData, deltaTime);
                return true;
        }
    }
}
