using System.IO.Compression;
using System.Text;

namespace Client;

/// <summary>Zip helpers of the update path: the configuration package, bounded entry reads and the entry-name code page.</summary>
public static class UpdateTools
{
    /// <summary>Chunk size in bytes used when unpacking.</summary>
    public static int bufferSize = 512000;

    /// <summary>Code page for entry names without the UTF-8 flag; 0 leaves the zip reader's own default.</summary>
    public static int defaultCodePage;

    public static Encoding? EntryNameEncoding => defaultCodePage == 0 ? null : Encoding.GetEncoding(defaultCodePage);

    /// <summary>Entry names are read as UTF-8 from now on, process-wide.</summary>
    public static void ResetDefaultCode() => defaultCodePage = 65001;

    /// <summary>
    /// Entry key (name without folders and extension) to the entry's bytes, in archive order; a later entry
    /// with the same key replaces the earlier one. Archive errors reach the caller.
    /// </summary>
    public static Dictionary<string, byte[]> UnPackConf(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var result = new Dictionary<string, byte[]>();
        var buffer = new MemoryStream();
        var chunk = new byte[bufferSize];
        long total = 0;
        using var zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read, false, EntryNameEncoding);
        foreach (var entry in zip.Entries)
        {
            var key = EntryKey(entry.FullName);
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                result[key] = Array.Empty<byte>();
                continue;
            }
            ReadEntry(entry, buffer, chunk, ref total);
            result[key] = buffer.ToArray();
        }
        return result;
    }

    /// <summary>
    /// Reads one package entry whole into <paramref name="into"/> (emptied first) through <paramref name="chunk"/>,
    /// within the settings' bounds: an entry that declares or inflates to more than <c>maxEntryBytes</c>, or takes the
    /// package's running <paramref name="total"/> past <c>maxPackageBytes</c>, stops there with an
    /// <see cref="InvalidDataException"/> naming it, so a crafted archive cannot fill the memory.
    /// </summary>
    public static void ReadEntry(ZipArchiveEntry entry, MemoryStream into, byte[] chunk, ref long total)
    {
        var settings = ResourceSettings.Current;
        long entryLimit = settings.maxEntryBytes, packageLimit = settings.maxPackageBytes;
        if (entry.Length > entryLimit) throw TooLarge(entry, $"declares {entry.Length} bytes, above the limit of {entryLimit}");
        if (total + entry.Length > packageLimit) throw TooLarge(entry, $"takes the package past its limit of {packageLimit} bytes");
        into.SetLength(0);
        using (var s = entry.Open())
        {
            int n;
            while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (into.Length + n > entryLimit) throw TooLarge(entry, $"inflates past the limit of {entryLimit} bytes");
                if (total + into.Length + n > packageLimit) throw TooLarge(entry, $"takes the package past its limit of {packageLimit} bytes");
                into.Write(chunk, 0, n);
            }
        }
        total += into.Length;
    }

    static InvalidDataException TooLarge(ZipArchiveEntry entry, string why) => new("the package's entry \"" + entry.FullName + "\" " + why);

    /// <summary>The name after the last '/' or '\', without what follows its last '.'.</summary>
    public static string EntryKey(string entryName)
    {
        int slash = entryName.LastIndexOfAny(new[] { '/', '\\' });
        var file = slash >= 0 ? entryName[(slash + 1)..] : entryName;
        int dot = file.LastIndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }
}
