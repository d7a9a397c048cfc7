using System.Text.Json;
using Client;
using Engine;
using StbImageWriteSharp;
using Tools.Servers;
using Client.Tests.Platform;

namespace Client.Tests.Worlds;

/// <summary>
/// A fresh client run with the local object storage on 127.0.0.1 (its bucket folder under the test's root,
/// signed requests required) and the storage service set up against it.
/// </summary>
public sealed class CloudWorld : IDisposable
{
    public const string Bucket = "pics";
    public readonly PlatformWorld W = new();
    public readonly StorageServer Server;

    public CloudWorld(string cdn = "", bool init = true)
    {
        Server = StorageServer.StartAsync(Path.Combine(W.F.Root, "storage"), "local-id", "local-key").GetAwaiter().GetResult();
        PlatformSettings.Current = new PlatformSettings { storageEndpoint = Server.BaseUrl, storageSecretId = "local-id", storageSecretKey = "local-key" };
        if (init) QCloudManager.Init(Bucket, "", "", "local", cdn == "cdn" ? Server.BaseUrl + Bucket : cdn, false);
    }

    public string Persistent => AppPaths.PersistentDataPath;
    public string Stored(string key) => Path.Combine(Server.Root, Bucket, key);

    public void Scores(Dictionary<string, Dictionary<string, int>> byKey) =>
        File.WriteAllText(Path.Combine(Server.Root, "moderation.json"), JsonSerializer.Serialize(byKey));

    public void Put(string key, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Stored(key))!);
        File.WriteAllBytes(Stored(key), bytes);
    }

    /// <summary>Steps until the storage's threads answered: bounded by wall time only (no cloud wait counts frames).</summary>
    public bool StepUntil(Func<bool> done) => W.F.Host.StepUntil(done, int.MaxValue, 60);

    public static byte[] Png(int w, int h, byte r = 200)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = 100; px[i + 2] = 50; px[i + 3] = 255; }
        using var m = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, m);
        return m.ToArray();
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        W.Dispose();
    }
}
