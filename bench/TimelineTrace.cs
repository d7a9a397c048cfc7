using Client;
using Engine;
using PBFightConfig;
using Protocol;

namespace Bench;

/// <summary>
/// Plays one "SkillActInfo" row on a dummy owner at 30 frames per second and prints each event as it starts and
/// ends. Arguments: [row id] [table file, default the sample table].
/// </summary>
public sealed class TimelineTrace : IBenchmark
{
    public string Name => "timeline-trace";
    static float clock;
    static ActionTimeLine? line;

    public void Run(string[] args)
    {
        string file = args.Length > 1 ? args[1] : Path.Combine(Tools.Packer.SamplePack.SamplesDir!, "config", "SkillActInfo.json");
        var table = ProtoCodec.Decode<DB_PBSkillActInfo>(Tools.ConfigPack.EncodeTable(File.ReadAllText(file), file));
        var row = args.Length > 0 && int.TryParse(args[0], out var id)
            ? table.dataList.LastOrDefault(r => r.skillId == id)
            : table.dataList.FirstOrDefault();
        if (row == null) { Console.Error.WriteLine("no such row in " + file); return; }

        using var host = EngineHost.CreateHeadless();
        Time.TargetFrameRate = 30;
        foreach (var code in SkillManager.ins.commonEventHandler.Keys.ToList())
            SkillManager.ins.commonEventHandler[code] = typeof(TraceEvent);

        bool done = false;
        line = new ActionTimeLine { skActData = row, fnSkillFinish = () => done = true };
        line.shareActData.fightData = new FightData { skillId = row.skillId };
        Console.WriteLine($"row {row.skillId}: {row.sectionList.Count} sections, {row.triggerList.Count} triggers");
        clock = 0;
        line.Start();
        const float dt = 1f / 30f;
        for (int f = 0; f < 30 * 60 && !done; f++)
        {
            clock += dt;
            line.Update(dt);
        }
        Console.WriteLine(done ? $"{clock:F3} s finished" : $"{clock:F3} s still running after a minute");
    }

    static void Print(string what, AEvent_Base e) =>
        Console.WriteLine($"{clock:F3} s  section {line!.curIndexSection} at {line.curTime:F3}: {what} {e.type} " +
                          $"(starts {e.eventData!.startTime:F3})");

    /// <summary>Stands in for every event class: notes its start and end, ends at once.</summary>
    sealed class TraceEvent : AEvent_Base
    {
        public override void Start() => Print("start", this);
        public override void Done() { Print("done ", this); base.Done(); }
    }
}
