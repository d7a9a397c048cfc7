/*
 * Tests the journal that records verified files between two saves of the version list.
 * VerifiedJournal appends one line per file, Read gives back the lines that are intact, FoldInto
 * marks the matching list entries as current, and saving the list through AssetVersion removes the
 * journal. The last test covers deleteLocalOldRes, which compares cached files with the server's
 * list. The nested Cache class sets up the folder and makes the files with their list entries.
 */
using System.Security.Cryptography;
using System.Text;
using com.morvo.proto;
using Engine;

namespace Client.Tests.HotUpdate;

public class JournalTests
{
    /// <summary>A cache folder with stored files; the registry on a list naming them.</summary>
    sealed class Cache : IDisposable
    {
        public readonly ClientFixture F = new();
        public string Dir => GameVars.localCacheAssetPath;

        /// <summary>
        /// The cache path is a static setting; it is derived from the fixture's data path, so F has
        /// to exist first, which its field initializer ensures.
        /// </summary>
        public Cache()
        {
            GameVars.localCacheAssetPath = AppPaths.PersistentDataPath + "/Assets/";
            Directory.CreateDirectory(Dir);
        }

        /// <summary>A stored file for <paramref name="content"/> and its list entry (version 2, not current yet).</summary>
        public FileVersion Stored(string fileName, string content, bool write = true)
        {
            var bytes = Encoding.UTF8.GetBytes(content);
            // The stored name is the MD5 of the content, so different content gives a different
            // name, and changing the bytes under a name makes the file detectably damaged.
            var name = Convert.ToHexString(MD5.HashData(bytes)) + ".kbnd";
            // With write set to false there is an entry but no file, as when a cached file has
            // gone missing.
            if (write) File.WriteAllBytes(Path.Combine(Dir, name), bytes);
            return new FileVersion { fileName = fileName, version = 2, localVersion = 1, fileMD5Name = name, size = bytes.Length };
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Records_survive_a_torn_last_line_and_a_damaged_line_is_skipped()
    {
        using var c = new Cache();
        var a = c.Stored("UI/通用.kbnd", "a");
        var b = c.Stored("b\tb", "b");
        var d = c.Stored("d", "d");
        VerifiedJournal.Append(c.Dir, a);
        VerifiedJournal.Append(c.Dir, b);
        var path = VerifiedJournal.PathIn(c.Dir);
        var lines = File.ReadAllLines(path);
        lines[1] = "3" + lines[1][1..]; // the second record damaged: its check sum no longer fits
        File.WriteAllLines(path, lines);
        // Appended after the damage, so that a bad line in the middle is followed by a good one
        // before the tail is cut.
        VerifiedJournal.Append(c.Dir, d);
        var whole = File.ReadAllText(path);
        // Takes the last five characters off the file, which hits only the third record; the first
        // is then the only intact one.
        File.WriteAllText(path, whole[..^5]); // the third cut short by a kill
        var records = VerifiedJournal.Read(c.Dir);
        Assert.Equal(new[] { new VerifiedJournal.Record(2, a.fileMD5Name!, "UI/通用.kbnd") }, records);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the download workers' form: written by a background task
    public void Appends_from_many_threads_at_once_leave_every_record_whole(bool soon)
    {
        using var c = new Cache();
        // No files are written, because appending needs only the entry. The 200 contents differ,
        // so the stored names do too.
        var files = Enumerable.Range(0, 200).Select(i => c.Stored("f" + i, "content " + i, write: false)).ToList();
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = 10 }, f =>
        {
            if (soon) VerifiedJournal.AppendSoon(c.Dir, f);
            else VerifiedJournal.Append(c.Dir, f);
        });
        // AppendSoon may return before its record is on the disk, so the test polls for up to ten
        // seconds. After that the comparison fails and shows what is missing, instead of the test
        // hanging.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (VerifiedJournal.Read(c.Dir).Count < files.Count && limit.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
        var records = VerifiedJournal.Read(c.Dir);
        // Both sides are sorted because the threads append in no fixed order.
        Assert.Equal(files.Select(f => f.fileName).Order(), records.Select(r => r.FileName).Order());
        lock (c.F.Lines) Assert.DoesNotContain(c.F.Lines, l => l.StartsWith("version journal: cannot record", StringComparison.Ordinal));
    }

