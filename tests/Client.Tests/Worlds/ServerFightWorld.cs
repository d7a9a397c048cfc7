using System.Numerics;
using Client.Tests.Combat;
using Client.Tests.PlayerData;
using Engine;
using PBFightConfig;
using Protocol;
using Tools;
using Client.Tests.World;

namespace Client.Tests.Worlds;

/// <summary>
/// The map world with the hero scripts' player (7001), the skill world's sample skills and action rows, and a local
/// game server the client is connected to. <see cref="Enter"/> sends the map entry from the server: the registry
/// makes the hero and the characters in view from it, as the game does.
/// </summary>
public sealed class ServerFightWorld : IDisposable
{
    public const uint HeroId = 7001;
    /// <summary>Where the entry puts the hero: the middle of the yard.</summary>
    public static readonly Vector3 Spawn = new(12, 0, 12);

    public readonly MapWorld W = MapWorld.WithMapGroup();
    public readonly GameServer Server = GameServer.StartAsync().GetAwaiter().GetResult();
    public readonly GameNetWork Net;
    public readonly Dictionary<int, PBSkillActInfo> Rows = new();

    public ThingsContainer Things => W.Module.thingsContainer;
    public HeroCharacter Hero => Things.heroRole ?? throw new InvalidOperationException("the map was not entered");
    public UseSkillHelpControl Help => UseSkillHelpControl.Of(Hero);
    public PlayerSkillData Skills => GameDataManager.Inst.playerSkillData;
    public MainCityModuleProxy Proxy => AppFacade.instance!.GetProxy<MainCityModuleProxy>(MainCityModuleProxy.NAME)!;
    GameServerSession Session => Server.Sessions.Single();

    public ServerFightWorld()
    {
        // the hero scripts replace the map scripts' tables: the map rows are merged back
        W.Run("MapDB = DB");
        W.Run(HeroScripts.Source);
        W.Run("""
            for k, v in pairs(MapDB) do DB[k] = DB[k] or v end
            DB.monster = { [501] = { resID = 61 } } DB.monsterRes = { [61] = { modelResID = 1, name = 'Slime' } }
            DB.item = { [55] = { resID = 1 } }
            DB.preLoadBundle.proList[71] = {}
            Attackable = {}
            function LuaPort_CheckCanBeAttack(id) return Attackable[id] ~= false end
            PetArray = { 201000011 }
            -- the slash and the cancelable cast hold the global cooldown past a busy machine's round trips
            Post[101000001] = 30 Post[203000001] = 30
            Mounts = {}
            function LuaPort_GetAspectDisplayId(avatarType, cfgId) return 0 end
            function LuaPort_GetRoleAspectDisplayId(roleId, avatarType) return avatarType == MOUNTS and (Mounts[roleId] or 0) or 0 end
            """.Replace("MOUNTS", ((int)AvatarCellType.mounts).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        new GameDataManagerGroup().Init();
        // the record of the player comes from the scripts' values and the server's entry
        MainCityModuleProxy.heroInfo = null;
        Send("PLAYER_MODULE_INFO_CHANGE", W.Lua.DoString("return ModuleBody({}, {})", "body")[0]);
        SkillWorld.AddSampleSkills(Skills, Rows);
        new ControlUIGroup().Init();
        Net = GameNetWork.GetInstance(GameNetWork.NormalKey);
        Net.Connect(Server.Url);
        Until(() => Net.isConnected && Server.Sessions.Count == 1, "the connection");
    }

    /// <summary>A server character for the entry: a monster (3) or a player (1) at an offset from the hero's place.</summary>
    public static role.ThinRole Role(uint id, float dx, float dz, uint type = 3, ulong hp = (ulong)GameServerSkill.MonsterHp)
    {
        var r = MapWorld.Role(id, Spawn.X + dx, Spawn.Z + dz, type);
        r.hp = hp;
        r.maxHp = (ulong)GameServerSkill.MonsterHp;
        return r;
    }

    /// <summary>
    /// The server's entry into map 2 with <paramref name="inView"/> in view, then <paramref name="whileLoading"/> right
    /// behind it (the client reads them while the map loads); waits for the entry's end and the characters in view.
    /// </summary>
    public void Enter(role.ThinRole[] inView, params (ushort id, object msg)[] whileLoading)
    {
        var enter = new map.SelfEnter { pos = new role.Position { x = Spawn.X, y = Spawn.Z }, mapID = 2, lineNO = 1, hp = 500, synCount = 3, mapGID = 2 };
        enter.players.AddRange(inView);
        int ends = W.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count;
        Session.SendFrame(NetConst.MSG_GC_MAP_SELF_ENTER, enter);
        foreach (var (id, msg) in whileLoading) Session.SendFrame(id, msg);
        Until(() => W.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count > ends && Things.heroRole != null
            && inView.All(r => Things.ContainCharacter(r.id)), "the entry");
    }

    public void Enter(params role.ThinRole[] inView) => Enter(inView, []);

    /// <summary>A character the registry made from the server's frames.</summary>
    public FightCharacter Fighter(uint id) => Things.GetFightRole(id) ?? throw new InvalidOperationException(id + " is not on the map");

    /// <summary>Sends a frame from the server and waits until the client has read it (a round trip behind it).</summary>
    public void Push(ushort id, object msg)
    {
        Session.SendFrame(id, msg);
        bool back = false;
        NetEventDispatcher.EventCallBack mark = _ => back = true;
        Net.AddCallBack(9999, mark, typeof(map.CommonOP));
        Session.SendFrame(9999, new map.CommonOP { opType = 1 });
        Until(() => back, "frame " + id);
        Net.RemoveCallBack(9999, mark);
    }

    public void Send(string name, object? body = null) => AppFacade.instance!.SendNotification(name, body);

    public void Run(string lua) => W.Run(lua);

    public void Until(Func<bool> done, string what)
    {
        if (!W.Fx.Host.StepUntil(done, maxSteps: 20_000, maxWallSeconds: 30)) Assert.Fail("timed out waiting for " + what);
    }

    /// <summary>The frames the server got so far, after a round trip that flushes what the client sent before.</summary>
    public List<GameFrame> Frames()
    {
        byte[] mark = [8, 0xE7, 7];
        Net.Cs_Send(NetConst.MSG_CG_MAP_CANCEL_SKILL, new map.CancelSkillReq { skillTypeID = 999 });
        Until(() => Server.Received.Any(f => f.Id == NetConst.MSG_CG_MAP_CANCEL_SKILL && f.Payload.SequenceEqual(mark)), "the marker frame");
        var list = Server.Received.ToList();
        var at = list.FindLastIndex(f => f.Payload.SequenceEqual(mark));
        var result = list.Take(at).Where(f => !f.Payload.SequenceEqual(mark)).ToList();
        while (Server.Received.TryDequeue(out _)) { }
        return result;
    }

    public void Dispose()
    {
        PlayerSkillData.SkillConfigDic.Clear();
        GameNetWork.ResetAll();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        W.Dispose();
    }
}
