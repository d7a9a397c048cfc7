using Tools;

namespace Bench;

/// <summary>
/// The kill campaign: the built client (app/bin/Release) killed at spread moments of a 40-file update and booted
/// again, 200 kill points by default. Args: [kill points] [parallel clients]. Build the app first (dotnet build -c Release).
/// </summary>
public sealed class KillCampaignBench : IBenchmark
{
    public string Name => "kill-campaign";

    public void Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0]) : 200;
        int workers = args.Length > 1 ? int.Parse(args[1]) : 4;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.sln"))) dir = dir.Parent;
        var app = dir == null ? null : Path.Combine(dir.FullName, "app", "bin", "Release", "net10.0", "App.dll");
        if (app == null || !File.Exists(app)) { Console.Error.WriteLine("build the app first: dotnet build app -c Release"); return; }
        var root = Path.Combine(Path.GetTempPath(), "kill-campaign-" + Guid.NewGuid().ToString("N")[..8]);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var c = KillCampaign.Run(new KillCampaign.Options(app, root, kills, Workers: workers), Console.WriteLine);
            Console.WriteLine($"kill-campaign over a 40-file update, {sw.Elapsed.TotalSeconds:0} s (files download from {c.DownloadWindow.from:0.0} s to {c.DownloadWindow.to:0.0} s of a run): {c}");
            foreach (var p in c.Problems.Take(20)) Console.WriteLine("  " + p);
            Console.WriteLine(c.Clean ? "  clean" : "  NOT CLEAN");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
