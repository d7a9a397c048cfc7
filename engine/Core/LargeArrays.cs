namespace Engine;

/// <summary>
/// Large arrays of map data (collision grids, the inputs of a mesh's shapes) kept across map loads: a load rents
/// what the last one gave back, so once each map was loaded the large-object heap sees no new arrays from them and
/// no load's garbage drives a full collection. Arrays are handed out longer than asked and with old content; a few
/// of each element type are kept (the largest). Thread-safe: grids are made on workers.
/// </summary>
public static class LargeArrays
{
    /// <summary>Shorter arrays come and go with the young generations: not worth keeping.</summary>
    public const int MinLength = 4096;

    /// <summary>Arrays of one element type kept at most.</summary>
    public const int KeptPerType = 6;

    static long made;

    /// <summary>Arrays made so far by <see cref="Rent{T}"/> because none kept was long enough.</summary>
    public static long Made => Interlocked.Read(ref made);

    /// <summary>An array of at least <paramref name="length"/> elements, content undefined.</summary>
    public static T[] Rent<T>(int length)
    {
        if (length < MinLength) return new T[length];
        var kept = Kept<T>.Arrays;
        lock (kept)
        {
            // the shortest one long enough
            int best = -1;
            for (int i = 0; i < kept.Count; i++)
                if (kept[i].Length >= length && (best < 0 || kept[i].Length < kept[best].Length)) best = i;
            if (best >= 0)
            {
                var a = kept[best];
                kept.RemoveAt(best);
                return a;
            }
        }
        Interlocked.Increment(ref made);
        // room for a somewhat larger map next time
        return new T[length + length / 8];
    }

    /// <summary>Gives an array back (null and short ones are ignored); nothing may use it afterwards.</summary>
    public static void Return<T>(T[]? array)
    {
        if (array == null || array.Length < MinLength) return;
        if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(array);
        var kept = Kept<T>.Arrays;
        lock (kept)
        {
            foreach (var k in kept) if (ReferenceEquals(k, array)) return;
            kept.Add(array);
            if (kept.Count <= KeptPerType) return;
            int shortest = 0;
            for (int i = 1; i < kept.Count; i++) if (kept[i].Length < kept[shortest].Length) shortest = i;
            kept.RemoveAt(shortest);
        }
    }

    static class Kept<T>
    {
        internal static readonly List<T[]> Arrays = new();
    }
}
