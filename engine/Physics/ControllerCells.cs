using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Character controllers by the cells of a coarse grid over the ground plane that their capsules' boxes cover, so
/// that a controller's move finds the few near it in a crowd without looking at every one. A controller is placed
/// again whenever its pose is set (it changes cells now and then). Cells share a fixed set of buckets, so a crowd
/// roaming a map allocates nothing once the buckets have grown to it.
/// </summary>
internal sealed class ControllerCells
{
    const float Size = 4f;
    const int Buckets = 2048;   // a power of two
    List<Collider>[]? buckets;

    static int Cell(float v) => (int)MathF.Floor(v / Size);
    static int Bucket(int x, int z) => (x * 73856093 ^ z * 19349663) & (Buckets - 1);

    public void Place(Collider c, in JBoundingBox box)
    {
        int x0 = Cell(box.Min.X), z0 = Cell(box.Min.Z), x1 = Cell(box.Max.X), z1 = Cell(box.Max.Z);
        if (c.inCells && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1) return;
        Remove(c);
        if (buckets == null)
        {
            buckets = new List<Collider>[Buckets];
            for (int i = 0; i < Buckets; i++) buckets[i] = new List<Collider>(16);
        }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) buckets[Bucket(x, z)].Add(c);
        (c.cellX0, c.cellZ0, c.cellX1, c.cellZ1) = (x0, z0, x1, z1);
        c.inCells = true;
    }

    public void Remove(Collider c)
    {
        if (!c.inCells || buckets == null) return;
        for (int z = c.cellZ0; z <= c.cellZ1; z++)
            for (int x = c.cellX0; x <= c.cellX1; x++)
            {
                var list = buckets[Bucket(x, z)];
                int i = list.IndexOf(c);
                if (i < 0) continue;
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
            }
        c.inCells = false;
    }

    public void Clear() => buckets = null;

    /// <summary>Appends the controllers in the cells that the box covers, once each (from the first cell both share).</summary>
    public void Collect(Vector3 lo, Vector3 hi, List<Collider> into)
    {
        if (buckets == null) return;
        int x0 = Cell(lo.X), z0 = Cell(lo.Z), x1 = Cell(hi.X), z1 = Cell(hi.Z);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                foreach (var c in buckets[Bucket(x, z)])
                {
                    // a bucket holds other cells too; a controller is taken in its first cell that the box covers
                    if (Math.Max(c.cellX0, x0) != x || Math.Max(c.cellZ0, z0) != z || x > c.cellX1 || z > c.cellZ1) continue;
                    if (!into.Contains(c)) into.Add(c);
                }
    }
}
