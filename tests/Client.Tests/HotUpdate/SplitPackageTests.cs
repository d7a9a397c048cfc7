/*
 * Checks when a GameLoader waits for a download before it reads a file, and when it reads or fails
 * at once. Each test starts a DownloaderWorld, sets the two static split flags, takes a loader
 * from the shared helper, queues loads and steps the world until their callbacks have run. The
 * flags outlive a test, so both are set before anything loads and GameVersion.isSplitAsset is
 * cleared in a finally block.
 */
using Client.LoadUtil;
using Engine;

namespace Client.Tests.HotUpdate;

public class SplitPackageTests
{
    /// <summary>
    /// Also installs the loader as GameVars.loader. The base URL must end in a slash because file
    /// names are appended to it directly.
    /// </summary>
    static GameLoader Loader(DownloaderWorld w)
    {
        var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader))!;
        loader.BaseUrl = AppPaths.StreamingAssetsPath + "/";
        Directory.CreateDirectory(loader.BaseUrl);
        GameVars.loader = loader;
        return loader;
    }

    [Fact]
    public async Task A_split_build_downloads_an_outdated_file_before_reading_it_and_reads_unlisted_files_at_once()
    {
        await using var w = await DownloaderWorld.StartAsync(6, 4096);
        GameVersion.isSplitAsset = true;
        GameVars.isSplitAsset = true;
        try
        {
            var loader = Loader(w);
            File.WriteAllText(loader.BaseUrl + "plain.txt", "shipped");
            // The slow server keeps the listed files waiting while plain.txt is read; with quick
            // downloads dicWaitLoader could already be empty when it is checked.
            w.Server.BytesPerSecond = 10_000;
            var done = new List<string>();
            loader.Load("plain.txt", () => done.Add("plain"));
            foreach (var f in w.Files) loader.Load(f.fileName!, () => done.Add(f.fileName!));
            // the unlisted file is read while the listed ones wait for their downloads, which hold no slot
            Assert.True(w.StepUntil(() => done.Contains("plain")));
            Assert.True(loader.dicWaitLoader.Count > 0);
            Assert.False(loader.isFull);
            // Seven callbacks: the six listed files and plain.txt.
            Assert.True(w.StepUntil(() => done.Count == 7, 6000));
            Assert.All(w.Files, f => Assert.True(File.Exists(Path.Combine(w.Cache, f.fileMD5Name!))));
            Assert.All(w.Files, f => Assert.StartsWith(GameVars.fileStr + w.Cache, loader.GetFullUrl(loader.BaseUrl, f.fileName!)));
            Assert.Empty(loader.dicWaitLoader);
        }
        finally { GameVersion.isSplitAsset = false; }
    }

    [Fact]
    public async Task After_the_split_rules_turned_it_off_files_load_without_downloads()
    {
        await using var w = await DownloaderWorld.StartAsync(1);
        GameVersion.isSplitAsset = true;
        // With this flag off the loader goes straight to the base folder, where the listed file
        // was never written, so the load fails and the server sees no request.
        GameVars.isSplitAsset = false;
        try
        {
            var loader = Loader(w);
            bool failed = false;
            loader.Load(w.Files[0].fileName!, null, null, null, _ => failed = true);
            Assert.True(w.StepUntil(() => failed));
            Assert.Empty(w.Requests());
        }
        finally { GameVersion.isSplitAsset = false; }
    }
}
