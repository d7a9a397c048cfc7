/*
 * Keeps the stacked items in showList and the latest removed batch in cacheList. Each removal
 * moves its objects under the pool object, sets needClearCache and hands them back to the script.
 * The next Update calls clearCache, which destroys those still parented to the pool, so a script
 * keeps one by giving it another parent before then. A further removeGameObject or RemoveRange
 * clears the earlier batch at once.
 */
using Engine;

namespace Client;

/// <summary>
/// A plain stack of item objects that the scripts add and remove; removed items wait under "cache_pool" and are
/// destroyed at the next frame unless the scripts took them back meanwhile.
/// </summary>
public class UIProgressiveListView : UIProgressiveStack
{
    public List<GameObject> cacheList = new();
    public List<GameObject> showList = new();
    GameObject? mPool;

    protected override string noWidgetMessage => "The Item add to UIProgressiveListView not contain UIWidget or UIWidget‘s successor";

    public int Count => showList.Count;

    public GameObject cache_pool
    {
        get
        {
            if (mPool != null && mPool.IsAlive) return mPool;
            mPool = new GameObject("cache_pool") { Layer = GameObject.Layer };
            mPool.Transform.SetParent(Transform, false);
            mPool.Transform.LocalPosition = System.Numerics.Vector3.One;
            return mPool;
        }
    }

    protected override void Start() => _ = cache_pool;

    protected override void Update()
    {
        if (!needClearCache) return;
        needClearCache = false;
        clearCache(true);
    }

    protected override void OnDestroy() => clearCache(true);

    public void addObjToLast(GameObject obj)
    {
        if (Stack(obj, true)) showList.Add(obj);
    }

    /// <summary>
    /// The copy is returned even when Stack refused it and it is not in showList.
    /// </summary>
    public GameObject addPrefabToLast(GameObject template)
    {
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        addObjToLast(copy);
        return copy;
    }

    public void addObjToFirst(GameObject obj)
    {
        if (showList.Count == 0) { addObjToLast(obj); return; }
        showList.Insert(0, obj);
        obj.Transform.SetParent(Transform, false);
        // The items behind the new one have to shift, so the whole stack is placed again; the
        // scroll position is left alone.
        Reposition(false);
    }

    public GameObject? removeGameObject(GameObject obj)
    {
        if (!showList.Contains(obj))
        {
            Log.Info("Can not find GameOnject in list");
            return null;
        }
        // Settles the earlier removal first, so cacheList then holds this object alone.
        clearCache(true);
        showList.Remove(obj);
        cacheList.Add(obj);
        ToPool();
        needClearCache = true;
        Reposition(true);
        return obj;
    }

    public List<GameObject>? removeFromHead(int number) => RemoveRange(number, true);
    public List<GameObject>? removeFromLast(int number) => RemoveRange(number, false);

    List<GameObject>? RemoveRange(int number, bool head)
    {
        if (number <= 0)
        {
            Log.Info("Can not remove item for number less than 0");
            return null;
        }
        clearCache(true);
        // Asking for 10 of 3 removes 3; with nothing shown the result is an empty list, not null.
        // From the tail, the last item comes first in the result.
        int n = Math.Min(number, showList.Count);
        for (int i = 0; i < n; i++)
        {
            int at = head ? 0 : showList.Count - 1;
            cacheList.Add(showList[at]);
            showList.RemoveAt(at);
        }
        ToPool();
        Reposition(true);
        needClearCache = true;
        return cacheList;
    }

    /// <summary>
    /// Adds to a batch still waiting, so the result can hold earlier removed objects as well.
    /// </summary>
    public List<GameObject> ClearAll()
    {
        cacheList.AddRange(showList);
        ToPool();
        showList.Clear();
        m_width = m_height = 0;
        needClearCache = true;
        return cacheList;
    }

    void ToPool()
    {
        foreach (var o in cacheList)
            if (o != null && o.IsAlive) o.Transform.SetParent(cache_pool.Transform, true);
    }

    /// <summary>Destroys cached objects still under the pool (when asked and allowed); empties the cache either way.</summary>
    public void clearCache(bool destroy)
    {
        // Tests the field, not cache_pool, so that clearing doesn't create a pool, not even from
        // OnDestroy.
        if (destroy && auto_destroy && mPool != null && mPool.IsAlive)
            foreach (var o in cacheList)
                if (o != null && o.IsAlive && o.Transform.Parent == mPool.Transform) EngineObject.Destroy(o);
        // A new list rather than Clear(), because the old one may be in a script's hands as the
        // result of a removal.
        cacheList = new List<GameObject>();
    }

    public void Reposition() => Reposition(true);

    /// <summary>Stacks every shown item again; with <paramref name="iSScrollViewRepos"/> the scroll view goes back to its start.</summary>
    public void Reposition(bool iSScrollViewRepos)
    {
        m_width = m_height = 0;
        foreach (var o in showList)
        {
            var w = o.GetComponent<Widgets.UIWidget>();
            if (w != null) Place(o, w);
        }
        if (iSScrollViewRepos && dragView?.scrollView != null) dragView.scrollView.ResetPosition();
    }
}
