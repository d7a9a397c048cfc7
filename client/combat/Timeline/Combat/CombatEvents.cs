namespace Client;

/// <summary>A placeholder: hits are judged by the server and shown when its messages arrive.</summary>
public class AEvent_Hit : AEvent_Base { }

/// <summary>Requests the owner's end; the timeline calls OnSkillDestroyMe after every later step.</summary>
public class AEvent_DestroyMe : AEvent_Base
{
    public override bool Update(float sectionTime, float deltaTime)
    {
        if (shareData != null) shareData.callDestroyMe = true;
        return false;
    }
}

/// <summary>Opens a combo window measured from the run's start (a duration of 0 never closes).</summary>
public class AEvent_ComboInput : AEvent_Base
{
    public override bool Update(float sectionTime, float deltaTime)
    {
        var cfg = eventData?.data_ComboInput;
        if (shareData == null || cfg == null) return false;
        var w = SkillManager.ins.CreateComboInputData();
        w.startTime = shareData.act_startTime + cfg.receive_startTime;
        w.endTime = cfg.receive_duration == 0f ? float.MaxValue : shareData.act_startTime + cfg.receive_duration;
        w.keyID = cfg.keyID;
        w.executeType = cfg.executeType;
        w.param1 = cfg.param1;
        w.param2 = cfg.param2;
        shareData.comboList.Add(w);
        return false;
    }
}

/// <summary>Waits for its conditions, then ends the section or requests a trigger; optionally again and again.</summary>
public class AEvent_ExecuteAction : AEvent_Base
{
    public readonly ConditionGroup groupCondition = new();
    public float totalTime, duration;
    public bool repeatExecute;

    public AEvent_ExecuteAction() => ignoreWaitEnd = true;

    public override void Start()
    {
        var cfg = eventData?.data_ExecuteAction;
        totalTime = 0f;
        duration = cfg == null || cfg.duration == 0f ? float.MaxValue : cfg.duration;
        repeatExecute = cfg?.repeatExecute == true;
        // A missing group is an empty one, which holds.
        groupCondition.FillData(cfg?.groupCondition ?? new PBFightConfig.PGroupCondition());
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        totalTime += deltaTime;
        if (totalTime > duration || shareData == null) return false;
        if (!groupCondition.IsOk(shareData, deltaTime)) return true;
        var cfg = eventData?.data_ExecuteAction;
        switch (cfg?.actionType ?? 0)
        {
            case ExecuteActionType.TriggerEvent: shareData.triggerIdList.Add((int)cfg!.param1); break;
            case ExecuteActionType.GoToNextSection: shareData.isSectionDone = true; break;
        }
        return repeatExecute;
    }
}

/// <summary>Shows the owner's held hits scaled by the ratio; they stay held.</summary>
public class AEvent_TimeOutHit : AEvent_Base
{
    public override void Start()
    {
        float ratio = eventData?.data_TimeOutHit?.showRatio ?? 0f;
        if (ratio > 0f && shareData?.owner is BaseCharacter c) HitScript.PlayerRatioHit(c.id, ratio, false);
    }
}

/// <summary>Registers a split display of the cast's hits (the first registration of a skill stays).</summary>
public class AEvent_TimeOutSplitHit : AEvent_Base
{
    public override void Start()
    {
        var cfg = eventData?.data_TimeSplitOutHit;
        if (cfg == null || cfg.showRatios.Count == 0 || fightData == null) return;
        HitScript.SetTimeOutSplitHit(fightData.skillId, cfg);
    }
}
