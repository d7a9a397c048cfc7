/*
 * Keeps a singly linked stack whose nodes move between two chains, the live one from headData and
 * the spare one from cachHeadData. AddData takes a spare node before allocating, and PopData,
 * ClearAll and Remove give theirs back through Release. Get and Remove search from the newest item
 * with removeDeleget and find nothing until it is set.
 */
namespace Client;

public class ObjectListItem<T1>
{
    public T1? data;
    public ObjectListItem<T1>? nextData;
}

/// <summary>A last-in-first-out linked list that keeps its spare nodes for reuse.</summary>
public class ObjectListArray<T1, T2>
{
    public ObjectListItem<T1>? headData;
    public ObjectListItem<T1>? cachHeadData;
    public Func<T1, T2, bool>? removeDeleget;

    public bool hasListItem => headData != null;

    public void AddData(T1 data)
    {
        var node = cachHeadData;
        if (node != null) cachHeadData = node.nextData;
        else node = new ObjectListItem<T1>();
        node.data = data;
        node.nextData = headData;
        headData = node;
    }

    public T1? PopData()
    {
        var node = headData;
        if (node == null) return default;
        headData = node.nextData;
        var data = node.data;
        Release(node);
        return data;
    }

    public void ClearAll()
    {
        while (headData != null)
        {
            var node = headData;
            headData = node.nextData;
            Release(node);
        }
    }

    public T1? Get(T2 key)
    {
        if (removeDeleget == null) return default;
        for (var n = headData; n != null; n = n.nextData)
            if (removeDeleget(n.data!, key)) return n.data;
        return default;
    }

    public void Remove(T2 key)
    {
        if (removeDeleget == null) return;
        ObjectListItem<T1>? prev = null;
        for (var n = headData; n != null; prev = n, n = n.nextData)
        {
            if (!removeDeleget(n.data!, key)) continue;
            // A null prev means the match is the head; with 3, 2, 1 in the list, removing 2 links
            // 3 to 1.
            if (prev == null) headData = n.nextData; else prev.nextData = n.nextData;
            Release(n);
            // Only the first match goes, and the loop must stop here because Release has pointed n
            // into the spare chain.
            return;
        }
    }

    public int GetCacheLenghtForTest() => Count(cachHeadData);
    public int GetUseLenghtForTest() => Count(headData);

    void Release(ObjectListItem<T1> node)
    {
        // Clearing the data keeps a spare node from holding on to the removed item.
        node.data = default;
        node.nextData = cachHeadData;
        cachHeadData = node;
    }

    static int Count(ObjectListItem<T1>? n)
    {
        int c = 0;
        for (; n != null; n = n.nextData) c++;
        return c;
    }
}
