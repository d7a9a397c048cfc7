using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Character controllers by the cells of a coarse grid over the ground plane that their capsules' boxes cover, so
/// that a controller's move finds the few near it in a crowd without looking at every one. A controller is placed
/// again whenever its pose is set (it changes cells now and then). Cells share a fixed set of buckets, each a chain
/// of nodes from one pool kept large enough for the controllers there are, so a crowd roaming a map allocates
/// nothing, however it gathers.
/// </summary>
internal sealed class ControllerCells
{
    const float Size = 4f;
    const int Buckets = 2048;   // a power of two

    struct Node { public Collider c; public int next; }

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
        int x0 = Cell(box.Min.X), z0 = Cell(box.Min.Z), x1 = Cell(box.Max.X), z1 = Cell(box.Max.Z);
        if (Wide(box, x0, z0, x1, z1))
        {
            if (c.inCells && c.inWide) return;
            Remove(c);
            wide.Add(c);
            c.inWide = c.inCells = true;
            return;
        }
        if (c.inCells && !c.inWide && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1) return;
        Remove(c);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int n = NewNode();
                ref int head = ref heads[Bucket(x, z)];
                nodes[n].c = c;
                nodes[n].next = head;
                head = n;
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

    /// <summary>Appends the controllers in the cells that the box covers, once each (from the first cell both share).</summary>
    public void Collect(Vector3 lo, Vector3 hi, List<Collider> into)
    {
        foreach (var c in wide)
            if (!into.Contains(c)) into.Add(c);
        int x0 = Cell(lo.X), z0 = Cell(lo.Z), x1 = Cell(hi.X), z1 = Cell(hi.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > Buckets)
        {
            // a box over more cells than there are buckets: every controller once, by its own cells
            for (int b = 0; b < Buckets; b++)
                for (int n = heads[b]; n >= 0; n = nodes[n].next)
                {
                    var c = nodes[n].c;
                    if (c.cellX1 < x0 || c.cellX0 > x1 || c.cellZ1 < z0 || c.cellZ0 > z1 || into.Contains(c)) continue;
                    into.Add(c);
                }
            return;
        }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int n = heads[Bucket(x, z)]; n >= 0; n = nodes[n].next)
                {
                    var c = nodes[n].c;
                    // a bucket holds other cells too; a controller is taken in its first cell that the box covers
                    if (Math.Max(c.cellX0, x0) != x || Math.Max(c.cellZ0, z0) != z || x > c.cellX1 || z > c.cellZ1) continue;
                    if (!into.Contains(c)) into.Add(c);
                }
    }
}
