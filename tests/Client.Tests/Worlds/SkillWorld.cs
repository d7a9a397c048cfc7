/*
 * Connects a hero to a real local game server, so that a test can use a skill and check the frames
 * that reach the other end. The constructor gives the hero its identity, adds the sample skills,
 * starts the control group and then waits for the connection. From there a test places monsters,
 * steps with Until and reads the traffic with Frames, which also empties the server's queue. Skill
 * configurations, action rows and connections live in static tables, so Dispose must run before
 * another world is built.
 */
using System.Numerics;
using Client.Tests.PlayerData;
using Engine;
using PBFightConfig;
using Tools;
using Client.Tests.Combat;

namespace Client.Tests.Worlds;

/// <summary>
/// The hero world with the skill request group, a local game server the hero's connection talks to, sample skills
/// (a normal attack with its combo ids, a targeted strike, an aimed area skill, a pet-array skill) and action rows.
/// </summary>
public sealed class SkillWorld : IDisposable
{
    public const int Normal = 101000001, Strike = 201000001, Area = 202000001, Pet = 201000011, Cancelable = 203000001;
    public readonly HeroWorld W = new();
    /// <summary>
    /// Field initializers run in order before the constructor body, so the hero world exists first
    /// and the server is already listening when Connect takes its address.
    /// </summary>
    public readonly GameServer Server = GameServer.StartAsync().GetAwaiter().GetResult();
    public readonly GameNetWork Net;
    /// <summary>
    /// This same dictionary becomes the action row table, so a row that a test adds later is seen
    /// without another registration.
    /// </summary>
    public readonly Dictionary<int, PBSkillActInfo> Rows = new();

    public HeroCharacter Hero => W.Hero;
    public UseSkillHelpControl Help => UseSkillHelpControl.Of(Hero);

    public SkillWorld()
    {
        W.Send("PLAYER_MODULE_INFO_CHANGE", W.Body("{}, {}"));
        // The ids are assigned after the notice above, so its handlers cannot leave other values
        // in them. Base data, the record and the key in things all use 7001.
        W.Base.userId = 7001;
        W.Base.mapId = 2;
        W.Record.id = 7001;
        W.Record.type = CharacterType.Player;
        Hero.info = W.Record;
        Hero.skillControl = new SkillControl(Hero);
        // Keeps the hero and the module alive through a scene change, which would otherwise
        // destroy them with their scene.
        EngineObject.DontDestroyOnLoad(Hero.GameObject);
        EngineObject.DontDestroyOnLoad(MainCityModule.instance!.GameObject);
        MainCityModule.instance!.things[7001] = Hero;
        // An id missing from Attackable gives nil, and nil ~= false is true, so a monster can be
        // attacked until a test sets its entry to false. MountCalls stores tostring(showTip), so a
        // nil argument still takes a slot, as "nil".
        W.Run("""
            Attackable = {}
            function LuaPort_CheckCanBeAttack(id) return Attackable[id] ~= false end
            PetArray = { 201000011 }
            MountCalls = {}
            function LuaPort_ChangeMountsState(showTip) MountCalls[#MountCalls + 1] = tostring(showTip) end
            """);
        AddSampleSkills(W.Skills, Rows);
        new ControlUIGroup().Init();
        Net = GameNetWork.GetInstance(GameNetWork.NormalKey);
        Net.Connect(Server.Url);
        // Both ends are checked, since the client can count as connected before the server lists
        // the session.
        Until(() => Net.isConnected && Server.Sessions.Count == 1, "the connection");
        // Set last, because the wait above steps frames in which the hero could have moved.
        Hero.cacheTransform.Position = Vector3.Zero;
    }

