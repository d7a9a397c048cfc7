using System.IO.Compression;
using System.Text;

namespace Client;

/// <summary>Zip helpers of the update path: the configuration package and the entry-name code page.</summary>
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
        using var zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read, false, EntryNameEncoding);
        foreach (var entry in zip.Entries)
        {
            var key = EntryKey(entry.FullName);
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                result[key] = Array.Empty<byte>();
                continue;
            }
            using var s = entry.Open();
            var ms = new MemoryStream(entry.Length > 0 && entry.Length < int.MaxValue ? (int)entry.Length : 0);
            s.CopyTo(ms, bufferSize);
            result[key] = ms.ToArray();
        }
        return result;
    }

    /// <summary>The name after the last '/' or '\', without what follows its last '.'.</summary>
    public static string EntryKey(string entryName)
    {
        int slash = entryName.LastIndexOfAny(new[] { '/', '\\' });
        var file = slash >= 0 ? entryName[(slash + 1)..] : entryName;
        int dot = file.LastIndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }
}
