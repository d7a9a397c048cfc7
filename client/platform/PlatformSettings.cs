using System.Text.Json;
using Engine;

namespace Client;

/// <summary>
/// The platform services' settings: the error-report robot's webhook host and access tokens, and the analytics
/// app ids and collector addresses. Read from "Settings/platform.json" beside the program. The tokens are empty
/// by default, so no report leaves the machine; they are never logged.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "Settings/platform.json";
    const string RobotPath = "/robot/send?access_token=";

    public string robotHost { get; init; } = "";
    public string robotToken { get; init; } = "";
    public string robotErrorToken { get; init; } = "";
    public string analyticsChinaCollector { get; init; } = "";
    public string analyticsSeaCollector { get; init; } = "";
    public Dictionary<string, string> analyticsAppIds { get; init; } = new();
    /// <summary>The object storage's address and credentials (empty: no storage is reached); never logged.</summary>
    public string storageEndpoint { get; init; } = "";
    public string storageSecretId { get; init; } = "";
    public string storageSecretKey { get; init; } = "";
    /// <summary>The voice service's application id and key (empty by default); never logged.</summary>
    public string voiceAppId { get; init; } = "";
    public string voiceAppKey { get; init; } = "";
    /// <summary>The maker's web host of the settings panel's site and forum links (empty: the links open nothing).</summary>
    public string makerWebHost { get; init; } = "";

    // a cache by design: the settings file is read once per process
    static PlatformSettings? current;

    public static PlatformSettings Current
    {
        get => current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
        set => current = value;
    }

    /// <summary>The robot's normal webhook: empty while no token is set.</summary>
    public string RobotUrl => Webhook(robotToken);
    /// <summary>The webhook used before the first map entry and while the scene is busy; the normal token when it has none of its own.</summary>
    public string RobotErrorUrl => Webhook(robotErrorToken.Length > 0 ? robotErrorToken : robotToken);

    string Webhook(string token) =>
        token.Length == 0 || robotHost.Length == 0 ? "" : robotHost.TrimEnd('/') + RobotPath + Uri.EscapeDataString(token);

    /// <summary>The settings in the file; a missing or unreadable file gives the empty settings (nothing is sent) and a log line.</summary>
    public static PlatformSettings Load(string path)
    {
        try { return Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("platform settings not read (" + path + "): " + e.GetType().Name);
            return new PlatformSettings();
        }
    }

    public static PlatformSettings Parse(string json) =>
        JsonSerializer.Deserialize<PlatformSettings>(json) ?? new PlatformSettings();
}