    /// <summary>The sample skills' configurations, the hero's items of them, and <paramref name="rows"/> as the action rows.</summary>
    public static void AddSampleSkills(PlayerSkillData skills, Dictionary<int, PBSkillActInfo> rows)
    {
        // The combo ids lie 100 and 200 above the normal attack: 101000101 and 101000201.
        // Configurations go in before the loop below adds the items with the same ids.
        Config(Normal, c => { c.isNormalSkill = true; c.useDistance = 3; c.targetType = SkillTargetType.To_Target; });
        Config(Normal + 100, c => { c.isNormalSkill = true; c.useDistance = 3; });
        Config(Normal + 200, c => { c.isNormalSkill = true; c.useDistance = 3; });
        Config(Strike, c => { c.useDistance = 6; c.targetType = SkillTargetType.To_Target; });
        Config(Area, c => { c.useDistance = 6; c.targetType = SkillTargetType.To_Position; c.guideData.radius = 3; c.shapeGuide = true; });
        Config(Pet, c => { c.targetType = SkillTargetType.To_Self; });
        Config(Cancelable, c => { c.canCancel = true; c.targetType = SkillTargetType.To_Self; });
        foreach (var id in new[] { Normal, Normal + 100, Normal + 200, Strike, Area, Pet, Cancelable }) skills.AddSkillItem(id);
        ConfigManager.dbCache[typeof(PBSkillActInfo)] = rows;
        rows[SkillControl.FallbackActId] = TimelineRows.Row(TimelineRows.Section(0.3f));
    }

    public static void Config(int id, Action<SkillItemData> set)
    {
        // The callback fills the configuration before it is stored, and a second call for an id
        // replaces the first.
        var c = new SkillItemData(id);
        set(c);
        PlayerSkillData.SkillConfigDic[id] = c;
    }

    public FightCharacter Monster(uint id, Vector3 at)
    {
        var c = new GameObject("m" + id).AddComponent<DummyCharacter>();
        c.info = new CCharacterInfo_Fight { id = id, type = CharacterType.Monster, tmpId = 1, hp = 100 };
        c.cacheTransform.Position = at;
        // The id is the key, so a second monster with the same id takes the first one's place in
        // the registry.
        MainCityModule.instance!.things[id] = c;
        return c;
    }

    public void Until(Func<bool> done, string what)
    {
        // Whichever limit is hit first, 3000 steps or 10 seconds of real time, fails the test with
        // the name of what was awaited.
        if (!W.Fx.Host.StepUntil(done, maxSteps: 3000, maxWallSeconds: 10)) Assert.Fail("timed out waiting for " + what);
    }

    /// <summary>The frames the server got so far, after a round trip that flushes what the client sent before.</summary>
    public List<GameFrame> Frames()
    {
        int before = Server.Received.Count;
        Net.Cs_Send(NetConst.MSG_CG_MAP_CANCEL_SKILL, new map.CancelSkillReq { skillTypeID = 999 });
        // The payload is the request for skill 999 in protobuf form: 8 is the tag of field 1 as a
        // varint, and 0xE7, 7 reads as 103 + 7 * 128 = 999. Frames of one connection arrive in
        // order, so once the marker is in, everything sent before it is too. Tests must not use
        // 999 as a skill of their own.
        Until(() => Server.Received.Any(f => f.Id == NetConst.MSG_CG_MAP_CANCEL_SKILL && f.Payload.SequenceEqual(new byte[] { 8, 0xE7, 7 })), "the marker frame");
        var list = Server.Received.ToList();
        var marker = list.FindLastIndex(f => f.Payload.SequenceEqual(new byte[] { 8, 0xE7, 7 }));
        var result = list.Take(marker).Where(f => !f.Payload.SequenceEqual(new byte[] { 8, 0xE7, 7 })).ToList();
        // Emptying the queue makes the next call return just the newer frames, and keeps an old
        // marker from ending its wait early.
        while (Server.Received.TryDequeue(out _)) { }
        return result;
    }

    public void Dispose()
    {
        PlayerSkillData.SkillConfigDic.Clear();
        ConfigManager.dbCache.Remove(typeof(PBSkillActInfo));
        // The client's connections are reset before the server stops, and the hero world with its
        // host goes last.
        GameNetWork.ResetAll();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        W.Dispose();
    }
}
