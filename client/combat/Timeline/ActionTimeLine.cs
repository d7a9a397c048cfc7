using Engine;
using PBFightConfig;

namespace Client;

/// <summary>
/// Plays one skill action row for one owner in fixed steps: starts each event when its time comes, ticks the
/// running ones, resolves triggers and moves section by section; calls <see cref="fnSkillFinish"/> at the end.
/// </summary>
public class ActionTimeLine
{
    /// <summary>At most this many steps run per frame.</summary>
    public const int MaxStepsPerFrame = 5;
    /// <summary>Frame time kept beyond the steps run is capped at this many seconds.</summary>
    public const float MaxBufferTime = 1f;
    const int FallbackFrameRate = 30;

    public ShareActData shareActData = new();
    public Action? fnSkillFinish;
    public List<AEvent_Base> tickEventList = new();
    public List<PBSkillEventData> dataTriggerList = new();
    public List<PBSkillTrigger> cacheTriggerList = new();
    public PBSkillActInfo? skActData;
    public int curIndexSection = -1;
    public int startIndex;
    public float curTime;
    public float totalTime;
    public float bufferDeltaTime;
    public float frameDeltaTime;
    // Raised by Clear and Start so a step notices a callback that ended or restarted the run.
    int runVersion;

    public int curSkillId => shareActData.fightData?.skillId ?? 0;

    /// <summary>The step for a frame rate: floor(1000 / fps) / 1000 seconds; a rate of 0 or below counts as 30.</summary>
    public static float StepFor(int frameRate) => (1000 / (frameRate > 0 ? frameRate : FallbackFrameRate)) / 1000f;

    public void Start()
    {
        runVersion++;
        bufferDeltaTime = 0f;
        frameDeltaTime = StepFor(Time.TargetFrameRate);
        curIndexSection = -1;
        if (skActData != null) cacheTriggerList.AddRange(skActData.triggerList);
        NextSection();
    }

    public void Update(float deltaTime)
    {
        if (frameDeltaTime <= 0f) return;
        bufferDeltaTime += deltaTime;
        for (int n = 0; n < MaxStepsPerFrame && bufferDeltaTime >= frameDeltaTime; n++)
        {
            if (curIndexSection >= 0) RunStep(frameDeltaTime);
            bufferDeltaTime -= frameDeltaTime;
        }
        if (bufferDeltaTime > MaxBufferTime) bufferDeltaTime = MaxBufferTime;
    }

    public void Stop()
    {
        fnSkillFinish = null;
        Clear();
    }

    public void Clear()
    {
        runVersion++;
        bufferDeltaTime = 0f;
        curIndexSection = -1;
        startIndex = 0;
        curTime = 0f;
        EndRunningEvents();
        dataTriggerList.Clear();
        cacheTriggerList.Clear();
        shareActData.ClearRun();
    }

    public void resetToTime(float targetTime) => curTime = targetTime;

    public void ActionFinish()
    {
        Clear();
        fnSkillFinish?.Invoke();
    }

    void EndRunningEvents()
    {
        for (int i = 0; i < tickEventList.Count; i++)
        {
            var e = tickEventList[i];
            e.Done();
            SkillManager.ins.RecoverEvent(e);
        }
        tickEventList.Clear();
    }

    void NextSection()
    {
        shareActData.isSectionDone = false;
        EndRunningEvents();
        curTime = 0f;
        curIndexSection++;
        startIndex = 0;
        var sections = skActData?.sectionList;
        if (sections == null || curIndexSection >= sections.Count)
        {
            ActionFinish();
            return;
        }
        totalTime = SectionLength(sections[curIndexSection]);
        RunStep(0f);
    }

    float SectionLength(PBSkillSectionData section)
    {
        if (section.actTime.Length == 0) return section.totalTime;
        var len = AnimationLength(shareActData.heroCharacter, section.actTime);
        return len >= 0 ? len : section.totalTime;
    }

    /// <summary>The length of the owner's animation of that name; −1 when it has none.</summary>
    static float AnimationLength(FightCharacter? owner, string name)
    {
        var clip = owner?.GameObject.GetComponentInChildren<Engine.Animation>()?.GetClip(name);
        return clip?.length ?? -1f;
    }

    void RunStep(float d)
    {
        int version = runVersion;
        curTime += d;

        for (int i = 0; i < tickEventList.Count;)
        {
            var e = tickEventList[i];
            bool keep = e.Update(curTime, d);
            if (version != runVersion) return;
            if (keep) { i++; continue; }
            tickEventList.RemoveAt(i);
            e.Done();
            SkillManager.ins.RecoverEvent(e);
            if (version != runVersion) return;
        }

        var events = skActData!.sectionList[curIndexSection].eventList;
        while (startIndex < events.Count && events[startIndex].startTime <= curTime)
        {
            var ed = events[startIndex++];
            StartEvent(ed, curTime - ed.startTime);
            if (version != runVersion) return;
        }

        var ids = shareActData.triggerIdList;
        while (ids.Count > 0)
        {
            int id = ids[0];
            ids.RemoveAt(0);
            foreach (var t in cacheTriggerList)
                if (t.id == id && t.eventData != null) dataTriggerList.Add(t.eventData);
        }
        while (dataTriggerList.Count > 0)
        {
            var ed = dataTriggerList[0];
            dataTriggerList.RemoveAt(0);
            StartEvent(ed, d);
            if (version != runVersion) return;
        }

        if (shareActData.callDestroyMe)
        {
            shareActData.owner?.OnSkillDestroyMe();
            return;
        }
        if (SectionEnds(events.Count)) NextSection();
    }

    bool SectionEnds(int eventCount)
    {
        if (shareActData.isSectionDone) return true;
        if (totalTime != 0f) return curTime > totalTime;
        if (startIndex < eventCount) return false;
        foreach (var e in tickEventList) if (!e.ignoreWaitEnd) return false;
        return true;
    }

    // An unknown event type is logged once and skipped, so the run goes on.
    void StartEvent(PBSkillEventData ed, float firstAdvance)
    {
        var e = SkillManager.ins.TryCreateEvent(ed.eventType);
        if (e == null) return;
        int version = runVersion;
        e.shareData = shareActData;
        e.eventData = ed;
        e.Start();
        bool keep = version == runVersion && e.Update(curTime, firstAdvance);
        if (keep && version == runVersion) tickEventList.Add(e);
        else
        {
            e.Done();
            SkillManager.ins.RecoverEvent(e);
        }
    }
}
