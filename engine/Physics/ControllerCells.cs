using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Character controllers by the cells of a coarse grid over the ground plane that their capsules' boxes cover, so
/// that a controller's move finds the few whose boxes meet its own in a crowd without looking at every one. A
/// controller is placed again whenever its pose is set (it changes cells now and then; its box, kept in its nodes,
/// every time). Cells share a fixed set of buckets, each a chain
/// of nodes from one pool kept large enough for the controllers there are, so a crowd roaming a map allocates
/// nothing, however it gathers.
/// </summary>
internal sealed class ControllerCells
{
    const float Size = 4f;
    const int Buckets = 2048;   // a power of two

    // a controller in one cell: the chain of its bucket (next), the chain of the controller's own nodes (own), and
    // its box as last placed, so that a look passes over those it misses without reading them
    struct Node { public Collider c; public int next, own; public Vector3 min, max; }

    readonly int[] heads = NewHeads();
    Node[] nodes = new Node[64];
    int free = -1, fresh;   // the chain of freed nodes; the nodes never used start at fresh

    static int[] NewHeads()
    {
        var h = new int[Buckets];
        Array.Fill(h, -1);
        return h;
    }

    const int MaxSpan = 8;         // cells a side; a wider box (a giant, or a pose far out or not a number) is kept apart
    const float Limit = 1 << 28;   // cell indices stay far from overflow
    readonly List<Collider> wide = new();   // controllers met by every look

    static int Cell(float v)
    {
        float f = MathF.Floor(v / Size);
        return f >= Limit ? (int)Limit : f <= -Limit ? -(int)Limit : float.IsNaN(f) ? 0 : (int)f;
    }

    static bool Wide(in JBoundingBox box, int x0, int z0, int x1, int z1) =>
        !float.IsFinite(box.Min.X) || !float.IsFinite(box.Min.Z) || !float.IsFinite(box.Max.X) || !float.IsFinite(box.Max.Z)
        || x1 - x0 >= MaxSpan || z1 - z0 >= MaxSpan;
    static int Bucket(int x, int z) => (x * 73856093 ^ z * 19349663) & (Buckets - 1);

    /// <summary>Room for this many controllers of a cell or four each (a capsule no wider than a cell).</summary>
    public void Reserve(int controllers)
    {
        int want = controllers * 4 + 16;
        if (want > nodes.Length) Array.Resize(ref nodes, Math.Max(want, nodes.Length * 2));
    }

    public void Place(Collider c, in JBoundingBox box)
    {
        c.cellMin = box.Min;
        c.cellMax = box.Max;
        int x0 = Cell(box.Min.X), z0 = Cell(box.Min.Z), x1 = Cell(box.Max.X), z1 = Cell(box.Max.Z);
        if (Wide(box, x0, z0, x1, z1))
        {
            if (c.inCells && c.inWide) return;
            Remove(c);
            wide.Add(c);
            c.inWide = c.inCells = true;
            return;
        }
        if (c.inCells && !c.inWide && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1)
        {
            for (int n = c.cellNode; n >= 0; n = nodes[n].own) { nodes[n].min = box.Min; nodes[n].max = box.Max; }
            return;
        }
        Remove(c);
        c.cellNode = -1;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int n = NewNode();
                ref int head = ref heads[Bucket(x, z)];
                ref var node = ref nodes[n];
                node.c = c;
                node.next = head;
                node.own = c.cellNode;
                node.min = box.Min;
                node.max = box.Max;
                head = n;
                c.cellNode = n;
            }
        (c.cellX0, c.cellZ0, c.cellX1, c.cellZ1) = (x0, z0, x1, z1);
        c.inCells = true;
    }

    int NewNode()
    {
        if (free >= 0) { int n = free; free = nodes[n].next; return n; }
        if (fresh == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        return fresh++;
    }

    public void Remove(Collider c)
    {
        if (!c.inCells) return;
        c.collectStamp = 0;   // a stamp from before the count wrapped never matches a later look
        if (c.inWide)
        {
            int i = wide.IndexOf(c);
            wide[i] = wide[^1];
            wide.RemoveAt(wide.Count - 1);
            c.inWide = c.inCells = false;
            return;
        }
        for (int z = c.cellZ0; z <= c.cellZ1; z++)
            for (int x = c.cellX0; x <= c.cellX1; x++)
            {
                // one node of the collider's for each of its cells, in that cell's bucket
                ref int link = ref heads[Bucket(x, z)];
                while (link >= 0 && !ReferenceEquals(nodes[link].c, c)) link = ref nodes[link].next;
                if (link < 0) continue;
                int n = link;
                link = nodes[n].next;
                nodes[n].c = null!;
                nodes[n].next = free;
                free = n;
            }
        c.cellNode = -1;
        c.inCells = false;
    }

    public void Clear()
    {
        wide.Clear();
        Array.Fill(heads, -1);
        Array.Clear(nodes);
        free = -1;
        fresh = 0;
    }

    int stamp;

    /// <summary>
    /// Appends the controllers whose boxes (as last placed) meet the box, once each: those in the cells it covers,
    /// and the wide ones.
    /// </summary>
    public void Collect(Vector3 lo, Vector3 hi, List<Collider> into)
    {
        if (++stamp == 0) { ClearStamps(); stamp = 1; }
        foreach (var c in wide) Take(c, lo, hi, into);
        int x0 = Cell(lo.X), z0 = Cell(lo.Z), x1 = Cell(hi.X), z1 = Cell(hi.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > Buckets)
        {
            // a box over more cells than there are buckets: every controller once, by its own cells
            for (int b = 0; b < Buckets; b++)
                for (int n = heads[b]; n >= 0; n = nodes[n].next)
                {
                    var c = nodes[n].c;
                    if (c.cellX1 < x0 || c.cellX0 > x1 || c.cellZ1 < z0 || c.cellZ0 > z1) continue;
                    Take(c, lo, hi, into);
                }
            return;
        }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int n = heads[Bucket(x, z)]; n >= 0; n = nodes[n].next)
                {
                    ref var node = ref nodes[n];
                    if (!Meets(node.min, node.max, lo, hi)) continue;
                    var c = node.c;
                    // a bucket holds other cells too; a controller is taken in its first cell that the box covers
                    if (Math.Max(c.cellX0, x0) != x || Math.Max(c.cellZ0, z0) != z || x > c.cellX1 || z > c.cellZ1) continue;
                    // the node's box is the controller's as placed: met already
                    if (c.collectStamp == stamp) continue;
                    c.collectStamp = stamp;
                    into.Add(c);
                }
    }

    // once a look (two of its cells may share a bucket), and only when its box meets the look's
    void Take(Collider c, Vector3 lo, Vector3 hi, List<Collider> into)
    {
        if (c.collectStamp == stamp) return;
        c.collectStamp = stamp;
        if (Meets(c.cellMin, c.cellMax, lo, hi)) into.Add(c);
    }

    // all lanes at once (the fourth zero on both sides); a lane not a number meets nothing, as float by float
    static bool Meets(Vector3 min, Vector3 max, Vector3 lo, Vector3 hi) =>
        Vector128.LessThanOrEqualAll(min.AsVector128(), hi.AsVector128()) && Vector128.GreaterThanOrEqualAll(max.AsVector128(), lo.AsVector128());

    void ClearStamps()
    {
        foreach (var c in wide) c.collectStamp = 0;
        for (int i = 0; i < fresh; i++) if (nodes[i].c is { } c) c.collectStamp = 0;
    }
}
