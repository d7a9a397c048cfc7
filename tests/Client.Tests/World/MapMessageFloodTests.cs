/*
 * A real local server sends ten thousand map messages to a client in a MapWorld, some well formed,
 * some cut short and some plain junk. Valid builds a message of the right type with odd contents,
 * Body decides whether it goes out whole, cut or replaced by junk, and the test picks the message
 * id and steps frames between batches. Afterwards the hero enters again and a new monster arrives,
 * which shows that messages are still applied. The random helpers share one seeded generator, so
 * the order of their calls determines the flood.
 */
using ConfigData;
using Engine;
using Protocol;
using Tools;

namespace Client.Tests.World;

/// <summary>
/// A live server floods the client on a map with random, truncated and hostile map messages: the client stays
/// connected, frames keep running and a well-formed message after the flood is applied.
/// </summary>
public class MapMessageFloodTests
{
    /// <summary>
    /// With one step for every 20 messages, the flood runs over 500 calls to Step.
    /// </summary>
    const int Count = 10_000;
    const uint Hero = 10001;

    /// <summary>
    /// Ids are drawn evenly from this list. An id added here also needs a case in Valid, since the
    /// default there builds a FilterNtf body.
    /// </summary>
    static readonly ushort[] Ids =
    [
        NetConst.MSG_GC_MAP_SELF_ENTER, NetConst.MSG_GC_MAP_RECONNECT, NetConst.MSG_GC_MAP_ENTER_NTF, NetConst.MSG_GC_MAP_QUIT_NTF,
        NetConst.MSG_DOUBLE_MAP_REFRESH_OBJ, NetConst.MSG_GC_MAP_REVIVE_NTF, NetConst.MSG_GC_MAP_MOVE_NTF, NetConst.MSG_GC_MAP_STOP_RUN_NTF,
        NetConst.MSG_GC_MAP_MOVE_TO_POS_NTF, NetConst.MSG_GC_MAP_FORCE_STOP_WALK, NetConst.MSG_GC_MAP_FORCE_SYN_POS,
        NetConst.MSG_DOUBLE_CHANGE_ANGLES, NetConst.MSG_GC_MAP_JUMP_NTF, NetConst.MSG_GC_MAP_FILTER_NTF,
    ];

