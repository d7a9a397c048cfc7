using System.Numerics;
using Engine;
using Tools;
using static Client.Tests.Worlds.AvatarProbe;

namespace Client.Tests.World;

/// <summary>
/// The whole boot over the packed samples with the demo game server: the sample tour has the auto-move robot walk
/// the hero from the town through its west gate to a point in the fields, where the auto-fight robot fights the
/// server's monsters and players until none is left. Every character the registry makes from the server's frames
/// wears its avatar: the hero runs and stands, the armed player wears sword and wings, the rider sits on its horse,
/// and a monster hit to death plays its hurt and dead actions.
/// </summary>
public class RobotsBootTests
{
    [Fact]
    public async Task The_hero_walks_through_the_gate_into_the_fields_and_fights_until_no_enemy_is_left()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        SampleGameBoot? boot = null;
        var states = new List<int>();
        var kills = new List<uint>();
        void OnLua(string name, object? body)
        {
            if (name == NoticeConst.AUTO_MOVE_STATE_CHANGE) states.Add((int)body!);
        }
        LuaFacade.Sent += OnLua;
        // the hero's move requests as the server receives them, with the frame they arrived in
        var moves = new System.Collections.Concurrent.ConcurrentQueue<(int frame, map.MoveReq req)>();
        void OnMove(map.MoveReq r) => moves.Enqueue((Time.FrameCount, r));
        GameServerMap.HeroMoveReceived += OnMove;
        ClientFixture f = null!;
        bool Seen(string line) { lock (f.Lines) return f.Lines.Contains(line); }
        string Tail() { lock (f.Lines) return string.Join("\n", f.Lines.Where(l => !l.StartsWith("DebugTimeStep") && !l.Contains("进度")).TakeLast(40)); }
        try
        {
            boot = new SampleGameBoot(server.Url);
            f = boot.Fx;
            Assert.True(f.Host.StepUntil(() => Seen("MapTour: entered map 1001"), 8000, 60), Tail());
            var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
            net.AddCallBack(GameServerSkill.HpChangeNtfId, e =>
            {
                if (((NetMsgData)e.data!).data is map.HpChangeNewNtf { dead: true } h) kills.Add(h.playerID);
            }, typeof(map.HpChangeNewNtf));

            var things0 = MainCityModule.instance!.thingsContainer;
            var hero0 = MainCityModule.GetHero()!;
            Assert.True(hero0.isMain);
            Assert.Same(hero0, things0.heroRole);
            Assert.True(f.Host.StepUntil(() => Ready(hero0) && things0.GetFightRole(GameServerMapPlay.ArmedPlayerId) is { } p && Ready(p)
                && things0.GetFightRole(GameServerMapPlay.RiderId) is { } r && Ready(r), 300, 60), Tail());
            Assert.True(Playing(hero0, FightCharacter.ActStandIdle), Tail());
            var armed = things0.GetFightRole(GameServerMapPlay.ArmedPlayerId)!;
            Assert.Equal(GameServerMapPlay.SwordId, (uint)Worn(armed, AvatarCellType.weapon));
            Assert.Equal(GameServerMapPlay.WingId, (uint)Worn(armed, AvatarCellType.wing));
            var rider = things0.GetFightRole(GameServerMapPlay.RiderId)!;
            Assert.True(rider.isRide);
            Assert.Equal(GameServerMapPlay.HorseId, (uint)Worn(rider, AvatarCellType.mounts));

            Assert.True(f.Host.StepUntil(() => Seen("MapTour: walking to map 1002"), 400, 60), Tail());
            f.Host.Step(1 / 30f, 3);
            Assert.True(hero0.isMoving);
            Assert.True(Playing(hero0, FightCharacter.ActRunIdle), Tail());
            var robot = SearchPathRobot.ins;
            Assert.True(robot.IsAutoMoveUse && robot.isOnTransfer);
            Assert.Equal(new[] { 1, 2 }, states);
            Assert.True(MainCityModule.GetHero()!.moveControl.isMoving);

            Assert.True(f.Host.StepUntil(() => Seen("MapTour: entered map 1002"), 3000, 120), Tail());
            Assert.Contains("MapTour: through entrance 3", f.Lines);
            Assert.True(f.Host.StepUntil(() => !robot.IsAutoMoveUse, 900, 60), Tail());
            int fightStart = Time.FrameCount;
            var fieldHero = MainCityModule.GetHero()!;
            Assert.True(fieldHero.isMain);
            Assert.Equal(new[] { 1, 2, 3, 4, 1, 6 }, states);
            Assert.True(BattleTools.GetDistanceFor2D(MainCityModule.GetHero()!.cacheTransform.Position, new Vector3(56, 0, 50)) <= 2.01f);

            // each monster's actions as they change, while the robot fights
            var acts = new Dictionary<FightCharacter, List<string>>(); // by character: a dying body changes its id
            void Watch()
            {
                foreach (var c in MainCityModule.instance!.thingsContainer.dicCharacters.Values)
                {
                    if (c is not FightCharacter { info.type: CharacterType.Monster } m) continue;
                    var now = Current(m);
                    if (now == null) continue;
                    var list = acts.TryGetValue(m, out var l) ? l : acts[m] = new();
                    if (list.Count == 0 || list[^1] != now) list.Add(now);
                }
            }
            Assert.True(f.Host.StepUntil(() => { Watch(); return f.Lines.Any(l => l.StartsWith("MapTour: auto-fight off")); }, 4000, 180), Tail());
            Assert.Contains(acts.Values, l => l.Contains(FightCharacter.ActHurt) && l.IndexOf(FightCharacter.ActDead) > l.IndexOf(FightCharacter.ActHurt));
            // no enemy left: once its last steps and cast are over the hero stands
            Assert.True(f.Host.StepUntil(() => !fieldHero.isMoving && fieldHero.skillControl?.isRuning != true
                && (Playing(fieldHero, FightCharacter.ActStand) || Playing(fieldHero, FightCharacter.ActStandIdle)), 150, 60),
                Current(fieldHero) + " " + fieldHero.curAnimationName + " moving " + fieldHero.isMoving);
            Assert.Contains("MapTour: auto-fight off, no enemy left", f.Lines);
            int fightEnd = Time.FrameCount;
            var fight = moves.Where(m => m.frame >= fightStart && m.frame <= fightEnd).Select(m => m.req).ToList();
            for (int i = 1; i < fight.Count; i++)
                Assert.False(MoveRequests.Same(fight[i - 1], fight[i]), $"fight move {i} of {fight.Count} repeats the one before");
            int seconds = (fightEnd - fightStart) / 30;
            Assert.True(fight.Count > 0 && fight.Count <= 2 * seconds, $"{fight.Count} move requests in {seconds} s of auto-fight");
            var things = MainCityModule.instance!.thingsContainer;
            Assert.DoesNotContain(things.dicCharacters.Values, c => things.IsCharacterCanAttacked(c));
            // the server's four monsters and two players, each taken by a killing hit
            Assert.Equal(new uint[] { 600001, 600002, 600003, 600004, 700005, 700006 }, kills.Distinct().Order());

            // back in the town the tour taps the ground: the tap's effect stands where the hero walks
            Assert.True(f.Host.StepUntil(() => Seen("MapTour: tapped the ground, walking true"), 3000, 120), Tail());
            var hero = MainCityModule.GetHero()!;
            // the walk's first request hands the hero the town's task, whose plot stops the walk: its answer can be
            // taken in the very frame of the tap (the network's frame hook may run after the scripts')
            if (!Seen("Tasks: TASK_MODULE_ADD_TASK 10001"))
            {
                Assert.True(hero.moveControl.isMoving);
                var end = hero.moveControl.GetDestination();
                var scenes = f.Host.Scenes;
                var effects = scenes.ActiveScene.GetRootGameObjects().Concat(scenes.KeptScene.GetRootGameObjects())
                    .SelectMany(g => g.GetComponentsInChildren<EffectThing>(false));
                Assert.Contains(effects, e => (string)e.GetCacheKey() == "circle" && BattleTools.GetDistanceFor2D(e.Transform.Position, end) < 0.5f);
            }
            Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
        }
        finally
        {
            LuaFacade.Sent -= OnLua;
            GameServerMap.HeroMoveReceived -= OnMove;
            boot?.Dispose();
        }
    }
}
