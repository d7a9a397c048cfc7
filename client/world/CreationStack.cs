using System.Collections;

namespace Client;

/// <summary>
/// Entering characters waiting for creation: a linked stack whose spare nodes are reused; the last pushed is the
/// first popped. Enumerates from the top.
/// </summary>
public sealed class CreationStack : IEnumerable<role.ThinRole>
{
    readonly ObjectListArray<role.ThinRole, uint> list = new() { removeDeleget = (r, id) => r.id == id };

    public bool hasListItem => list.hasListItem;
    public void Add(role.ThinRole r) => list.AddData(r);
    public void AddData(role.ThinRole r) => list.AddData(r);
    public role.ThinRole? PopData() => list.PopData();
    /// <summary>Unlinks the first record from the top with that id.</summary>
    public void Remove(uint id) => list.Remove(id);
    public void ClearAll() => list.ClearAll();

    public IEnumerator<role.ThinRole> GetEnumerator()
    {
        for (var n = list.headData; n != null; n = n.nextData)
            if (n.data != null) yield return n.data;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One creation batch: characters and bullets, reused for every creation.</summary>
public sealed class MsgAddThing
{
    public readonly List<CCharacterInfo?> listCharacter = new();
    public readonly List<BulletThingInfo> listBullet = new();

    public void Reset()
    {
        listCharacter.Clear();
        listBullet.Clear();
    }
}
