using Engine;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

/// <summary>
/// Content whose bytes match the digest they are published under and still do not open: the boot ends in the prompt
/// naming the resource, the copy is fetched again by the prompt's retry, and the start completes once the server
/// serves good bytes.
/// </summary>
public class DamagedContentTests
{
    static byte[] Truncated(byte[] b) => b[..(b.Length / 2 / 8 * 8)]; // whole cipher blocks: the archive's end is missing
    static byte[] Zeroed(byte[] b) => new byte[b.Length];
    static byte[] Garbled(byte[] b)
    {
        var g = (byte[])b.Clone();
        for (int i = g.Length / 3; i < g.Length / 3 + 64; i++) g[i] ^= 0x5A; // inside an entry's data: its checksum fails
        return g;
    }

    public static TheoryData<string, string> Cases => new()
    {
        { "Lua.txt", "truncated" },
        { "Lua.txt", "garbled" },
        { "Conf/data.txt", "truncated" },
        { "Conf/data.txt", "garbled" },
        { "UI/Common.kbnd", "zeroed" },
    };

    [Theory, MemberData(nameof(Cases))]
    public async Task Damaged_content_under_its_own_digest_ends_in_the_prompt_and_the_retry_fetches_it_again(string fileName, string damage)
    {
        await using var w = await UpdateWorld.StartAsync();
        using var boot = new UpdateBoot(w);
        // the script host's start meets the damaged package
        if (fileName == "Lua.txt") w.F.Expect("InvalidDataException: ");
        var good = UpdateBoot.UpdateBytes(fileName);
        var bad = UpdateBoot.Publish(w, fileName, damage switch { "zeroed" => Zeroed(good), "garbled" => Garbled(good), _ => Truncated(good) });

        Assert.False(boot.StartsUp(), "started with damaged content");
        var tip = Assert.Single(boot.Got.Tips);
        Assert.Equal("资源文件已损坏（" + fileName + "），请点击确定重新下载", tip.label);
        Assert.NotNull(tip.okFun);
        Assert.Contains(w.F.Lines, l => l.StartsWith("damaged content: " + fileName + " does not open: ") || l.StartsWith("start-up load failed after the update: " + fileName));
        Assert.False(File.Exists(Path.Combine(w.Cache, bad.fileMD5Name!)), "the damaged copy stays in the cache");
        var saved = w.SavedList()!;
        Assert.Equal(0, saved.version); // the list that promised it is not trusted again
        Assert.Equal(0, saved.versionFiles.Single(f => f.fileName == fileName).localVersion);

        // the server is mended: the retry fetches the lists and the good copy, and the start completes
        w.Server.Overrides.Clear();
        w.PointRecordsAt(w.Server.BaseUrl.TrimEnd('/'));
        tip.okFun!();
        Assert.True(boot.StartsUp(), boot.Log());
        Assert.Single(boot.Got.Tips);
        // the mended list names the update's copy (fetched) or, for a file the update left alone, the shipped one
        var mended = UpdateWorld.Packed.ServerList.versionFiles.Single(f => f.fileName == fileName);
        int fetches() { lock (w.Server.Requests) return w.Server.Requests.Count(r => r.StartsWith("/ver/" + mended.version + "/" + mended.fileMD5Name)); }
        Assert.Equal(mended.version > UpdateSet.ShippedVersion ? 1 : 0, fetches());
        Assert.Equal(UpdateSet.UpdateVersion, w.SavedList()!.version);
        w.AssertConsistent();
        w.AssertOnlyErrors("InvalidDataException: ", "damaged content: " + fileName, "载入失败", "start-up load failed after the update: " + fileName,
            "version list not trusted: \"" + fileName + "\"");
    }
}

/// <summary>A map bundle that does not open, in the running game: the map's own prompt, and the list is not trusted again.</summary>
public class DamagedMapTests
{
    const string Map = "Map/City.kbnd";

