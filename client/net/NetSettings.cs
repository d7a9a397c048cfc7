using System.Text.Json;

namespace Client;

/// <summary>
/// Limits of the game-server connection, from "Settings/net.json" beside the program (missing file or key: the
/// default). A message over <see cref="maxMessageBytes"/> closes the connection; at most
/// <see cref="maxDispatchPerFrame"/> received messages are dispatched per engine frame, the rest wait in order, but
/// none longer than <see cref="maxDispatchDelayMs"/>;
/// while more than <see cref="maxPendingBytes"/> wait, the socket stops reading (the server's sends back up).
/// </summary>
public sealed class NetSettings
{
    public const string FileName = "Settings/net.json";

    /// <summary>Largest message accepted, in bytes (default 4 MiB; the largest real message is a few hundred KB).</summary>
    public int maxMessageBytes { get; init; } = 4 * 1024 * 1024;
    /// <summary>Received messages dispatched in one engine frame.</summary>
    public int maxDispatchPerFrame { get; init; } = 500;
    /// <summary>
    /// Milliseconds a received message may wait for dispatch: older ones are dispatched past the frame's budget, so a
    /// server that sends more than the budget lets through keeps the client current instead of ever further behind.
    /// </summary>
    public int maxDispatchDelayMs { get; init; } = 1000;
    /// <summary>Bytes of received messages waiting for dispatch before the socket stops reading.</summary>
    public long maxPendingBytes { get; init; } = 16 * 1024 * 1024;

    static NetSettings? current;

    public static NetSettings Current
    {
        get => current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
        set => current = value;
    }

    /// <summary>Forgets the settings in use: the next read loads the file again.</summary>
    public static void Reset() => current = null;

    /// <summary>The settings in <paramref name="path"/>; the defaults when it does not exist.</summary>
    public static NetSettings Load(string path) => File.Exists(path) ? Parse(File.ReadAllText(path), path) : new NetSettings();

    public static NetSettings Parse(string json, string origin = "settings")
    {
        NetSettings s;
        try { s = JsonSerializer.Deserialize<NetSettings>(json) ?? new NetSettings(); }
        catch (JsonException e) { throw new InvalidDataException($"{origin}: {e.Message}", e); }
        if (s.maxMessageBytes < 1024) throw new InvalidDataException($"{origin}: maxMessageBytes must be at least 1024");
        if (s.maxDispatchPerFrame < 1) throw new InvalidDataException($"{origin}: maxDispatchPerFrame must be at least 1");
        if (s.maxDispatchDelayMs < 0) throw new InvalidDataException($"{origin}: maxDispatchDelayMs must not be negative");
        if (s.maxPendingBytes < s.maxMessageBytes) throw new InvalidDataException($"{origin}: maxPendingBytes must be at least maxMessageBytes");
        return s;
    }
}
