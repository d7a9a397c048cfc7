namespace Engine;

/// <summary>
/// The process-wide preferences, a static door to one <see cref="PrefsStore"/>. The store is opened in
/// <see cref="AppPaths.PersistentDataPath"/> on first use unless <see cref="Use"/> installed another.
/// Every change is written at once; there is nothing to flush.
/// </summary>
public static class PlayerPrefs
{
    static PrefsStore? store;
    static readonly object gate = new();

    public static PrefsStore Store
    {
        get
        {
            lock (gate) return store ??= new PrefsStore(AppPaths.PersistentDataPath);
        }
    }

    /// <summary>Installs a store (the app after setting its folders, or a test); null reopens the default on next use.</summary>
    public static void Use(PrefsStore? prefs)
    {
        lock (gate) store = prefs;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
}
