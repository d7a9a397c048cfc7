namespace Scripting.Pb;

/// <summary>
/// FileDescriptorSets read on a worker ahead of their load: a host that holds the schema files its scripts will
/// load hands their bytes here early, and a later <c>pb.load</c> of the same bytes into a state with no types yet
/// takes the types read here instead of reading them on the calling thread. Each read serves one load.
/// </summary>
public static class PbAhead
{
    static readonly List<(byte[] Bytes, Task<(PbSchema Schema, (bool Ok, int Pos) Result)> Read)> reads = new();

    /// <summary>
    /// Starts reading <paramref name="data"/> (which must not change afterwards) on a worker; the task tells whether
    /// the bytes read as a schema set.
    /// </summary>
    public static Task<bool> Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var read = Task.Run(() =>
        {
            var schema = new PbSchema();
            return (schema, schema.Read(data));
        });
        lock (reads)
        {
            // a package unpacked again reads its schemas again: the older read of the same bytes is not kept
            reads.RemoveAll(r => r.Bytes.AsSpan().SequenceEqual(data));
            reads.Add((data, read));
        }
        return read.ContinueWith(t => t.IsCompletedSuccessfully && t.Result.Item2.Ok, TaskScheduler.Default);
    }

    /// <summary>Reads not yet taken.</summary>
    internal static int Count { get { lock (reads) return reads.Count; } }

    /// <summary>The read of these bytes when it is done (and forgets it); null when there is none or it is still going.</summary>
    internal static (PbSchema Schema, (bool Ok, int Pos) Result)? Take(ReadOnlySpan<byte> data)
    {
        lock (reads)
            for (int i = 0; i < reads.Count; i++)
            {
                var (bytes, read) = reads[i];
                if (!data.SequenceEqual(bytes)) continue;
                reads.RemoveAt(i);
                return read.IsCompletedSuccessfully ? read.Result : null;
            }
        return null;
    }
}
