/*
 * Puts a hero, the field map and both robots into one running client, so that a test can start a
 * robot, step frames and read what came out. Two recorders work side by side: the mediator Got
 * collects the listed facade notices, and a handler on LuaFacade.Sent fills ToLua. Each list keeps
 * its own order, but nothing ties the order of one to the other. Neither is cleared here, so
 * counts run from the constructor on unless a test clears them. The world must be disposed,
 * because the script handler sits on a process-wide event.
 */
using System.Numerics;
using Client.Tests.Characters;
using Engine;
using Facade;
using Client.Tests.World;

namespace Client.Tests.Worlds;

/// <summary>
/// The real field map as map 2 with a hero (id 7) at (20, 20), both robots registered, and every facade and script
/// notification the robots send recorded in order.
/// </summary>
public sealed class RobotWorld : IDisposable
{
    public readonly CharacterWorld W = new(new ManualClock());
    public readonly HeroCharacter Hero;
    public readonly Heard Got = new();
    public readonly List<(string name, object? body)> ToLua = new();
    /// <summary>
    /// Held in a field because Dispose has to remove the same delegate that was added; a fresh
    /// lambda there would match nothing.
    /// </summary>
    readonly Action<string, object?> onLua;
    public SearchPathRobot Move => SearchPathRobot.ins;
    public AutoFightRobot Fight => AutoFightRobot.ins;

    public sealed class Heard() : Mediator("RobotHeard")
    {
        public readonly List<(string name, object? body)> All = new();
        public override IEnumerable<string> ListNotificationInterests() =>
        [
            NoticeConst.AUTO_MOVE_STATE_CHANGE, NoticeConst.CS_PLAYER_STOP_MOVE, NoticeConst.CHARACTER_CLICKED, NoticeConst.AUTO_FIGHT_STATE_CHANGE,
            NoticeConst.SC_RAID_QUERY_TARGET_POS, NoticeConst.WANT_USE_SKILL_BY_ID, NoticeConst.PLAYER_EXECUTE_HAND_CONTROL,
        ];
        public override void HandleNotification(INotification n) => All.Add((n.Name, n.Body));
        public List<object?> Bodies(string name) => All.Where(a => a.name == name).Select(a => a.body).ToList();
        /// <summary>
        /// The bodies are unboxed, so a state notice with a null body throws here instead of being
        /// skipped.
        /// </summary>
        public int[] States => All.Where(a => a.name == NoticeConst.AUTO_MOVE_STATE_CHANGE).Select(a => (int)a.body!).ToArray();
    }

    public RobotWorld()
    {
        // Stub answers for the script calls: the hero's id 7 is the one id that cannot be
        // attacked, the target sort hands its list back unchanged, and a button place with no
        // entry gives skill 0. Follow and SkillPlaces are globals, so a later W.Run can change
        // them.
        W.Run(FieldMap.MapRow + """

            Follow = false
            function LuaPort_GetTeamFollowState() return Follow end
            function LuaPort_CheckCanBeAttack(id) return id ~= 7 end
            function LuaPort_GetSearchTargetSort(t, add) return t end
            SkillPlaces = {}
            function LuaPort_GetSkillIDBySkillBtnPlace(place) return SkillPlaces[place] or 0 end
            """);
        var b = GameDataManager.Inst.playerBaseData;
        b.mapId = 2;
        b.userId = 7;
        FieldMap.Load();
        W.Module.mapId = 2;
        W.Module.mapInfo = MapConfigUtil.GetMapItemCfg(2);
        Hero = FieldMap.Walker<HeroCharacter>(new CCharacterInfo_Fight_Hero { id = 7, type = 1, moveSpeed = 6, hp = 10 }, 20, 20);
        W.Module.hero = Hero;
        W.Module.things[7] = Hero;
        Move.Init();
        Fight.Init();
        // Registered after both Init calls, so notices sent during those are not in the record,
        // while those of the two frames stepped below are.
        AppFacade.instance!.RegisterMediator(Got);
        onLua = (n, body) => ToLua.Add((n, body));
        LuaFacade.Sent += onLua;
        Step(2);
    }

    public void Step(int frames = 1) => W.Fx.Host.Step(1f / 30f, frames);

    public bool StepUntil(Func<bool> done, int maxFrames = 900)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. It
        // is asked again for the result and must therefore bear repeated calls. The default of 900
        // frames is 30 seconds of game time.
        for (int i = 0; i < maxFrames && !done(); i++) Step();
        return done();
    }

    public Vector3 HeroAt => Hero.cacheTransform.Position;

    public void Send(string name, object? body = null) => AppFacade.instance!.SendNotification(name, body);

    /// <summary>
    /// Equals compares boxed values with their type: a body of 1 sent as uint does not match an int
    /// 1.
    /// </summary>
    public int LuaCount(string name, object? body) => ToLua.Count(n => n.name == name && Equals(n.body, body));

    public FightCharacter Monster(uint id, float x, float z, int hp = 100) =>
        FieldMap.Walker<DummyCharacter>(new CCharacterInfo_Fight { id = id, type = CharacterType.Monster, tmpId = 501, hp = hp, moveSpeed = 3 }, x, z);

    public void Dispose()
    {
        LuaFacade.Sent -= onLua;
        AppFacade.instance?.RemoveMediator(Got.MediatorName);
        W.Dispose();
    }
}
