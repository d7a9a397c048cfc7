using System.Diagnostics;

namespace Bench;

/// <summary>
/// The app's runtime settings for benchmarks that boot the client as the executable does: when App.runtimeconfig.json
/// beside the benchmarks turns tiered compilation off, the benchmark runs again in a child process with it off.
/// </summary>
static class AppRuntime
{
    /// <summary>True when this process ran the benchmark in a child under the app's settings (the caller returns).</summary>
    public static bool RanInChild()
    {
        if (!AppTurnsTieringOff() || Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0") return false;
        var self = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") self.ArgumentList.Add(typeof(AppRuntime).Assembly.Location);
        foreach (var a in Environment.GetCommandLineArgs().Skip(1)) self.ArgumentList.Add(a);
        self.Environment["DOTNET_TieredCompilation"] = "0";
        using var child = Process.Start(self)!;
        child.WaitForExit();
        return true;
    }

    /// <summary>How the code is compiled in this process, for the benchmark's header.</summary>
    public static string Describe() =>
        "tiered compilation: " + (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0" ? "off (as the app)" : "on");

    /// <summary>Whether App.runtimeconfig.json sets System.Runtime.TieredCompilation to false.</summary>
    static bool AppTurnsTieringOff()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "App.runtimeconfig.json");
        if (!File.Exists(path)) return false;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty("runtimeOptions", out var o) && o.TryGetProperty("configProperties", out var c)
               && c.TryGetProperty("System.Runtime.TieredCompilation", out var t) && t.ValueKind == System.Text.Json.JsonValueKind.False;
    }
}
