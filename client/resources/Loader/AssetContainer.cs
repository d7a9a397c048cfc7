/*
 * Indexes a bundle's templates by object name, so that they can be fetched once the bundle is
 * gone; disposal only empties the index.
 */
using Engine;

namespace Client;

/// <summary>Every template of one ".bundle.kbnd" bundle, kept after the bundle itself was unloaded.</summary>
public sealed class AssetContainer : IDisposable
{
    public Dictionary<string, GameObject> dicPrefab = new(StringComparer.Ordinal);

    public void CreateAllAssets(IEnumerable<EngineObject> prefabList, string key)
    {
        foreach (var o in prefabList)
        {
            if (o is not GameObject go) continue;
            var name = go.Name;
            if (dicPrefab.ContainsKey(name)) Log.Warning(string.Format("{0}已经存在资源: {1}", key, name));
            dicPrefab[name] = go;
        }
    }

    /// <summary>
    /// A template destroyed elsewhere keeps its entry but yields null, just as an unknown name
    /// does.
    /// </summary>
    public GameObject? LoadAsset(string name) => dicPrefab.TryGetValue(name, out var go) && EngineObject.Alive(go) ? go : null;

    public void Dispose() => dicPrefab.Clear();
}
