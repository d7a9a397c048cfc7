/*
 * Publishes version lists that are cut, corrected or malformed and checks what the client's cache
 * and saved list look like afterwards. Cut and BadList build such lists, Overrides or Once put
 * them on the server, and a boot through LoadingFlow, UpdateBoot or BootCheckAndDownload consumes
 * them. Most tests run several worlds in turn: KeepCache carries the cache from one to the next,
 * seedCache hands it over, and the app record is deleted in between. The test that kept a cache
 * deletes it at its end.
 */
using com.morvo.proto;
using Engine;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

/// <summary>
/// A version list cut at an entry boundary parses cleanly: it must never cost verified data nor pass for complete.
/// </summary>
public class CutListTests
{
    /// <summary>
    /// Given to the loading panel as its text for damaged resources; {0} becomes the file name, as
    /// in "资源损坏：version.dat".
    /// </summary>
    const string DamagedText = "资源损坏：{0}";

    /// <summary>
    /// True for files in the start-up list, which a boot needs before the game can run.
    /// </summary>
    static bool IsStartUp(FileVersion f) => GameStartLoader.StartUpList("gm").Contains(f.fileName!);

    /// <summary>The served list holding <paramref name="keep"/> entries: the start-up files, then the others in list order.</summary>
    static ResouceVersion Cut(int keep, int version = UpdateSet.UpdateVersion, IEnumerable<string>? drop = null) => UpdateBoot.ServerList(l =>
    {
        // Drops are taken out first and do not count towards keep. Since start-up files lead the
        // order, a cut reaches the other files first. With int.MaxValue nothing is cut and the
        // drops alone are removed. RemoveAll leaves the survivors in the server's order.
        var dropped = drop?.ToHashSet() ?? [];
        var kept = l.versionFiles.Where(IsStartUp).Concat(l.versionFiles.Where(f => !IsStartUp(f)))
            .Where(f => !dropped.Contains(f.fileName!)).Take(keep).ToList();
        l.versionFiles.RemoveAll(f => !kept.Contains(f));
        // Changes the list's number alone. The entries keep their own versions, so files
        // downloaded under version 2 remain current in a list numbered 3.
        l.version = version;
    });

    /// <summary>
    /// Maps each stored name to its write time, so that comparing two maps also reveals a file that
    /// was deleted and fetched again under the same name.
    /// </summary>
    static Dictionary<string, DateTime> StoredFiles(string cache) =>
        Directory.GetFiles(cache).Where(p => CacheFiles.IsStoredName(Path.GetFileName(p))).ToDictionary(p => Path.GetFileName(p), File.GetLastWriteTimeUtc);

    /// <summary>A download cache after a full update to the served version (its app record removed: it names that run's port).</summary>
    static async Task<string> UpdatedCache()
    {
        await using var w = await UpdateWorld.StartAsync();
        Assert.True(w.BootCheckAndDownload());
        // The kept folder outlives the world that filled it; the caller has to delete it.
        var kept = w.KeepCache();
        File.Delete(Path.Combine(kept, ResourcePacker.AppVersionFile));
        return kept;
    }

    static int ListReads(UpdateWorld w)
    {
        // The prefix match counts plain reads as well as those with a ?ver= query.
        lock (w.Server.Requests) return w.Server.Requests.Count(r => r.StartsWith("/ver/2/version.dat"));
    }

