/*
 * Measures how the client holds its frame rate and memory while its own server sends it malformed
 * traffic. Run redirects paths and preferences to a temporary folder, boots the client against
 * local game and resource servers, waits for the login and takes a memory baseline. It then sends
 * the frames made by Hostile plus one oversized message, and runs paced frames for the watch time
 * while sampling Rss. Client and servers share one process, so the memory figures include the
 * servers' side too.
 */
using System.Diagnostics;
using Client;
using Engine;
using Tools;

namespace Bench;

/// <summary>
/// The headless client, booted and logged in to the local game server, under a hostile flood: frames per second
/// (paced at the target rate) and resident memory while 100,000 hostile frames and one message of the size limit
/// + 1 arrive. Goal: at least 25 frames in every second, resident memory under 2x its size before the flood.
/// Args: [hostile frames] [seconds to watch] [--no-limits: the limits raised out of reach, for comparison].
/// </summary>
public sealed class NetFloodBench : IBenchmark
{
    public string Name => "net-flood";

    public void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0]) : 100_000;
        // The flag may stand in second place: it fails to parse as a number and the watch time
        // stays 12 seconds. The first argument, if given, must be an integer.
        double watch = args.Length > 1 && double.TryParse(args[1], out var w) ? w : 12;
        bool noLimits = args.Contains("--no-limits");
        Log.ToConsole = false;
        var root = Path.Combine(Path.GetTempPath(), "net-flood-" + Guid.NewGuid().ToString("N")[..8]);
        int tooBig = 0, readErrors = 0;
        // Problems are counted from the log text, so these strings must match what the network
        // code logs. Interlocked keeps the counts right when messages come from several threads.
        Log.MessageReceived += (_, m, _) =>
        {
            if (m.StartsWith("Socket Error: message too big")) Interlocked.Increment(ref tooBig);
            if (m.Contains("funcOnReadData failed")) Interlocked.Increment(ref readErrors);
        };
        AppPaths.Override(Path.Combine(root, "data"), Path.Combine(root, "persistent"), Path.Combine(root, "package"));
        PlayerPrefs.Use(new PrefsStore(Path.Combine(root, "prefs")));
        ClientRuntime.Reset();
        if (noLimits) NetSettings.Current = new NetSettings { maxMessageBytes = int.MaxValue / 2, maxDispatchPerFrame = int.MaxValue, maxPendingBytes = long.MaxValue };
        // One byte over the limit, or 64 MiB (67,108,864 bytes) without limits, which is still
        // below the raised maximum of 1,073,741,823.
        int bigSize = noLimits ? 64 * 1024 * 1024 : NetSettings.Current.maxMessageBytes + 1;
        using var host = new EngineHost(new SystemClock(), new HeadlessBackend { Paced = true });
        var game = GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
        GameServerAddress.url = game.Url;
        ComponentRegistry.RegisterAssembly(typeof(ClientBoot).Assembly);
        GameVersion.isHotUpdate = true;
        var resources = Tools.Servers.DemoResources.Start(null, GameVersion.isAssetBundleEncrypt, out var resourcesUrl);
        GameVars.launchResUrl = resourcesUrl;
        try
        {
            ClientBoot.CreateFirstScene();
            // Looked up anew on each call, giving null until the connection has been created.
            var net = () => GameNetWork.cacheNetWork.GetValueOrDefault(GameNetWork.NormalKey);
            for (int i = 0; i < 3000 && !(game.Received.Any(f => f.Id == GameServerLogin.LoginSubmitId) && net()?.isConnected == true); i++) host.RunFrame();
            if (net()?.isConnected != true) throw new InvalidOperationException("the client did not log in");
            // Lets the work that follows a login settle, so that it is not charged to the flood;
            // the collection then removes garbage from the baseline.
            for (int i = 0; i < 60; i++) host.RunFrame();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = Rss();

            var session = game.Sessions.Single();
            // The fixed seed gives the same sequence of frames on each run, which keeps runs
            // comparable.
            var rnd = new Random(7);
            for (int i = 0; i < count; i++) session.SendRaw(Hostile(i, rnd));
            // The header is taken off the body so that the whole frame comes to bigSize bytes.
            session.SendRaw(GameFrame.Build(1002, new byte[bigSize - GameFrame.HeaderSize]));

            var perSecond = new List<int>();
            long peak = before;
            double worstMs = 0;
            var sw = Stopwatch.StartNew();
            int inSecond = 0, frames = 0;
            double secondStart = 0, last = 0;
            while (sw.Elapsed.TotalSeconds < watch)
            {
                host.RunFrame();
                frames++;
                double now = sw.Elapsed.TotalMilliseconds;
                worstMs = Math.Max(worstMs, now - last);
                last = now;
                inSecond++;
                // A second closes on the first frame that ends 1000 ms or more after its start,
                // and the next one starts there: a frame ending at 1005 ms is counted, and
                // counting resumes from 1005. The unfinished second at the end is dropped.
                if (now - secondStart >= 1000) { perSecond.Add(inSecond); inSecond = 0; secondStart = now; }
                // Sampled on one frame in five, to keep the cost of the process query out of the
                // others.
                if (frames % 5 == 0) peak = Math.Max(peak, Rss());
            }
            GC.Collect();
            long after = Rss();
            Console.WriteLine($"net-flood{(noLimits ? " without limits" : "")}: {count} hostile frames + one message of {bigSize} bytes{(noLimits ? "" : " (the limit + 1)")}, watched {watch:0} s");
            // Min and Average throw on an empty list, so the watch time must be long enough to
            // close at least one second.
            Console.WriteLine($"  frames per second: min {perSecond.Min()}, mean {perSecond.Average():0.0} (target {host.Clock.TargetFrameRate}); longest frame {worstMs:0.0} ms");
            Console.WriteLine($"  resident memory: before {before / 1048576.0:0.0} MB, peak {peak / 1048576.0:0.0} MB ({(double)peak / before:0.00}x), after {after / 1048576.0:0.0} MB");
            Console.WriteLine($"  too-big closes: {tooBig}; script read errors logged: {readErrors}; server sessions now {game.Sessions.Count}");
        }
        finally
        {
            GameNetWork.ResetAll();
            resources?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            game.DisposeAsync().AsTask().GetAwaiter().GetResult();
            // A folder still in use is left behind, so that cleaning up does not hide the result
            // or an earlier exception.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Short frames, unknown ids, garbage for the scripts' login answer, and garbage map messages.</summary>
    static byte[] Hostile(int i, Random rnd)
    {
        var junk = new byte[rnd.Next(0, 200)];
        rnd.NextBytes(junk);
        // The index picks the kind in turn, so 100,000 frames give 25,000 of each. The first kind
        // is cut to at most 9 bytes; the second takes an id from 40000 to 65534, as the upper
        // bound is exclusive.
        return (i % 4) switch
        {
            0 => junk.Length < 10 ? junk : junk[..9],
            1 => GameFrame.Build((ushort)rnd.Next(40000, 65535), junk),
            2 => GameFrame.Build(1002, junk),
            _ => GameFrame.Build(NetConst.MSG_GC_MAP_MOVE_NTF, junk),
        };
    }

    static long Rss()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }
}
