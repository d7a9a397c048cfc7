using Engine;

namespace Client;

/// <summary>The bullets of a story registry, server and client-side by id, shared by the story city and the animation stage.</summary>
static class StageBullets
{
    public static BulletThing Create(Dictionary<long, BulletThing> server, Dictionary<long, BulletThing> local, Transform? root, BulletThingInfo info)
    {
        var b = BulletThing.Create();
        b.info = info;
        (info.isLocal ? local : server)[info.id] = b;
        if (root != null) b.Transform.SetParent(root, true);
        b.Ready();
        return b;
    }

    /// <summary>Takes the bullet out of both maps, lets it leave the scene and destroys its object; an unknown id does nothing.</summary>
    public static void Delete(Dictionary<long, BulletThing> server, Dictionary<long, BulletThing> local, long id)
    {
        if (!server.TryGetValue(id, out var b) && !local.TryGetValue(id, out b)) return;
        server.Remove(id);
        local.Remove(id);
        if (!b.IsAlive) return;
        b.OnRemoveFromScene();
        EngineObject.Destroy(b.GameObject);
    }

    /// <summary>Deletes every server bullet by its key; client-side bullets stay.</summary>
    public static void DeleteAll(Dictionary<long, BulletThing> server, Dictionary<long, BulletThing> local, List<long> scratch)
    {
        scratch.Clear();
        scratch.AddRange(server.Keys);
        foreach (var id in scratch) Delete(server, local, id);
        scratch.Clear();
    }
}
