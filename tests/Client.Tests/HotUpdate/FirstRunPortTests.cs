/*
 * Runs the client from its first scene to the login while the configured resource port is
 * occupied. The resource server then has to listen on another port, and the client must use that
 * address although an app record in the cache still names the default one. The order matters:
 * block the port, start the servers, plant the record, set the addresses, then create the scene.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Tools.Packer;
using Tools.Servers;

namespace Client.Tests.HotUpdate;

/// <summary>The launcher's local servers with the configured resource port already taken.</summary>
public class FirstRunPortTests
{
    [Fact]
    public async Task With_the_default_port_taken_the_run_updates_from_the_port_the_server_took_and_logs_in()
    {
        using var f = new ClientFixture();
        var configured = new Uri(ResourceSettings.Current.rootUrl);
        TcpListener? blocker = new(IPAddress.Loopback, configured.Port);
        // If the port cannot be bound, some other process holds it and the condition is met
        // anyway; null then means there is nothing to stop at the end.
        try { blocker.Start(); }
        catch (SocketException) { blocker = null; } // taken already: all the same
        ResourceServer? server = null;
        var game = await Tools.GameServerLogin.StartDemoAsync();
        try
        {
            server = DemoResources.Start(null, GameVersion.isAssetBundleEncrypt, out var url);
            Assert.NotNull(server);
            Assert.NotEqual(configured.Port, new Uri(url!).Port);
            // an earlier run left the server's record naming the default address in the download cache
            var cache = Path.Combine(AppPaths.PersistentDataPath, "Assets");
            Directory.CreateDirectory(cache);
            // Uri.ToString ends a bare host address with a slash, which is trimmed before it goes
            // into the record.
            File.WriteAllBytes(Path.Combine(cache, ResourcePacker.AppVersionFile),
                ResourcePacker.Serialize(ResourcePacker.AppRecord(UpdateSet.ShippedVersion, new PackOptions { RemoteResUrl = configured.ToString().TrimEnd('/') })));

            // These must be set before CreateFirstScene, which starts the run that reads them.
            GameVars.launchResUrl = url;
            GameServerAddress.url = game.Url;
            GameVersion.isHotUpdate = true;
            ClientBoot.CreateFirstScene();
            Assert.True(f.Host.StepUntil(() => f.Lines.Contains("SampleHero: 艾琳 logged in"), 9000, 60),
                string.Join("\n", f.Lines.Where(l => !l.StartsWith("DebugTimeStep")).TakeLast(15)));
            Assert.Contains(">>>下载完完成", f.Lines);
            // Shows that the launch address won over the one in the cached record.
            Assert.Contains("initRes Step 5 : url = " + url, f.Lines);
        }
        finally
        {
            // These fields are static and would carry over into later tests, so they are reset
            // even when an assertion fails.
            GameVersion.isHotUpdate = false;
            GameServerAddress.url = "";
            PreLoadBundle.preLoadDic.Clear();
            GamePreStartLoader.Reset();
            LoadingUI.loadingTexture1 = null;
            if (server != null) await server.DisposeAsync();
            await game.DisposeAsync();
            blocker?.Stop();
        }
    }
}
