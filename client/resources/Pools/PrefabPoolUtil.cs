/*
 * Reuses instantiated bundle templates. LoadGameObject hands out the longest parked copy for a
 * key, or instantiates the template, and records the copy's key in dicObj. RecoverObj looks that
 * record up to park the copy under cacheRoot, and destroys an active object it cannot park. A
 * copy's key is thus in dicObj while it is in use, and the copy is in dicCache while parked.
 */
using Engine;

namespace Client;

/// <summary>Instances of bundle templates, parked inactive under a kept root, at most 100 per key.</summary>
public class PrefabPoolUtil
{
    public const int MaxParked = 100;

    public Dictionary<GameObject, string> dicObj = new();
    public Dictionary<string, List<GameObject>> dicCache = new();
    /// <summary>One value for every pool, read and written by the scripts; the parking limit is <see cref="MaxParked"/>.</summary>
    public static int maxCount = 10;
    public GameObject cacheRoot;

    public PrefabPoolUtil(string name)
    {
        Reset();
        cacheRoot = new GameObject(name);
        EngineObject.DontDestroyOnLoad(cacheRoot);
    }

    public void Reset()
    {
        dicObj = new Dictionary<GameObject, string>();
        dicCache = new Dictionary<string, List<GameObject>>();
    }

    public GameObject LoadGameObject(string bundleUrl, string? prefabName = null)
    {
        // Bundle "a" with prefab "B" gives the key "a@B"; without a prefab name it is "a".
        // ParkedCount must build it the same way.
        var key = prefabName == null ? bundleUrl : bundleUrl + "@" + prefabName;
        if (dicCache.TryGetValue(key, out var parked))
        {
            while (parked.Count > 0)
            {
                var go = parked[0];
                parked.RemoveAt(0);
                // A parked copy may have been destroyed meanwhile; its entry is dropped and the
                // search goes on.
                if (go == null) continue;
                dicObj[go] = key;
                go.SetActive(true);
                return go;
            }
        }
        var template = AssetsManager.LoadPrefabFromBundle(bundleUrl, prefabName ?? "") as GameObject
            ?? throw new ArgumentException($"Instantiate: no template {prefabName} in {bundleUrl}");
        var copy = EngineObject.Instantiate(template);
        dicObj[copy] = key;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>How many live copies of the template wait in the pool.</summary>
    internal int ParkedCount(string bundleUrl, string? prefabName = null)
    {
        var key = prefabName == null ? bundleUrl : bundleUrl + "@" + prefabName;
        return dicCache.TryGetValue(key, out var parked) ? parked.Count(go => go != null) : 0;
    }

    public void RecoverObj(GameObject? obj)
    {
        // Parking deactivates a copy, so recovering it a second time stops here instead of listing
        // it twice.
        if (obj == null || !obj.ActiveSelf) return;
        // The key is removed even if parking then fails, since the object is destroyed below.
        if (dicObj.Remove(obj, out var key) && cacheRoot != null && cacheRoot.ActiveInHierarchy)
        {
            if (!dicCache.TryGetValue(key, out var list)) dicCache[key] = list = new List<GameObject>();
            if (list.Count < MaxParked)
            {
                obj.SetActive(false);
                obj.Transform.SetParent(cacheRoot.Transform, false);
                list.Add(obj);
                return;
            }
        }
        EngineObject.Destroy(obj);
    }

    public void Clear()
    {
        foreach (var list in dicCache.Values)
            foreach (var go in list) EngineObject.Destroy(go);
        // Copies in use stay alive but lose their key, so a later RecoverObj destroys them.
        dicObj.Clear();
        dicCache.Clear();
    }
}
