using System.Security.Cryptography;
using System.Text;
using Tools.Packer;

namespace Tools.Servers;

/// <summary>
/// The demo's resources: the shipped sample set in the application package and the sample update on the resource
/// server, packed when the samples or the address change; the local resource server runs in-process unless the
/// command line names one.
/// </summary>
public static class DemoResources
{
    const string StampFile = ".update-stamp";

    public static string ServerRoot => Path.Combine(Engine.AppPaths.DataPath, "ResourceServer");

    /// <summary>
    /// Starts the local server (when <paramref name="resourcesUrl"/> is null) and packs both sets for the address.
    /// Returns the running server, or null when an outside server is used or the samples are missing;
    /// <paramref name="url"/> is the resource address this run uses (the port the local server took), or null.
    /// </summary>
    public static ResourceServer? Start(string? resourcesUrl, bool scramble, out string? url)
    {
        url = resourcesUrl?.TrimEnd('/');
        var samples = SamplePack.SamplesDir;
        if (samples == null) { Engine.Log.Warning("sample content not found: the application package is used as it is"); return null; }
        ResourceServer? server = null;
        if (url == null)
        {
            var configured = new Uri(Client.ResourceSettings.Current.rootUrl);
            server = StartLocal(configured.Port);
            url = server.BaseUrl + configured.AbsolutePath.Trim('/');
            Engine.Log.Info("local resource server at " + url);
        }
        // the packed set names the configured address, so a run on another free port finds it current (this run's
        // address stands in for it at start-up)
        var packedUrl = resourcesUrl == null ? Client.ResourceSettings.Current.rootUrl.TrimEnd('/') : url;
        var options = new PackOptions { Scramble = scramble, RemoteResUrl = packedUrl };
        var serverDir = Path.Combine(ServerRoot, new Uri(url).AbsolutePath.Trim('/'));
        var stampPath = Path.Combine(Engine.AppPaths.StreamingAssetsPath, StampFile);
        var stamp = Stamp(samples, options);
        // clients started together from one install pack one at a time: the later one finds the set packed
        using (PackLock.Take(Path.Combine(Engine.AppPaths.StreamingAssetsPath, LockFile)))
        {
            if (!File.Exists(stampPath) || File.ReadAllText(stampPath) != stamp)
            {
                UpdateSet.Pack(samples, serverDir, Engine.AppPaths.StreamingAssetsPath, options);
                Engine.AtomicFile.WriteAllBytes(stampPath, System.Text.Encoding.UTF8.GetBytes(stamp));
                Engine.Log.Info("packed the shipped set into " + Engine.AppPaths.StreamingAssetsPath + " and the sample update into " + serverDir);
            }
        }
        return server;
    }

    const string LockFile = ".pack.lock";

    static ResourceServer StartLocal(int port)
    {
        try { return ResourceServer.StartAsync(ServerRoot, port).GetAwaiter().GetResult(); }
        catch (IOException e)
        {
            Engine.Log.Warning($"port {port} is taken ({e.Message}): the local resource server takes a free port");
            return ResourceServer.StartAsync(ServerRoot, 0).GetAwaiter().GetResult();
        }
    }

    static string Stamp(string samples, PackOptions o)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        foreach (var f in Directory.GetFiles(samples, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            md5.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(samples, f)));
            md5.AppendData(File.ReadAllBytes(f));
        }
        md5.AppendData(Encoding.UTF8.GetBytes($"{o.Scramble}|{o.RemoteResUrl}|{typeof(DemoResources).Assembly.ManifestModule.ModuleVersionId}"));
        return Convert.ToHexString(md5.GetHashAndReset());
    }
}
