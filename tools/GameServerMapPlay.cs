using System.Numerics;
using Engine;
using Tools.Content.Maps;
using Tools.Packer;

namespace Tools;

/// <summary>
/// One session's map: monsters and a few other players announced after the hero's entry, walked on the map's
/// navigation mesh with move messages, and the hero's own moves answered. No rules beyond what the messages need.
/// </summary>
public sealed class GameServerMapPlay : IDisposable
{
    public const ushort EnterNtfId = 2002, MoveReqId = 2003, MoveNtfId = 2005, QuitNtfId = 2006, StopRunNewId = 3454;
    public const uint HeroId = 10001, MonsterTypeId = 1001;
    /// <summary>The field's gatekeeper: an NPC (object type 4) standing near the entry point.</summary>
    public const uint NpcId = 800001, NpcTypeId = 160000001;
    public static readonly Vector3 FieldNpcAt = new(56, 0, 60);
    const float Speed = 3f;

    sealed class Mover
    {
        public uint id;
        public Vector3 pos, to;
        public bool isPlayer;
        public DateTime arrives;
    }

    static readonly Dictionary<string, (NavMesh? mesh, MapRecipe? recipe)> maps = new();
    readonly GameServerSession session;
    readonly NavMesh? mesh;
    readonly MapRecipe? recipe;
    readonly List<Mover> movers = new();
    readonly Random rng;
    readonly Timer timer;
    readonly object gate = new();
    public Vector3 heroPos;

    /// <summary>The moves the server sent, for the log and the tests.</summary>
    public int MovesSent;

    public GameServerMapPlay(GameServerSession session, string mapName, Vector3 entry, int seed = 1)
    {
        this.session = session;
        (mesh, recipe) = Map(mapName);
        rng = new Random(seed);
        heroPos = entry;
        for (uint i = 0; i < 6; i++)
        {
            var at = Sample(entry + new Vector3(rng.NextSingle() * 16 - 8, 0, rng.NextSingle() * 16 - 8)) ?? entry;
            var m = new Mover { id = (i < 4 ? 600001u : 700001u) + i, pos = at, to = at, isPlayer = i >= 4 };
            movers.Add(m);
            session.SendFrame(EnterNtfId, new map.EnterNtf { player = Role(m) });
        }
        if (mapName == "Field")
            session.SendFrame(EnterNtfId, new map.EnterNtf { player = new role.ThinRole
            {
                id = NpcId, objectType = 4, typeID = NpcTypeId, pos = P(FieldNpcAt), endPos = P(FieldNpcAt), angle = 0,
                name = System.Text.Encoding.UTF8.GetBytes("Gatekeeper"), hp = 1, maxHp = 1,
            } });
        timer = new Timer(_ => Tick(), null, 1000, 1000);
    }

    static (NavMesh?, MapRecipe?) Map(string mapName)
    {
        lock (maps)
        {
            if (maps.TryGetValue(mapName, out var m)) return m;
            try
            {
                var dir = SamplePack.SamplesDir;
                var recipe = dir == null ? null : MapRecipe.Load(dir, mapName);
                m = (recipe == null ? null : new NavMesh(new MapBuild(recipe).NavMesh()), recipe);
            }
            catch (Exception e) when (e is IOException or InvalidDataException) { m = (null, null); }
            return maps[mapName] = m;
        }
    }

    Vector3? Sample(Vector3 near)
    {
        if (mesh == null) return null;
        lock (gate) return mesh.SamplePosition(near, out var hit, 6, -1) ? hit.position : null;
    }

    static role.Position P(Vector3 v) => new() { x = v.X, y = v.Z };

    /// <summary>
    /// The first player carries a sword and wings, the second rides a horse with the other sword; each wears its own
    /// body (the blue and the third figure), so neither looks like the hero.
    /// </summary>
    public const uint ArmedPlayerId = 700005, RiderId = 700006, SwordId = 300001, OtherSwordId = 300002, WingId = 200001, HorseId = 100101,
        ArmedBodyId = 100602, RiderBodyId = 100603;

    role.ThinRole Role(Mover m)
    {
        var r = new role.ThinRole
        {
            id = m.id, objectType = m.isPlayer ? 1u : 3u, typeID = m.isPlayer ? 0u : MonsterTypeId, pro = 71, sex = 1, level = 10,
            name = System.Text.Encoding.UTF8.GetBytes(m.isPlayer ? "玩家" + m.id % 100 : "Goblin"),
            pos = P(m.pos), endPos = P(m.to), hp = 100, maxHp = 100, speed = Speed, angle = 0,
        };
        if (m.id == ArmedPlayerId) { r.weaponTypeID = SwordId; r.wingsSurface = WingId; r.fashionSurface = ArmedBodyId; }
        else if (m.id == RiderId) { r.weaponTypeID = OtherSwordId; r.isOnMounts = 1; r.mountsSurface = HorseId; r.fashionSurface = RiderBodyId; }
        return r;
    }

    /// <summary>Each second some movers that have arrived set off for a point near where they stand.</summary>
    void Tick()
    {
        var now = DateTime.UtcNow;
        Mover[] all;
        lock (gate) all = movers.ToArray();
        foreach (var m in all)
        {
            if (now < m.arrives || rng.Next(3) != 0) continue;
            m.pos = m.to;
            var to = Sample(m.pos + new Vector3(rng.NextSingle() * 10 - 5, 0, rng.NextSingle() * 10 - 5));
            if (to == null) continue;
            m.to = to.Value;
            m.arrives = now + TimeSpan.FromSeconds(Vector3.Distance(m.pos, m.to) / Speed + 0.5);
            session.SendFrame(MoveNtfId, new map.MoveNtf { playerID = m.id, fromPos = P(m.pos), endPos = P(m.to), moveStatus = 1, returnCode = 0 });
            Interlocked.Increment(ref MovesSent);
        }
    }

    /// <summary>The hero's move request: accepted and echoed as a move of the hero.</summary>
    public void OnHeroMove(map.MoveReq req)
    {
        var end = req.path.Count > 0 ? req.path[^1] : req.pos;
        if (end == null) return;
        heroPos = new Vector3(end.x, 0, end.y);
        session.SendFrame(MoveNtfId, new map.MoveNtf { playerID = HeroId, fromPos = req.pos, endPos = end, moveStatus = req.moveStatus, returnCode = 0 });
    }

    /// <summary>The hero's jump request: a jump point of this map is granted and the hero lands at its far end.</summary>
    public void OnHeroJump(map.JumpReq req)
    {
        var jump = recipe?.jumps.FirstOrDefault(j => j.id == req.id && j.to is { Length: 2 });
        if (jump != null) heroPos = new Vector3(jump.to![0], 0, jump.to[1]);
        session.SendFrame(GameServerMap.JumpNtfId, new map.JumpNtf { returnCode = jump != null ? 0u : 1u, playerID = HeroId, id = req.id });
    }

    public void OnHeroStop(map.StopRunNew req)
    {
        if (req.pos != null) heroPos = new Vector3(req.pos.x, 0, req.pos.y);
    }

    /// <summary>A killed character is no longer walked.</summary>
    public void Killed(uint id)
    {
        lock (gate) movers.RemoveAll(m => m.id == id);
    }

    public void Dispose() => timer.Dispose();
}
