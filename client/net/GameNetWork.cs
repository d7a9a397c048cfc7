using Engine;

namespace Client;

/// <summary>A game-server connection per key.</summary>
public class GameNetWork : Component
{
    static readonly Dictionary<string, GameNetWork> byKey = new();
    public string key = "";

    public static GameNetWork GetInstance(string key)
    {
        if (byKey.TryGetValue(key, out var n) && n != null) return n;
        var go = new GameObject(key) { HideFlags = HideFlags.HideAndDontSave };
        DontDestroyOnLoad(go);
        n = go.AddComponent<GameNetWork>();
        n.key = key;
        byKey[key] = n;
        return n;
    }

    protected override void OnDestroy()
    {
        if (byKey.TryGetValue(key, out var n) && n == this) byKey.Remove(key);
    }
}

/// <summary>The registry of message types.</summary>
public static class ProtoMsgManager
{
    public static void Init() { }
}
