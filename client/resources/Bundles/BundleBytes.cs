using System.Buffers;

namespace Client;

/// <summary>
/// The arrays bundle files are read into from the cache or the application package: a bundle holds its file's
/// array until it is unloaded and then gives it back, so the next map's bundles reuse it instead of allocating their
/// size again on the large object heap. At most two arrays of each size class are kept, none over 32 MiB (a
/// larger file gets an array of its own).
/// </summary>
public static class BundleBytes
{
    public static readonly ArrayPool<byte> Pool = ArrayPool<byte>.Create(32 << 20, 2);

    /// <summary>True for the local files a bundle is read from into a pooled array ("file://" URLs and absolute paths).</summary>
    public static bool IsLocal(string url) =>
        url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) || (!url.Contains("://", StringComparison.Ordinal) && Path.IsPathFullyQualified(url));
}
