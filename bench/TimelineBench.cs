/*
 * Measures the time and allocation of advancing 300 skill timelines by one frame. Row builds a
 * single 20-event skill that the timelines share, and each timeline's finish callback starts it
 * again, so the load lasts through the warm-up and the 3,000 measured frames.
 */
using System.Diagnostics;
using Client;
using Engine;
using PBFightConfig;

namespace Bench;

/// <summary>300 fighters, each running a 20-event cast that restarts when it ends, advanced one frame at a time.</summary>
public sealed class TimelineBench : IBenchmark
{
    public string Name => "timeline";
    const int Hold = 100;

    public void Run(string[] args)
    {
        const int fighters = 300, warm = 300, frames = 3000;
        using var host = EngineHost.CreateHeadless();
        Time.TargetFrameRate = 30;
        // Maps the event number to its class in the shared skill manager; this precedes the first
        // Start, as the row refers to that number.
        SkillManager.ins.commonEventHandler[Hold] = typeof(HoldEvent);
        var row = Row();
        var lines = new ActionTimeLine[fighters];
        long casts = 0;
        for (int i = 0; i < fighters; i++)
        {
            var tl = lines[i] = new ActionTimeLine { skActData = row };
            var data = new FightData { skillId = row.skillId };
            tl.shareActData.owner = new DummyOwner();
            // The cast data is assigned again before Start, so each new cast begins with it in
            // place, and the same object is reused to keep the bench's own allocations out of the
            // count.
            tl.fnSkillFinish = () => { casts++; tl.shareActData.fightData = data; tl.Start(); };
            tl.shareActData.fightData = data;
            tl.Start();
        }
        const float dt = 1f / 30f;
        for (int f = 0; f < warm; f++) foreach (var tl in lines) tl.Update(dt);

        // Drops the casts finished during warm-up, so the total covers the measured frames only.
        casts = 0;
        long gcBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) foreach (var tl in lines) tl.Update(dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - gcBefore;
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"timeline: {fighters} fighters x 20 events, {ms:F4} ms per frame (goal < 1 ms), " +
                          $"{allocated / frames} bytes allocated per frame, {casts} casts finished");
    }

    // Two timed sections of ten events each: stand-in events that end at once and events that run 0.2 s.
    static PBSkillActInfo Row()
    {
        var row = new PBSkillActInfo { skillId = 1 };
        for (int s = 0; s < 2; s++)
        {
            var section = new PBSkillSectionData { totalTime = 0.8f };
            // Even positions hold for 0.2 s; odd ones get types 2, 4, 6, 8 and 10. Starts run from
            // 0 to 0.54 s, and the last hold, from 0.48 s, ends near 0.68 s, within the section's
            // 0.8 s.
            for (int e = 0; e < 10; e++)
                section.eventList.Add(new PBSkillEventData { startTime = e * 0.06f, eventType = e % 2 == 0 ? Hold : 1 + e });
            row.sectionList.Add(section);
        }
        return row;
    }

    sealed class HoldEvent : AEvent_Base
    {
        float left;
        /// <summary>
        /// Setting the time here and not at construction gives a restarted instance its full 0.2 s
        /// again.
        /// </summary>
        public override void Start() => left = 0.2f;
        public override bool Update(float sectionTime, float deltaTime) => (left -= deltaTime) > 0;
    }

    sealed class DummyOwner : IFightThing
    {
        /// <summary>
        /// The null is hidden from the compiler only: an event that uses the owner's transform
        /// would throw, which limits the types Row can use.
        /// </summary>
        public Transform transform => null!;
        public Transform? FindBone(string name) => null;
        public EffectLogic? GetEffectLogic() => null;
        public CharacterController? characterController => null;
        public void OnSkillDestroyMe() { }
    }
}
