/*
 * Builds skill timeline rows from events and sections, plays them through ActionTimeLine, and
 * supplies event classes that write their starts and ends into one static log. Register has to run
 * first: it maps the numeric ids to those classes in SkillManager's handler table and empties the
 * log. A test then either plays a whole row with Play or drives a single event with Start, and
 * compares the log's order.
 */
using PBFightConfig;
using Client.Tests.Combat;

namespace Client.Tests.Worlds;

/// <summary>Rows and recording events for timeline tests.</summary>
static class TimelineRows
{
    public const int Recorded = 100, Endless = 101, EndlessIgnoring = 102, Trigger = 103;
    public static readonly List<string> log = new();

    public static void Register()
    {
        log.Clear();
        var h = SkillManager.ins.commonEventHandler;
        h[Recorded] = typeof(RecordEvent);
        h[Endless] = typeof(EndlessEvent);
        h[EndlessIgnoring] = typeof(EndlessIgnoringEvent);
        h[Trigger] = typeof(TriggerEvent);
    }

    /// <summary>
    /// The param value travels as a float in param1; TriggerEvent casts it back to int, so 7f
    /// requests trigger id 7.
    /// </summary>
    public static PBSkillEventData Ev(int type, float at = 0f, float param = 0f) =>
        new() { eventType = type, startTime = at, data_ExecuteAction = new EData_ExecuteAction { param1 = param } };

    public static PBSkillSectionData Section(float total, params PBSkillEventData[] events)
    {
        var s = new PBSkillSectionData { totalTime = total };
        s.eventList.AddRange(events);
        return s;
    }

    public static PBSkillActInfo Row(params PBSkillSectionData[] sections)
    {
        var r = new PBSkillActInfo { skillId = 9 };
        r.sectionList.AddRange(sections);
        return r;
    }

    public static ActionTimeLine Play(PBSkillActInfo row, Action? finish = null)
    {
        var tl = new ActionTimeLine { skActData = row, fnSkillFinish = finish };
        tl.shareActData.fightData = new FightData { skillId = row.skillId };
        tl.Start();
        return tl;
    }

    /// <summary>A registered event of the type started on the shared data with its payload.</summary>
    public static AEvent_Base Start(ShareActData share, int type, PBSkillEventData ed)
    {
        // Overwrites the type the payload came with, so the data agrees with the created class.
        // Both shareData and eventData are set before Start because the recording events read them
        // there.
        ed.eventType = type;
        var e = SkillManager.ins.CreateEvent(type);
        e.shareData = share;
        e.eventData = ed;
        e.Start();
        return e;
    }

    /// <summary>
    /// An event of type 100 with startTime 2 is logged as "start 100@2".
    /// </summary>
    static string Name(AEvent_Base e) => e.type + "@" + e.eventData!.startTime;

    /// <summary>Ends in the step it starts, noting start and end.</summary>
    public class RecordEvent : AEvent_Base
    {
        public override void Start() => log.Add("start " + Name(this));
        /// <summary>
        /// Logged before base.Done, so the line precedes anything the base does on ending.
        /// </summary>
        public override void Done() { log.Add("done " + Name(this)); base.Done(); }
    }

    /// <summary>Runs until cut off.</summary>
    public class EndlessEvent : RecordEvent
    {
        public override bool Update(float sectionTime, float deltaTime) => true;
    }

    public class EndlessIgnoringEvent : EndlessEvent
    {
        public override void Start() { base.Start(); ignoreWaitEnd = true; }
    }

    /// <summary>Requests the trigger id in its param1.</summary>
    public class TriggerEvent : RecordEvent
    {
        public override void Start()
        {
            base.Start();
            shareData!.triggerIdList.Add((int)eventData!.data_ExecuteAction!.param1);
        }
    }
}
