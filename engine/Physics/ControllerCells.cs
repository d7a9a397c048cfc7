using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Character controllers by the cells of a coarse grid over the ground plane that their capsules' boxes cover, so
/// that a controller's move finds the few near it in a crowd without looking at every one. A controller is placed
/// again whenever its pose is set (it changes cells now and then).
/// </summary>
internal sealed class ControllerCells
{
    const float Size = 4f;
    readonly Dictionary<long, List<Collider>> cells = new();

    static int Cell(float v) => (int)MathF.Floor(v / Size);
    static long Key(int x, int z) => (long)x << 32 | (uint)z;

    public void Place(Collider c, in JBoundingBox box)
    {
        int x0 = Cell(box.Min.X), z0 = Cell(box.Min.Z), x1 = Cell(box.Max.X), z1 = Cell(box.Max.Z);
        if (c.inCells && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1) return;
        Remove(c);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) cells[Key(x, z)] = list = new List<Collider>(4);
                list.Add(c);
            }
        (c.cellX0, c.cellZ0, c.cellX1, c.cellZ1) = (x0, z0, x1, z1);
        c.inCells = true;
    }

    public void Remove(Collider c)
    {
        if (!c.inCells) return;
        for (int z = c.cellZ0; z <= c.cellZ1; z++)
            for (int x = c.cellX0; x <= c.cellX1; x++)
                if (cells.TryGetValue(Key(x, z), out var list))
                {
                    int i = list.IndexOf(c);
                    if (i < 0) continue;
                    list[i] = list[^1];
                    list.RemoveAt(list.Count - 1);
                }
        c.inCells = false;
    }

    public void Clear() => cells.Clear();

    /// <summary>Appends the controllers in the cells that the box covers, once each (from the first cell both share).</summary>
    public void Collect(Vector3 lo, Vector3 hi, List<Collider> into)
    {
        int x0 = Cell(lo.X), z0 = Cell(lo.Z), x1 = Cell(hi.X), z1 = Cell(hi.Z);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                foreach (var c in list)
                    if (Math.Max(c.cellX0, x0) == x && Math.Max(c.cellZ0, z0) == z) into.Add(c);
            }
    }
}