    [Fact]
    public async Task A_zeroed_map_bundle_under_its_own_digest_ends_in_the_map_prompt_and_the_next_boot_loads_the_mended_map()
    {
        string kept;
        await using (var game = await Tools.GameServerLogin.StartDemoAsync())
        await using (var w = await UpdateWorld.StartAsync())
        {
            GameServerAddress.url = game.Url;
            try
            {
                using var boot = new UpdateBoot(w);
                var bad = UpdateBoot.Publish(w, Map, new byte[UpdateBoot.UpdateBytes(Map).Length]);
                Assert.True(boot.StartsUp(), boot.Log());
                Assert.True(w.F.Host.StepUntil(() => boot.Got.Tips.Count > 0, 20000, 60), "no prompt after the map switch: " + boot.Log());
                var tip = Assert.Single(boot.Got.Tips);
                Assert.NotNull(tip.okFun); // the map module's retry
                Assert.Contains(w.F.Lines, l => l.StartsWith("damaged content: " + Map + " does not open: "));
                Assert.Contains(w.F.Lines, l => l.StartsWith("version list not trusted: \"" + Map + "\" is needed and its cached copy is damaged"));
                Assert.False(File.Exists(Path.Combine(w.Cache, bad.fileMD5Name!)));
                var saved = w.SavedList()!;
                Assert.Equal(0, saved.version);
                Assert.Equal(0, saved.versionFiles.Single(f => f.fileName == Map).localVersion);
                // the map's retry fetches the file again (the server still serves the same bytes, so it fails again)
                int fetches() { lock (w.Server.Requests) return w.Server.Requests.Count(r => r.StartsWith("/ver/2/" + bad.fileMD5Name)); }
                Assert.Equal(1, fetches());
                tip.okFun!();
                Assert.True(w.F.Host.StepUntil(() => boot.Got.Tips.Count > 1, 20000, 60), "no prompt after the retry: " + boot.Log());
                Assert.Equal(2, fetches());
                w.AssertOnlyErrors("damaged content: " + Map, "version list not trusted: \"" + Map + "\"");
                kept = w.KeepCache();
            }
            finally { GameServerAddress.url = ""; }
        }
        await DamagedMapTests.NextBootEntersTheMap(kept);
        Directory.Delete(kept, true);
    }

    /// <summary>The next boot on the kept cache, with the server mended, logs in and enters the town with no tip and no error.</summary>
    internal static async Task NextBootEntersTheMap(string kept)
    {
        File.Delete(Path.Combine(kept, ResourcePacker.AppVersionFile)); // the record names the first server's port
        await using (var game = await Tools.GameServerLogin.StartDemoAsync())
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            GameServerAddress.url = game.Url;
            try
            {
                using var boot = new UpdateBoot(w);
                Assert.True(boot.StartsUp(), boot.Log());
                Assert.True(w.F.Host.StepUntil(() => w.F.Lines.Contains("map entered: 1001") || boot.Got.Tips.Count > 0, 20000, 60), boot.Log());
                Assert.Empty(boot.Got.Tips);
                Assert.Contains(w.F.Lines, l => l.StartsWith("Login answer: returnCode=0"));
                Assert.Equal(UpdateSet.UpdateVersion, w.SavedList()!.version);
                w.AssertOnlyErrors();
            }
            finally { GameServerAddress.url = ""; }
        }
    }
}

/// <summary>
/// Each kind of content a boot or a map load reads, damaged under its own digest: the damaged prompt names the file,
/// the copy goes, the list is not trusted again, and the prompt's retry with sound bytes served logs in (or enters the map).
/// </summary>
public class DamagedKindTests
{
    const string Map = "Map/City.kbnd";

    static byte[] MapWith(KbndKind kind, Func<byte[], byte[]> damage)
    {
        var entries = KbndFormat.Read(UpdateBoot.UpdateBytes(Map)).ToList();
        int i = entries.FindIndex(e => e.kind == kind);
        Assert.True(i >= 0, "the map has no " + kind);
        entries[i] = entries[i] with { data = damage(entries[i].data.ToArray()) };
        return KbndFormat.Write(entries);
    }

    static byte[] ScriptsWith(string entry, byte[] bytes)
    {
        var files = Packages.ReadScriptPackage(UpdateBoot.UpdateBytes("Lua.txt"));
        Assert.True(files.ContainsKey(entry), "the script package has no " + entry);
        files[entry] = bytes;
        var ms = new MemoryStream();
        ms.Write(Packages.Zip(files.Select(kv => (kv.Key, kv.Value))));
        EncryptUtil.Encrypt(ms);
        return ms.ToArray();
    }

    static byte[] TablesWith(string table, byte[] bytes)
    {
        var files = Packages.Unzip(UpdateBoot.UpdateBytes(GameStartLoader.ConfigPackage));
        var key = files.Keys.Single(k => Path.GetFileNameWithoutExtension(k) == table);
        files[key] = bytes;
        return Packages.Zip(files.Select(kv => (kv.Key, kv.Value)));
    }