    /// <summary>
    /// Mixes values that are not finite, finite values far outside a map, and ordinary places, so
    /// that both the finite check and the range handling of the client are exercised.
    /// </summary>
    static readonly float[] Coords = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -1e30f, 0, 6, 12, 18, -3];

    /// <summary>
    /// About one value in three comes from the table and the rest lie from 0 up to 24, so many
    /// messages are plausible enough to get past early checks.
    /// </summary>
    static float Coord(Random rng) => rng.Next(3) == 0 ? Coords[rng.Next(Coords.Length)] : (float)(rng.NextDouble() * 24);
    /// <summary>
    /// One position in eight is null, which leaves the field out of the encoded message.
    /// </summary>
    static role.Position? Pos(Random rng) => rng.Next(8) == 0 ? null : new role.Position { x = Coord(rng), y = Coord(rng) };
    /// <summary>The hero, a few repeated ids (duplicates), nobody, unknown and extreme ids.</summary>
    static uint Id(Random rng) => rng.Next(6) switch { 0 => Hero, 1 => 0, 2 => uint.MaxValue, 3 => (uint)rng.Next(), _ => 300 + (uint)rng.Next(6) };

    /// <summary>
    /// A role's position is never null here, though its coordinates may be wild. Health and maximum
    /// are drawn separately from 0 to 19, so health can exceed the maximum and both can be zero.
    /// Half the roles use type 501, which the test puts into the monster table; the others get a
    /// random type.
    /// </summary>
    static role.ThinRole Role(Random rng, uint id) => new()
    {
        id = id, objectType = (uint)rng.Next(12), typeID = rng.Next(2) == 0 ? 501 : (uint)rng.Next(), pos = Pos(rng) ?? new role.Position(),
        hp = (ulong)rng.Next(20), maxHp = (ulong)rng.Next(20), angle = Coord(rng), name = rng.Next(3) == 0 ? [] : "x"u8.ToArray(),
    };

    /// <summary>
    /// The result is valid in form only: it encodes as the message type that belongs to the id,
    /// while its ids, places and optional parts may be nonsense. FilterNtf is the default case.
    /// </summary>
    static object Valid(Random rng, ushort id)
    {
        switch (id)
        {
            case NetConst.MSG_GC_MAP_SELF_ENTER or NetConst.MSG_GC_MAP_RECONNECT:
                // The map id is 1, 2 or 3, so a flood message can really move the client to
                // another map.
                var s = new map.SelfEnter { pos = Pos(rng) ?? new role.Position(), mapID = (uint)rng.Next(1, 4), lineNO = 1, hp = 100, mapGID = 1, synCount = (uint)rng.Next() };
                // Adds zero to three roles. Their ids are drawn separately, so one list can hold
                // the hero or the same id twice.
                for (int i = rng.Next(4); i > 0; i--) s.players.Add(Role(rng, Id(rng)));
                return s;
            case NetConst.MSG_GC_MAP_ENTER_NTF: return new map.EnterNtf { player = rng.Next(8) == 0 ? null : Role(rng, Id(rng)) };
            case NetConst.MSG_GC_MAP_QUIT_NTF: return new map.QuitNtf { playerID = Id(rng) };
            case NetConst.MSG_DOUBLE_MAP_REFRESH_OBJ: return new map.Refresh { objID = Id(rng), player = rng.Next(8) == 0 ? null : Role(rng, Id(rng)) };
            case NetConst.MSG_GC_MAP_REVIVE_NTF: return new map.ReviveNtf { player = rng.Next(8) == 0 ? null : Role(rng, Id(rng)) };
            case NetConst.MSG_GC_MAP_MOVE_NTF:
                // A quarter of the moves draw a return code from 0 to 8; the rest carry 0. Start
                // and end are drawn separately and either may be missing.
                return new map.MoveNtf { playerID = Id(rng), fromPos = Pos(rng), endPos = Pos(rng), moveStatus = (uint)rng.Next(4), returnCode = rng.Next(4) == 0 ? (uint)rng.Next(9) : 0 };
            case NetConst.MSG_GC_MAP_STOP_RUN_NTF: return new map.StopRunNtf { playerID = Id(rng), pos = Pos(rng) };
            // One angle in three is 9999999, a finite value far beyond a full turn; the rest come
            // from Coord and may be NaN or infinite.
            case NetConst.MSG_GC_MAP_MOVE_TO_POS_NTF: return new map.MoveToPosNtf { playerID = Id(rng), pos = Pos(rng), angle = rng.Next(3) == 0 ? 9999999f : Coord(rng) };
            case NetConst.MSG_GC_MAP_FORCE_STOP_WALK: return new map.ForceStopWalk { playerID = Id(rng), pos = Pos(rng) };
            case NetConst.MSG_GC_MAP_FORCE_SYN_POS: return new map.ForceSynPos { playerID = Id(rng), pos = Pos(rng), synCount = (uint)rng.Next() };
            case NetConst.MSG_DOUBLE_CHANGE_ANGLES: return new map.changeAngles { id = Id(rng), angles = Coord(rng) };
            case NetConst.MSG_GC_MAP_JUMP_NTF: return new map.JumpNtf { playerID = Id(rng), id = (uint)rng.Next(3), returnCode = rng.Next(4) == 0 ? 1u : 0 };
            default: return new map.FilterNtf { excludeFlags = rng.Next(2) == 0 ? 0 : (uint)rng.Next() };
        }
    }

    /// <summary>
    /// A quarter of the bodies are 0 to 39 random bytes, a quarter are a cut message and half are
    /// whole. The cut keeps between zero bytes and the full length: a 10-byte message is sent with
    /// 0 to 10 bytes, so an empty body and an uncut one are both possible.
    /// </summary>
    static byte[] Body(Random rng, ushort id)
    {
        switch (rng.Next(4))
        {
            case 0: var junk = new byte[rng.Next(40)]; rng.NextBytes(junk); return junk;
            case 1: var full = ProtoCodec.Encode(Valid(rng, id)); return full[..rng.Next(full.Length + 1)];
            default: return ProtoCodec.Encode(Valid(rng, id));
        }
    }

    [Fact]
    public void A_flood_of_random_and_hostile_map_messages_leaves_the_client_connected_and_applying_messages()
    {
        using var w = new MapWorld();
        // Junk and cut bodies can fail to decode, so this log text is announced to the fixture
        // before the flood starts.
        w.Fx.Expect("Deserialize Error");
        // Gives the flood real data to hit: monster type 501 with its model row, and one jump
        // under key 1. Jump messages draw ids 0 to 2, so some name a jump that exists and others
        // do not.
        w.Run("""
            DB.map[1].jump = { [1] = { pos = { 8, 0, 8 }, radius = 1, heroTempId = 1, path = { { linkPos = { 12, 0, 12 }, speed = 10, actionId = 1 } } } }
            DB.monster = { [501] = { resID = 61 } } DB.monsterRes = { [61] = { modelResID = 1, name = 'Slime' } }
            """);
        ((Dictionary<int, herotemplate>)ConfigManager.dbCache[typeof(herotemplate)])[14] = new herotemplate { id = 14, modelH = 1.8f, Scale = 1, radius = 0.5f };
        new MainCityModuleGroup().Init();
        GameScene.instance.dicInfo[10] = new GameSceneInfo { id = 10, mainModule = ModuleName.MainCityModule };
        GameScene.instance.dicSceneLayer[0] = 10;
        var proxy = AppFacade.instance!.GetProxy<MainCityModuleProxy>(MainCityModuleProxy.NAME)!;
        // The module's running coroutines are stopped first, so that the proxy's character
        // creation is the one started here and does not run beside an earlier one.
        w.Module.StopAllCoroutines();
        w.Module.StartCoroutine(proxy.UpdateCreateCharacter());
        // The test is synchronous because it steps the frames itself, so it blocks until the
        // server has started.
        var server = GameServer.StartAsync().GetAwaiter().GetResult();
        try
        {
            var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
            net.Connect(server.Url);
            Assert.True(w.StepUntil(() => net.isConnected && server.Sessions.Count == 1), "no connection");
            var session = server.Sessions.Single();
            var enter = new map.SelfEnter { pos = new role.Position { x = 12, y = 12 }, mapID = 1, lineNO = 1, hp = 100, mapGID = 1 };

            // Sends a well-formed entry and waits for a new end notice. The count is taken before
            // sending, so the helper also works after earlier entries, including those caused by
            // the flood.
            void EnterMap()
            {
                int ends = w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count;
                session.SendFrame(NetConst.MSG_GC_MAP_SELF_ENTER, enter);
                Assert.True(w.StepUntil(() => w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count > ends), "the map was not entered");
            }
            EnterMap();

            // A fixed seed gives the same flood on each run, so a failure can be repeated.
            var rng = new Random(23);
            for (int i = 0; i < Count; i++)
            {
                var id = Ids[rng.Next(Ids.Length)];
                session.SendFrame(id, Body(rng, id));
                // Messages go out in batches between steps, so several can be waiting when the
                // client runs a frame. The first step comes right after the first message.
                if (i % 20 == 0) w.Step();
            }

            // the flood may have moved the client to another map: a well-formed entry, then a well-formed arrival
            EnterMap();
            int frame = Time.FrameCount;
            var arrival = new role.ThinRole { id = 999, objectType = 3, typeID = 501, pos = new role.Position { x = 6, y = 6 }, hp = 10, maxHp = 10, name = [] };
            session.SendFrame(NetConst.MSG_GC_MAP_ENTER_NTF, new map.EnterNtf { player = arrival });
            // Id 999 is outside the repeated ids 300 to 305, and type 501 has a table row, so its
            // appearance in the registry points to this message.
            Assert.True(w.StepUntil(() => w.Module.thingsContainer.ContainCharacter(999)), "the arrival after the flood was not applied");
            Assert.True(net.isConnected);
            Assert.True(Time.FrameCount > frame);
            Assert.NotNull(MainCityModule.GetHero());
            // no hostile message left a character with a non-finite place, turn or size
            foreach (var c in w.Module.thingsContainer.dicCharacters.Values)
            {
                var t = c.cacheTransform;
                // A NaN or an infinity in one component carries through the addition, so a finite
                // sum means that each component is finite.
                Assert.True(float.IsFinite(t.Position.X + t.Position.Y + t.Position.Z), c.id + " at " + t.Position);
                Assert.True(float.IsFinite(t.Rotation.X + t.Rotation.Y + t.Rotation.Z + t.Rotation.W), c.id + " turned " + t.Rotation);
                Assert.True(float.IsFinite(t.LossyScale.X + t.LossyScale.Y + t.LossyScale.Z), c.id + " sized " + t.LossyScale);
            }
        }
        finally
        {
            // The connections are static state and are reset before the server goes away. Both
            // happen in finally, so a failed check does not leave a live connection for the next
            // test.
            GameNetWork.ResetAll();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
