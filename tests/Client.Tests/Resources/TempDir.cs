/*
 * Gives a test its own folder under the system's temp path, with helpers to address, fill and copy
 * files in it, and deletes it on disposal.
 */
namespace Client.Tests.Resources;

/// <summary>A temporary folder removed at dispose.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "res-test-" + Guid.NewGuid().ToString("N")[..10]);

    public TempDir() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Accepts a relative path; Path.Combine returns a rooted one unchanged, which would lead
    /// outside the folder.
    /// </summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, byte[] data)
    {
        var p = this[relative];
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, data);
        return p;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has otherwise passed, so the folder may
        // then stay behind.
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Copies a folder tree.</summary>
    public static void Copy(string from, string to)
    {
        // Goes by files, so empty folders are not copied. Existing targets are overwritten.
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var t = System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, f));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(t)!);
            File.Copy(f, t, true);
        }
    }
}