    [Fact]
    public void Folding_marks_only_entries_of_the_same_version_and_stored_name_whose_file_is_there()
    {
        using var c = new Cache();
        var kept = c.Stored("kept", "1");
        var otherVersion = c.Stored("otherVersion", "2");
        var otherName = c.Stored("otherName", "3");
        var gone = c.Stored("gone", "4", write: false);
        // Journaled while all four still have version 2 and their first stored name; the changes
        // below come afterwards, so that the list disagrees with the journal.
        foreach (var e in new[] { kept, otherVersion, otherName, gone }) VerifiedJournal.Append(c.Dir, e);
        var list = new ResouceVersion { version = 2 };
        otherVersion.version = 3;
        otherName.fileMD5Name = "0123456789ABCDEF0123456789ABCDEF.kbnd";
        list.versionFiles.AddRange([kept, otherVersion, otherName, gone]);
        // Of the four entries only "kept" agrees in version and stored name and has its file, so
        // the count is 1 and its localVersion rises from 1 to 2.
        Assert.Equal(1, VerifiedJournal.FoldInto(list, c.Dir));
        Assert.Equal(2, kept.localVersion);
        Assert.All(new[] { otherVersion, otherName, gone }, e => Assert.Equal(1, e.localVersion));
    }

    [Fact]
    public void A_verified_file_is_journaled_and_the_next_save_of_the_list_empties_the_journal()
    {
        using var c = new Cache();
        var e = c.Stored("a", "a");
        var list = new ResouceVersion { version = 2, saveTime = "" };
        list.versionFiles.Add(e);
        AssetVersion.instance.Init(null, list);
        Assert.True(AssetVersion.instance.UpdateLocalMD5("a"));
        // The mark is in the journal before the list is saved, so a stop in between does not lose
        // it.
        Assert.Single(VerifiedJournal.Read(c.Dir));
        AssetVersion.instance.SaveLocalVersionFile();
        // Once the saved list carries the mark itself, the journal has nothing left to add and its
        // file is gone.
        Assert.False(File.Exists(VerifiedJournal.PathIn(c.Dir)));
        Assert.Equal(2, CacheCheck.SavedList(c.Dir)!.versionFiles.Single().localVersion);
    }

    [Fact]
    public void The_check_keeps_a_cached_file_that_matches_the_server_list_deletes_a_damaged_one_and_keeps_a_dropped_one_for_now()
    {
        using var c = new Cache();
        GameVars.isHotUpdate = true;
        var matching = c.Stored("matching", "m");   // verified, the list not saved since
        var damaged = c.Stored("damaged", "d");
        // Keeps the name but changes the bytes, so neither the digest nor the size (5 bytes
        // against 1) fits the entry.
        File.WriteAllText(Path.Combine(c.Dir, damaged.fileMD5Name!), "not d");
        var dropped = c.Stored("dropped", "x");      // the server list no longer names it
        var help = GameVars.updateAssetHelp = GameVars.getCommonObj().AddComponent<UpdateAssetHelp>();
        help.Init();
        help.local = new ResouceVersion { version = 2 };
        help.local.versionFiles.AddRange([matching, damaged, dropped]);
        help.server = new ResouceVersion { version = 2 };
        // The server's entries are separate objects, so a mark set on a local entry cannot show up
        // in the server's list. The dropped file is left out on purpose.
        help.server.versionFiles.AddRange([Copy(matching), Copy(damaged)]);
        help.deleteLocalOldRes();
        Assert.True(File.Exists(Path.Combine(c.Dir, matching.fileMD5Name!)));
        // The entry began with localVersion 1; the file on the disk matches the server's, so it is
        // marked as current instead of being fetched again.
        Assert.Equal(2, matching.localVersion);
        Assert.False(File.Exists(Path.Combine(c.Dir, damaged.fileMD5Name!)));
        Assert.Equal(1, damaged.localVersion);
        // a list that drops a file may be cut: its file waits for the list's first successful start
        Assert.True(File.Exists(Path.Combine(c.Dir, dropped.fileMD5Name!)));
        // The entry leaves the local list at once, although its file stays on the disk.
        Assert.DoesNotContain(dropped, help.local.versionFiles);
    }

    /// <summary>
    /// Leaves localVersion out, since that is the cache's own mark and not something the server
    /// states.
    /// </summary>
    static FileVersion Copy(FileVersion f) => new() { fileName = f.fileName, version = f.version, fileMD5Name = f.fileMD5Name, size = f.size };
}
