/*
 * Serves generated files from a local server and registers them as outdated, so that the
 * downloader has real work to do. StartAsync is the way in: it starts the server, points the
 * static cache path, root address and reachability check at this world, writes the files and hands
 * the list to AssetVersion. Tests then step the host until the downloads finish and inspect the
 * cache folder or Requests.
 */
using System.Security.Cryptography;
using com.morvo.proto;
using Engine;
using Tools.Servers;
using Client.Tests.HotUpdate;

namespace Client.Tests.Worlds;

/// <summary>A client with an empty cache, a registry of outdated files, and a server that holds them in "ver/2/".</summary>
public sealed class DownloaderWorld : IAsyncDisposable
{
    public readonly ClientFixture F = new();
    public ResourceServer Server { get; private set; } = null!;
    public readonly List<FileVersion> Files = new();
    public string Cache => GameVars.localCacheAssetPath;

    public static async Task<DownloaderWorld> StartAsync(int count, int size = 2048)
    {
        var w = new DownloaderWorld();
        var root = Path.Combine(w.F.Root, "server");
        w.Server = await ResourceServer.StartAsync(root);
        GameVars.localCacheAssetPath = AppPaths.PersistentDataPath + "/Assets/";
        Directory.CreateDirectory(GameVars.localCacheAssetPath);
        HttpHelp.rootUrl = w.Server.BaseUrl.TrimEnd('/');
        HttpPreDldFile.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        var list = new ResouceVersion { version = 2, saveTime = "" };
        // Seeding with the count makes the content repeatable: the same count and size give the
        // same bytes and names.
        var rng = new Random(count);
        for (int i = 0; i < count; i++)
        {
            var data = new byte[size];
            rng.NextBytes(data);
            // The server name is the MD5 of the content, so files with equal content share one
            // name; with size 0 all entries point to the same empty file.
            var name = Convert.ToHexString(MD5.HashData(data)) + ".bytes";
            Directory.CreateDirectory(Path.Combine(root, "ver", "2"));
            File.WriteAllBytes(Path.Combine(root, "ver", "2", name), data);
            // Local version 1 against version 2 is what marks the file as outdated.
            var f = new FileVersion { fileName = $"F/{i}.bytes", version = 2, localVersion = 1, fileMD5Name = name, size = size };
            list.versionFiles.Add(f);
            w.Files.Add(f);
        }
        AssetVersion.instance.Init(null, list);
        return w;
    }

    public bool StepUntil(Func<bool> done, int maxSteps = 20000) => F.Host.StepUntil(done, maxSteps, 20);
    public void Step(int frames = 1) => F.Host.Step(1f / 30, frames);

    /// <summary>
    /// The server adds to this list from its own threads, so a copy is taken under the lock.
    /// </summary>
    public List<string> Requests() { lock (Server.Requests) return Server.Requests.ToList(); }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, because its folder lies under the root that the fixture deletes.
        await Server.DisposeAsync();
        F.Dispose();
    }
}
