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
    const float Speed = 3f;

    sealed class Mover
    {
        public uint id;
        public Vector3 pos, to;
        public bool isPlayer;
        public DateTime arrives;
    }

    static readonly Dictionary<string, NavMesh?> meshes = new();
    readonly GameServerSession session;
    readonly NavMesh? mesh;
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
        mesh = Mesh(mapName);
        rng = new Random(seed);
        heroPos = entry;
        for (uint i = 0; i < 6; i++)
        {
            var at = Sample(entry + new Vector3(rng.NextSingle() * 16 - 8, 0, rng.NextSingle() * 16 - 8)) ?? entry;
            var m = new Mover { id = (i < 4 ? 600001u : 700001u) + i, pos = at, to = at, isPlayer = i >= 4 };
            movers.Add(m);
            session.SendFrame(EnterNtfId, new map.EnterNtf { player = Role(m) });
        }
        timer = new Timer(_ => Tick(), null, 1000, 1000);
    }

    static NavMesh? Mesh(string mapName)
    {
        lock (meshes)
        {
            if (meshes.TryGetValue(mapName, out var m)) return m;
            try
            {
                var dir = SamplePack.SamplesDir;
                m = dir == null ? null : new NavMesh(new MapBuild(MapRecipe.Load(dir, mapName)).NavMesh());
            }
            catch (Exception e) when (e is IOException or InvalidDataException) { m = null; }
            return meshes[mapName] = m;
        }
    }

    Vector3? Sample(Vector3 near)
    {
        if (mesh == null) return null;
        lock (gate) return mesh.SamplePosition(near, out var hit, 6, -1) ? hit.position : null;
    }

    static role.Position P(Vector3 v) => new() { x = v.X, y = v.Z };

    role.ThinRole Role(Mover m) => new()
    {
        id = m.id, objectType = m.isPlayer ? 1u : 3u, typeID = m.isPlayer ? 0u : MonsterTypeId, pro = 71, sex = 1, level = 10,
        name = System.Text.Encoding.UTF8.GetBytes(m.isPlayer ? "玩家" + m.id % 100 : "Goblin"),
        pos = P(m.pos), endPos = P(m.to), hp = 100, maxHp = 100, speed = Speed, angle = 0,
    };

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
