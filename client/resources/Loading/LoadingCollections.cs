namespace Client;

/// <summary>
/// Moves what the loading frames keep through the young generations a frame at a time, in small collections of
/// their own (a frame's data reaches the old generation at the second collection after it). Loaded data
/// (tables, templates, map content) lives on; left to the collector's own timing it piles up in the young
/// generations and one later collection promotes 10 to 16 MB of it at once (20 to 57 ms, in a loading frame or in
/// the first frames of the town). Collected a frame at a time, each pays for about one frame's data: 1 to 5 ms.
/// Runs only while the loading screen shows; a frame that allocated little is skipped. Only the start-up's loading
/// (up to the first map entered) is collected so: a later map change's data takes the place of the last map's, and
/// its forced collections would only escalate into full ones once the old generation holds a map.
/// </summary>
public sealed class LoadingCollections
{
    static volatile bool firstMapEntered;

    /// <summary>The hero stands on a map: the loading screens after this one no longer collect.</summary>
    public static void MapEntered() => firstMapEntered = true;

    /// <summary>A fresh run in this process collects its start-up loading again.</summary>
    public static void Reset() => firstMapEntered = false;

    bool collecting = !firstMapEntered;

    /// <summary>A frame that allocated less than this since the last collection is not collected.</summary>
    public const long MinAllocatedBytes = 1 << 20;

    long allocatedAtLast = GC.GetTotalAllocatedBytes();

    /// <summary>Once a frame: collects the young generations when the process allocated enough since the last time; true when it did.</summary>
    public bool Step()
    {
        if (!collecting) return false;
        if (GC.GetTotalAllocatedBytes() - allocatedAtLast < MinAllocatedBytes) return false;
        // the young generations only: a full blocking collection of the whole heap would be a long frame of its own
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        allocatedAtLast = GC.GetTotalAllocatedBytes();
        return true;
    }
}