    [Fact]
    public async Task After_a_full_update_a_list_cut_in_one_read_only_is_refused_deletes_nothing_and_the_next_boot_fetches_nothing()
    {
        var kept = await UpdatedCache();
        // The whole list's length, from which the expected log text takes its count of absent
        // entries, total - 60.
        int total = UpdateWorld.Packed.ServerList.versionFiles.Count;
        var before = StoredFiles(kept);
        var savedBefore = CacheCheck.SavedList(kept)!;
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            // the first read is cut at an entry boundary, the second one (past the caches) is the whole list
            w.Server.Once["/ver/2/version.dat"] = new([ResourcePacker.Serialize(Cut(60))]);
            var tips = new LoadingFlow.Tips();
            // With $$ a single brace is literal and {{ }} inserts a value, so the JSON braces and
            // the {0} inside the text come through unchanged.
            LoadingFlow.Open(w, tips, $$"""{ "loadingErrorDamaged": "{{DamagedText}}" }""");
            // Waits for a prompt or a completed start, whichever comes first, so that an unwanted
            // start fails at the next assert instead of running into the step limit.
            Assert.True(w.F.Host.StepUntil(() => tips.Got.Count > 0 || w.Completed, 6000, 30), string.Join("\n", w.F.Lines.TakeLast(30)));
            Assert.False(w.Completed);
            Assert.Equal("资源损坏：version.dat", Assert.Single(tips.Got).label);
            Assert.Contains(w.F.Lines, l => l.StartsWith("resource check failed: the version list ") && l.Contains($"is cut: version 2 lacks {total - 60} of the {total} entries"));
            lock (w.Server.Requests)
            {
                var reads = w.Server.Requests.Where(r => r.StartsWith("/ver/2/version.dat")).ToList();
                // The first read disagrees with the saved list under the same version number,
                // which calls for a second. That one is the full list, so the two differ and the
                // cut is reported.
                Assert.Equal(2, reads.Count);
                Assert.StartsWith("/ver/2/version.dat?ver=", reads[1]); // past every cache
            }
            Assert.Equal(before, StoredFiles(w.Cache)); // every verified file is still there, untouched
            var saved = w.SavedList()!;
            // The saved list must keep its version and length, as a cut one written over it would
            // forget verified files.
            Assert.Equal((savedBefore.version, savedBefore.versionFiles.Count), (saved.version, saved.versionFiles.Count));
            Assert.All(saved.versionFiles, f => Assert.Equal(f.version, f.localVersion));
            Assert.Equal(0, w.Fetched());
            w.AssertOnlyErrors(LoadingFlow.NoPanel, "resource check failed: the version list ");
            kept = w.KeepCache();
        }
        File.Delete(Path.Combine(kept, ResourcePacker.AppVersionFile));
        // the full list again: nothing is fetched
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            Assert.True(w.Run(w.Help.InitLocalVersionData()));
            Assert.True(w.Run(w.Help.initRes()));
            Assert.Equal(0, w.Help.totleSize);
            Assert.Equal(0, w.Fetched());
            // A list that names everything the saved one does needs no confirmation, so one read
            // is enough.
            Assert.Equal(1, ListReads(w));
            Assert.Equal(before.Keys.Order(), StoredFiles(w.Cache).Keys.Order());
            w.AssertConsistent();
        }
        Directory.Delete(kept, true);
    }

    [Fact]
    public async Task A_list_corrected_under_its_version_is_taken_on_the_second_read_and_its_dropped_file_goes_after_the_start()
    {
        var kept = await UpdatedCache();
        var gone = UpdateWorld.Packed.Changed.First(f => f.fileName!.StartsWith("Update/"));
        var before = StoredFiles(kept);
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            // An override answers every read alike, unlike Once in the test above. Two equal reads
            // are what makes the shorter list count as intended.
            w.Server.Overrides["/ver/2/version.dat"] = ResourcePacker.Serialize(Cut(int.MaxValue, drop: [gone.fileName!]));
            using var boot = new UpdateBoot(w);
            Assert.True(boot.StartsUp(), boot.Log());
            Assert.Empty(boot.Got.Tips);
            Assert.Equal(2, ListReads(w));
            Assert.Contains(w.F.Lines, l => l.StartsWith("the version list ") && l.EndsWith($"read twice alike: version 2 no longer names 1 entries ({gone.fileName}); taken"));
            Assert.Equal(0, w.Fetched());
            var saved = w.SavedList()!;
            Assert.Equal(UpdateSet.UpdateVersion, saved.version);
            Assert.DoesNotContain(saved.versionFiles, f => f.fileName == gone.fileName);
            // The dropped file goes after the list has served a start, which is why the boot has
            // to run through StartsUp first.
            Assert.Contains(w.F.Lines, l => l == "deleted 1 cached file(s) the version list 2 no longer names");
            Assert.Equal(before.Keys.Where(k => k != gone.fileMD5Name).Order(), StoredFiles(w.Cache).Keys.Order());
            w.AssertConsistent();
            w.AssertOnlyErrors();
        }
        Directory.Delete(kept, true);
    }

    /// <summary>The served list with one entry a server should never publish added.</summary>
    static (ResouceVersion list, Dictionary<string, byte[]> files) BadList(string kind)
    {
        // Maps a path on the server to its content. The bytes are really served and match their
        // digest, so a refusal must come from the stored name.
        var files = new Dictionary<string, byte[]>();
        var list = UpdateBoot.ServerList(l =>
        {
            // Records the bytes under the server path and returns the matching entry. Its
            // localVersion stays unset, so the client sees a file it still has to download.
            FileVersion Entry(string name, string stored, byte[] bytes)
            {
                files["/ver/2/" + stored] = bytes;
                return new FileVersion { fileName = name, version = UpdateSet.UpdateVersion, fileMD5Name = stored, size = bytes.Length };
            }
            var bytes = System.Text.Encoding.UTF8.GetBytes("bad list " + kind);
            var md5 = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(bytes));
            switch (kind)
            {
                case "dot-dot": l.versionFiles.Add(Entry("Update/bad.bin", "../" + md5, bytes)); break;
                case "absolute": l.versionFiles.Add(Entry("Update/bad.bin", "/tmp/" + md5, bytes)); break;
                case "lower-case digest": l.versionFiles.Add(Entry("Update/bad.bin", md5.ToLowerInvariant(), bytes)); break;
                // Two entries share one file name but have valid stored names and contents of
                // their own. The boot is expected to start with such a list, so the table below
                // gives it no prompt.
                case "duplicate":
                    var other = System.Text.Encoding.UTF8.GetBytes("bad list duplicate, the second copy");
                    l.versionFiles.Add(Entry("Update/bad.bin", md5, bytes));
                    l.versionFiles.Add(Entry("Update/bad.bin", Convert.ToHexString(System.Security.Cryptography.MD5.HashData(other)), other));
                    break;
            }
        });
        return (list, files);
    }

    /// <summary>
    /// Pairs each kind of bad list with the prompt the player should see; null means that the boot
    /// is expected to start.
    /// </summary>
    public static TheoryData<string, string?> BadLists => new()
    {
        { "dot-dot", "资源文件已损坏（version.dat），请点击确定重新下载" },
        { "absolute", "资源文件已损坏（version.dat），请点击确定重新下载" },
        { "lower-case digest", "资源文件已损坏（version.dat），请点击确定重新下载" },
        { "duplicate", null },
    };

    [Theory, MemberData(nameof(BadLists))]
    public async Task After_a_boot_with_a_bad_list_republishing_a_sound_list_under_its_version_lets_the_next_boot_start(string kind, string? prompt)
    {
        string kept;
        var (bad, files) = BadList(kind);
        await using (var w = await UpdateWorld.StartAsync())
        {
            w.Server.Overrides["/ver/2/version.dat"] = ResourcePacker.Serialize(bad);
            // Places the content of the bad entries beside the list, so that no download can fail
            // merely for want of a file.
            foreach (var (path, bytes) in files) w.Server.Overrides[path] = bytes;
            using var boot = new UpdateBoot(w);
            // Has to be announced before the boot, which is where the download fails.
            if (prompt != null) w.ExpectDownloadFailed();
            if (prompt == null) Assert.True(boot.StartsUp(), boot.Log());
            else
            {
                Assert.False(boot.StartsUp(), "started with a bad list");
                Assert.Equal(prompt, Assert.Single(boot.Got.Tips).label);
                Assert.Contains(w.F.Lines, l => l.StartsWith("resource download failed: Update/bad.bin (") && l.EndsWith(": " + CacheFiles.RefusedNameError));
            }
            w.AssertOnlyErrors("refused stored file name", "HttpPreDldFile: 1 file(s) failed: Update/bad.bin", "resource download failed: Update/bad.bin");
            kept = w.KeepCache();
        }
        File.Delete(Path.Combine(kept, ResourcePacker.AppVersionFile));
        // the server mends the version it publishes: the next boot takes the list and starts
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            using var boot = new UpdateBoot(w);
            // The version number is the same as in the failed boot, so this start shows that the
            // earlier attempt did not pin the bad list under that number.
            Assert.True(boot.StartsUp(), boot.Log());
            Assert.Empty(boot.Got.Tips);
            var saved = w.SavedList()!;
            Assert.Equal(UpdateSet.UpdateVersion, saved.version);
            // No trace of the bad entry may remain in the saved list, or a later check would try
            // to fetch it again.
            Assert.DoesNotContain(saved.versionFiles, f => f.fileName == "Update/bad.bin");
            Assert.All(saved.versionFiles, f => Assert.Equal(f.version, f.localVersion));
            w.AssertConsistent();
            w.AssertOnlyErrors();
        }
        Directory.Delete(kept, true);
    }

    [Fact]
    public async Task On_a_fresh_install_a_cut_list_is_not_trusted_once_a_needed_file_is_missing_from_it_and_the_full_list_fetches_only_the_rest()
    {
        // the cut drops the update's last new files and two shipped bundles the game needs later
        var changed = UpdateWorld.Packed.Changed.Where(f => !IsStartUp(f)).Select(f => f.fileName!).TakeLast(10).ToList();
        // Both bundles are in the shipped package and not among the update's changes, so leaving
        // them out does not alter the number of downloads.
        string[] needed = ["Map/City.kbnd", "Map/Field.kbnd"];
        var cut = Cut(int.MaxValue, drop: changed.Concat(needed));
        string kept;
        await using (var w = await UpdateWorld.StartAsync())
        {
            w.Server.Overrides["/ver/2/version.dat"] = ResourcePacker.Serialize(cut);
            Assert.True(w.BootCheckAndDownload()); // nothing tells the cut yet
            int fetched = w.Fetched();
            // All changed files but the ten that were cut. The client cannot notice them yet, as a
            // fresh install has no earlier full list to compare with.
            Assert.Equal(UpdateWorld.Packed.Changed.Count - changed.Count, fetched);
            GameVars.loader = (Client.LoadUtil.GameLoader)Client.LoadUtil.LoaderTools.CreateLoader(typeof(Client.LoadUtil.GameLoader));
            GameVars.loader.BaseUrl = AppPaths.StreamingAssetsPath + "/";
            List<string>? failed = null;
            // Asking for a bundle that the list does not name is what exposes the cut; the load
            // fails and the error callback ends the wait.
            GameVars.loader.Load(needed[0], fnLoadError: f => failed = f);
            Assert.True(w.F.Host.StepUntil(() => failed != null, 300, 10));
            Assert.Contains(w.F.Lines, l => l == $"version list not trusted: \"{needed[0]}\" is needed and the version list does not name it; the next check fetches the lists again");
            // Version 0 differs from the served version 2, so the next check reads the list again
            // instead of taking the saved one as up to date.
            Assert.Equal(0, w.SavedList()!.version); // not trusted again
            w.AssertOnlyErrors($"version list not trusted: \"{needed[0]}\"");
            kept = w.KeepCache();
        }
        File.Delete(Path.Combine(kept, ResourcePacker.AppVersionFile));
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            Assert.True(w.BootCheckAndDownload());
            // only what the cut list lacked: every file verified under it is kept
            lock (w.Server.Requests)
                Assert.Equal(changed.Select(n => UpdateWorld.Packed.ServerList.versionFiles.Single(f => f.fileName == n).fileMD5Name).Order(),
                    w.Server.Requests.Where(r => r.StartsWith("/ver/2/") && !r.Contains("version.dat")).Select(r => r["/ver/2/".Length..].Split('?')[0]).Order());
            Assert.Equal(UpdateSet.UpdateVersion, w.SavedList()!.version);
            w.AssertConsistent();
        }
        Directory.Delete(kept, true);
    }

    [Fact]
    public async Task A_newer_list_keeps_the_files_it_drops_until_it_has_served_a_start_and_a_cut_one_costs_no_download()
    {
        string kept;
        await using (var w = await UpdateWorld.StartAsync())
        {
            Assert.True(w.BootCheckAndDownload());
            kept = w.KeepCache();
        }
        File.Delete(Path.Combine(kept, ResourcePacker.AppVersionFile));
        // The update's new files under Update/. They are in the cache after the first boot and
        // serve as the files that later lists drop.
        var blobs = UpdateWorld.Packed.Changed.Where(f => f.fileName!.StartsWith("Update/")).ToList();
        var before = StoredFiles(kept);
        // version 3, cut short: half the new files and the script package are missing; its check fails
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            // With 100 entries and 40 blobs, keep is 80. Lua.txt is dropped first, 99 remain, and
            // the last 19 of them are cut.
            Serve(w, Cut(UpdateWorld.Packed.ServerList.versionFiles.Count - blobs.Count / 2, 3, drop: ["Lua.txt"]));
            var tips = new LoadingFlow.Tips();
            LoadingFlow.Open(w, tips, "{}");
            Assert.True(w.F.Host.StepUntil(() => tips.Got.Count > 0 || w.Completed, 6000, 30), string.Join("\n", w.F.Lines.TakeLast(30)));
            Assert.False(w.Completed);
            Assert.Contains(w.F.Lines, l => l.StartsWith("update not done: ") && l.Contains("Lua.txt"));
            // Equal write times as well as names: the failed start neither deleted nor replaced a
            // file.
            Assert.Equal(before, StoredFiles(w.Cache)); // the files it dropped wait
            kept = w.KeepCache();
        }
        File.Delete(Path.Combine(kept, ResourcePacker.AppVersionFile));
        // version 3 mended, dropping one new file for good: nothing is fetched, and once it served a start the file goes
        var gone = blobs[0];
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            Serve(w, Cut(int.MaxValue, 3, drop: [gone.fileName!]));
            using var boot = new UpdateBoot(w);
            Assert.True(boot.StartsUp(), boot.Log());
            // The files kept from the failed start are current again under the mended list, which
            // is the gain from delaying the deletion.
            Assert.Equal(0, w.Fetched("/ver/"));
            Assert.False(File.Exists(Path.Combine(w.Cache, gone.fileMD5Name!)));
            Assert.Contains(w.F.Lines, l => l == "deleted 1 cached file(s) the version list 3 no longer names");
            // The blob dropped for good is the single difference from the cache as it was after
            // the first boot.
            Assert.Equal(before.Keys.Where(k => k != gone.fileMD5Name).Order(), StoredFiles(w.Cache).Keys.Order());
            w.AssertConsistent();
            w.AssertOnlyErrors();
        }
        Directory.Delete(kept, true);
    }

    /// <summary>Publishes <paramref name="list"/> as the server's current version.</summary>
    static void Serve(UpdateWorld w, ResouceVersion list)
    {
        var opts = new PackOptions { RemoteResUrl = w.Server.BaseUrl.TrimEnd('/') };
        // The record and the list go together: the client takes the version from the record and
        // builds the list's path from it, so a list without a matching record would not be asked
        // for.
        w.Server.Overrides["/" + ResourcePacker.AppVersionFile] = ResourcePacker.Serialize(ResourcePacker.AppRecord(list.version, opts));
        w.Server.Overrides[$"/ver/{list.version}/version.dat"] = ResourcePacker.Serialize(list);
    }
}
