using Engine;

namespace Client;

/// <summary>The analytics service's client operations that the client uses.</summary>
public interface IAnalytics
{
    /// <summary>Starts with an app id and a collector address, in normal mode and the local time zone.</summary>
    void Start(string appId, string serverUrl);
    void Identify(string distinctId);
    void SetDynamicSuperProperties(Func<Dictionary<string, object>> provider);
    /// <summary>Application start, application end, crash and install events.</summary>
    void EnableAutoTrack();
    void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null);
    /// <summary>An event sent once per device.</summary>
    void TrackFirst(string eventName, IReadOnlyDictionary<string, object?> properties);
    void Flush();
    string GetDeviceId();
}

/// <summary>
/// The local stand-in of the analytics service: events are kept in this process with their super-properties
/// (nothing is sent); the device id and the first-time events are remembered in the preferences.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public sealed record Event(string name, Dictionary<string, object?> properties);

    public string appId = "", serverUrl = "";
    public bool started, autoTrack;
    public string distinctId = "";
    public int flushes;
    public readonly List<Event> events = new();
    public readonly List<Event> sent = new();
    Func<Dictionary<string, object>>? superProperties;

    public void Start(string appId, string serverUrl)
    {
        this.appId = appId;
        this.serverUrl = serverUrl;
        started = true;
    }

    public void Identify(string distinctId) => this.distinctId = distinctId;
    public void SetDynamicSuperProperties(Func<Dictionary<string, object>> provider) => superProperties = provider;
    public void EnableAutoTrack() => autoTrack = true;

    public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null)
    {
        var all = new Dictionary<string, object?>();
        if (superProperties != null) foreach (var (k, v) in superProperties()) all[k] = v;
        if (properties != null) foreach (var (k, v) in properties) all[k] = v;
        events.Add(new Event(eventName, all));
    }

    public void TrackFirst(string eventName, IReadOnlyDictionary<string, object?> properties)
    {
        var key = "analytics.first." + eventName;
        if (PlayerPrefs.HasKey(key)) return;
        PlayerPrefs.SetInt(key, 1);
        Track(eventName, properties);
    }

    public void Flush()
    {
        flushes++;
        sent.AddRange(events);
        events.Clear();
    }

    public string GetDeviceId() => DeviceId.Get();
}

/// <summary>This device's identifier: made once and kept in the preferences.</summary>
public static class DeviceId
{
    const string Key = "device.id";

    public static string Get()
    {
        var id = PlayerPrefs.GetString(Key, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString(Key, id);
        return id;
    }
}
