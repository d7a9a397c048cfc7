using Engine;

namespace Client;

/// <summary>Makes afterimage items and groups; nothing is reused, so taking them back does nothing.</summary>
public class FightFactory
{
    static FightFactory? _ins;
    public static FightFactory ins => _ins ??= new FightFactory();
    GameObject? _cacheRoot;

    /// <summary>"CacheRoot" under the common object, made on first read.</summary>
    public GameObject cacheRoot
    {
        get
        {
            if (EngineObject.Alive(_cacheRoot)) return _cacheRoot!;
            _cacheRoot = new GameObject("CacheRoot");
            _cacheRoot.Transform.SetParent(GameVars.getCommonObj().Transform, false);
            return _cacheRoot;
        }
    }

    public ShadowItem CreateShadowItem(string? key)
    {
        var item = new ShadowItem();
        item.SetCacheKey(key);
        return item;
    }

    public ShadowThing CreateShadowThing() => new GameObject("ShadowThing").AddComponent<ShadowThing>();

    public void RecoverShadowItem(ShadowItem item) { }
    public void RecoverShadowThing(ShadowThing thing) { }

    public static void Reset() => _ins = null;
}
