/*
 * Keeps the last move request as a flat list of numbers, written by Keep and compared by SameAs,
 * until Forget makes the next comparison fail.
 */
namespace Client;

/// <summary>The coordinates of the last move request sent, to drop one that repeats them.</summary>
sealed class SentMove
{
    readonly List<float> coords = new();
    uint mapId;
    bool any;

    public bool SameAs(map.MoveReq req)
    {
        // A start and three path points make 8 numbers; checking the count first keeps Same's
        // indices in range.
        if (!any || req.mapTypeID != mapId || coords.Count != 2 * (req.path.Count + 1)) return false;
        int i = 0;
        if (!Same(req.pos, ref i)) return false;
        foreach (var p in req.path) if (!Same(p, ref i)) return false;
        return true;
    }

    bool Same(role.Position? p, ref int i)
    {
        bool same = p != null && coords[i] == p.x && coords[i + 1] == p.y;
        i += 2;
        return same;
    }

    public void Keep(map.MoveReq req)
    {
        coords.Clear();
        mapId = req.mapTypeID;
        any = true;
        Add(req.pos);
        foreach (var p in req.path) Add(p);
    }

    void Add(role.Position? p)
    {
        // NaN equals nothing, so a missing position is not taken for a repeat.
        coords.Add(p?.x ?? float.NaN);
        coords.Add(p?.y ?? float.NaN);
    }

    public void Forget() => any = false;
}
