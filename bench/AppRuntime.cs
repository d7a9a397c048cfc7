using System.Diagnostics;
using System.Text.Json;

namespace Bench;

/// <summary>
/// The app's runtime settings for benchmarks that boot the client as the executable does: the settings of
/// App.runtimeconfig.json beside the benchmarks that this process lacks (tiered compilation off, the large-object
/// threshold) make the benchmark run again in a child process that has them, set through the environment.
/// </summary>
static class AppRuntime
{
    /// <summary>True when this process ran the benchmark in a child under the app's settings (the caller returns).</summary>
    public static bool RanInChild()
    {
        var wanted = AppSettings().Where(kv => Environment.GetEnvironmentVariable(kv.Key) != kv.Value).ToList();
        if (wanted.Count == 0) return false;
        var self = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") self.ArgumentList.Add(typeof(AppRuntime).Assembly.Location);
        foreach (var a in Environment.GetCommandLineArgs().Skip(1)) self.ArgumentList.Add(a);
        foreach (var (name, value) in wanted) self.Environment[name] = value;
        using var child = Process.Start(self)!;
        child.WaitForExit();
        return true;
    }

    /// <summary>How the code is compiled and where large objects start in this process, for the benchmark's header.</summary>
    public static string Describe()
    {
        var s = "tiered compilation: " + (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0" ? "off (as the app)" : Environment.GetEnvironmentVariable("DOTNET_TC_QuickJit") == "0" ? "ahead-of-time code recompiled when hot, the rest compiled optimised once (as the app)" : "on");
        // the collector's own figure, whichever way it was set
        return GC.GetConfigurationVariables().TryGetValue("LOHThreshold", out var loh) ? s + $", large objects from {loh} bytes" : s;
    }

    /// <summary>The environment variables that give a process the settings App.runtimeconfig.json gives the app.</summary>
    static Dictionary<string, string> AppSettings()
    {
        var env = new Dictionary<string, string>();
        var path = Path.Combine(AppContext.BaseDirectory, "App.runtimeconfig.json");
        if (!File.Exists(path)) return env;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        if (!doc.RootElement.TryGetProperty("runtimeOptions", out var o) || !o.TryGetProperty("configProperties", out var c)) return env;
        if (c.TryGetProperty("System.Runtime.TieredCompilation", out var t) && t.ValueKind == JsonValueKind.False) env["DOTNET_TieredCompilation"] = "0";
        if (c.TryGetProperty("System.Runtime.TieredPGO", out var pgo) && pgo.ValueKind == JsonValueKind.False) env["DOTNET_TieredPGO"] = "0";
        if (c.TryGetProperty("System.Runtime.TieredCompilation.QuickJit", out var quick) && quick.ValueKind == JsonValueKind.False) env["DOTNET_TC_QuickJit"] = "0";
        if (c.TryGetProperty("System.GC.LOHThreshold", out var l)
            && (l.ValueKind == JsonValueKind.Number ? l.TryGetInt64(out var bytes) : long.TryParse(l.GetString(), out bytes)))
            env["DOTNET_GCLOHThreshold"] = bytes.ToString("x");
        return env;
    }
}
