using System.Text.Json;
using Engine;

namespace Client;

/// <summary>
/// The script host's bounds, from "Settings/scripts.json" beside the program: how long one call into the scripts may
/// run, and how much memory the scripts may hold. A missing file gives the defaults; zero switches a bound off.
/// </summary>
public sealed class ScriptSettings
{
    public const string FileName = "Settings/scripts.json";

    public double callBudgetSeconds { get; init; } = 5;
    public long memoryLimitMegabytes { get; init; } = 1024;

    // a cache by design: the settings file is read once per process
    static ScriptSettings? current;

    public static ScriptSettings Current
    {
        get => current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
        set => current = value;
    }

    public TimeSpan CallBudget => callBudgetSeconds > 0 ? TimeSpan.FromSeconds(callBudgetSeconds) : TimeSpan.Zero;

    public long MemoryLimit => memoryLimitMegabytes > 0 ? memoryLimitMegabytes << 20 : 0;

    public static ScriptSettings Load(string path)
    {
        if (!File.Exists(path)) return new ScriptSettings();
        try { return JsonSerializer.Deserialize<ScriptSettings>(File.ReadAllText(path)) ?? new ScriptSettings(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("script settings not read (" + path + "): " + e.GetType().Name);
            return new ScriptSettings();
        }
    }
}