    static (string file, byte[] bytes) Damaged(string kind) => kind switch
    {
        "navigation mesh" => (Map, MapWith(KbndKind.NavMesh, _ => "not a mesh at all"u8.ToArray())),
        "collision mesh" => (Map, MapWith(KbndKind.Mesh, b =>
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), int.MaxValue); // more vertices than bytes
            return b;
        })),
        "configuration table" => (GameStartLoader.ConfigPackage, TablesWith("MapData", [0xFF, 0xFF, 0xFF, 0xFF, 0x0F])),
        "Lua file" => ("Lua.txt", ScriptsWith("game/login.lua", "Login = = {}"u8.ToArray())),
        "message schemas" => ("Lua.txt", ScriptsWith("proto/all.pb", "not a schema set"u8.ToArray())),
        _ => throw new ArgumentException(kind),
    };

    public static TheoryData<string> Kinds => ["navigation mesh", "collision mesh", "configuration table", "Lua file", "message schemas"];

    [Theory, MemberData(nameof(Kinds))]
    public async Task Damaged_content_of_each_kind_ends_in_the_prompt_naming_it_and_the_next_boot_with_sound_bytes_logs_in(string kind)
    {
        var (file, bytes) = Damaged(kind);
        bool inMap = file == Map;
        string prompt = "资源文件已损坏（" + file + "），请点击确定重新下载";
        string[] declared = ["damaged content: " + file, "version list not trusted: \"" + file + "\"", "KbndFormatException: "];
        string? kept = null;
        await using (var game = await Tools.GameServerLogin.StartDemoAsync())
        await using (var w = await UpdateWorld.StartAsync())
        {
            GameServerAddress.url = game.Url;
            try
            {
                using var boot = new UpdateBoot(w);
                if (inMap) w.F.Expect("KbndFormatException: ");
                var bad = UpdateBoot.Publish(w, file, bytes);
                if (inMap)
                {
                    Assert.True(boot.StartsUp(), boot.Log());
                    Assert.True(w.F.Host.StepUntil(() => boot.Got.Tips.Count > 0, 20000, 60), "no prompt after the map switch: " + boot.Log());
                    Assert.DoesNotContain(w.F.Lines, l => l.StartsWith("map entered: "));
                }
                else Assert.False(boot.StartsUp(), "started with a damaged " + kind);
                var tip = Assert.Single(boot.Got.Tips);
                Assert.Equal(prompt, tip.label);
                Assert.NotNull(tip.okFun);
                Assert.Contains(w.F.Lines, l => l.StartsWith("damaged content: " + file + " does not open: "));
                if (!inMap) Assert.DoesNotContain(w.F.Lines, l => l.StartsWith("Login answer")); // the scripts never ran
                Assert.False(File.Exists(Path.Combine(w.Cache, bad.fileMD5Name!)), "the damaged copy stays in the cache");
                var saved = w.SavedList()!;
                Assert.Equal(0, saved.version);
                Assert.Equal(0, saved.versionFiles.Single(f => f.fileName == file).localVersion);
                if (inMap)
                {
                    // the map's retry fetches the bundle again (the same damaged bytes: the same prompt)
                    int fetches() { lock (w.Server.Requests) return w.Server.Requests.Count(r => r.StartsWith("/ver/2/" + bad.fileMD5Name)); }
                    Assert.Equal(1, fetches());
                    tip.okFun!();
                    Assert.True(w.F.Host.StepUntil(() => boot.Got.Tips.Count > 1, 20000, 60), "no prompt after the retry: " + boot.Log());
                    Assert.Equal(prompt, boot.Got.Tips[1].label);
                    Assert.Equal(2, fetches());
                    Assert.DoesNotContain(w.F.Lines, l => l.StartsWith("map entered: "));
                    w.AssertOnlyErrors(declared);
                    kept = w.KeepCache();
                }
                else
                {
                    // the server is mended: the prompt's retry fetches the lists and the sound copy
                    w.Server.Overrides.Clear();
                    w.PointRecordsAt(w.Server.BaseUrl.TrimEnd('/'));
                    tip.okFun!();
                    Assert.True(boot.StartsUp(), boot.Log());
                    Assert.True(w.F.Host.StepUntil(() => w.F.Lines.Any(l => l.StartsWith("Login answer: returnCode=0")) || boot.Got.Tips.Count > 1, 20000, 60), boot.Log());
                    Assert.Single(boot.Got.Tips);
                    Assert.Equal(UpdateSet.UpdateVersion, w.SavedList()!.version);
                    w.AssertConsistent();
                    w.AssertOnlyErrors(declared);
                }
            }
            finally { GameServerAddress.url = ""; }
        }
        if (kept == null) return;
        // a map: the next boot, with the server mended, takes the lists again and enters the map
        await DamagedMapTests.NextBootEntersTheMap(kept);
        Directory.Delete(kept, true);
    }
}
