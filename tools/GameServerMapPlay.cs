using System.Numerics;
using Engine;
using Tools.Content.Maps;
using Tools.Packer;

namespace Tools;

/// <summary>
/// One session's map: monsters and a few other players announced after the hero's entry, walked on the map's
/// navigation mesh with move messages, and the hero's own moves answered. No rules beyond what the messages need.
/// </summary>
public sealed partial class GameServerMapPlay : IDisposable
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
        public DateTime sets, arrives, nextAttack;
        public long hp = GameServerSkill.MonsterHp;
        /// <summary>Where it stands now: on the way from pos to to.</summary>
        public Vector3 At(DateTime now)
        {
            if (now >= arrives || arrives <= sets) return to;
            float t = (float)((now - sets).TotalSeconds / (arrives - sets).TotalSeconds);
            return Vector3.Lerp(pos, to, Math.Clamp(t, 0f, 1f));
        }
    }

    static readonly Dictionary<string, (NavMesh? mesh, MapRecipe? recipe)> maps = new();
    readonly GameServerSession session;
    readonly NavMesh? mesh;
    readonly MapRecipe? recipe;
    readonly List<Mover> movers = new();
    readonly Random rng;
    readonly Timer timer;
    readonly object gate = new();
    // the hero's last known place and the path it set off on from there, at its speed
    Vector3 heroFrom;
    readonly List<Vector3> heroPath = new();
    DateTime heroSet;
    const float HeroSpeed = 5.5f;

    /// <summary>The moves the server sent, for the log and the tests.</summary>
    public int MovesSent;

    public GameServerMapPlay(GameServerSession session, string mapName, Vector3 entry, int seed = 1, FightRules? rules = null, long heroHp = -1)
    {
        this.session = session;
        this.rules = rules ?? new FightRules();
        hostile = mapName != "City";
        this.heroHp = heroHp;
        (mesh, recipe) = Map(mapName);
        rng = new Random(seed);
        heroFrom = entry;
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
            pos = P(m.pos), endPos = P(m.to), hp = (ulong)m.hp, maxHp = (ulong)GameServerSkill.MonsterHp, speed = Speed, angle = 0,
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
            if (!m.isPlayer && Fight(m, now)) continue;
            if (now < m.arrives || rng.Next(3) != 0) continue;
            var to = Sample(m.to + new Vector3(rng.NextSingle() * 10 - 5, 0, rng.NextSingle() * 10 - 5));
            if (to != null) Walk(m, to.Value, now);
        }
    }

    void Walk(Mover m, Vector3 to, DateTime now)
    {
        lock (gate)
        {
            m.pos = m.At(now);
            m.to = to;
            m.sets = now;
            m.arrives = now + TimeSpan.FromSeconds(Vector3.Distance(m.pos, m.to) / Speed + 0.5);
        }
        session.SendFrame(MoveNtfId, new map.MoveNtf { playerID = m.id, fromPos = P(m.pos), endPos = P(to), moveStatus = 1, returnCode = 0 });
        Interlocked.Increment(ref MovesSent);
    }

    /// <summary>The hero's move request: accepted and echoed as a move of the hero.</summary>
    public void OnHeroMove(map.MoveReq req)
    {
        if (HeroDead) return;
        var end = req.path.Count > 0 ? req.path[^1] : req.pos;
        if (end == null) return;
        lock (gate)
        {
            heroFrom = req.pos != null ? new Vector3(req.pos.x, 0, req.pos.y) : HeroAt();
            heroSet = DateTime.UtcNow;
            heroPath.Clear();
            foreach (var p in req.path) heroPath.Add(new Vector3(p.x, 0, p.y));
        }
        session.SendFrame(MoveNtfId, new map.MoveNtf { playerID = HeroId, fromPos = req.pos, endPos = end, moveStatus = req.moveStatus, returnCode = 0 });
    }

    /// <summary>The hero's jump request: a jump point of this map is granted and the hero lands at its far end.</summary>
    public void OnHeroJump(map.JumpReq req)
    {
        var jump = recipe?.jumps.FirstOrDefault(j => j.id == req.id && j.to is { Length: 2 });
        if (jump != null) Place(new Vector3(jump.to![0], 0, jump.to[1]));
        session.SendFrame(GameServerMap.JumpNtfId, new map.JumpNtf { returnCode = jump != null ? 0u : 1u, playerID = HeroId, id = req.id });
    }

    public void OnHeroStop(map.StopRunNew req)
    {
        if (req.pos != null) Place(new Vector3(req.pos.x, 0, req.pos.y));
    }

    void Place(Vector3 at)
    {
        lock (gate)
        {
            heroFrom = at;
            heroPath.Clear();
        }
    }

    /// <summary>Where the hero is now by its last request: that far along its path at its speed.</summary>
    public Vector3 HeroAt()
    {
        lock (gate)
        {
            float left = (float)(DateTime.UtcNow - heroSet).TotalSeconds * HeroSpeed;
            var at = heroFrom;
            foreach (var corner in heroPath)
            {
                float d = Vector3.Distance(at, corner);
                if (d >= left) return d <= 0 ? corner : Vector3.Lerp(at, corner, left / d);
                left -= d;
                at = corner;
            }
            return at;
        }
    }

    public void Dispose() => timer.Dispose();
}
