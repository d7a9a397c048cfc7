using System.Numerics;

namespace Client;

/// <summary>The creation record of a bullet.</summary>
public class BulletThingInfo
{
    public uint heroId;
    public uint id;
    public Vector3 pos;
    public Vector3 fight_heroPos;
    public int temp_Id;
    public float angle;
    public uint fight_TargetId;
    public Vector3 fight_tPosition;
    public bool isLocal;
    public string? hitSound;
    public PBFightConfig.EData_ShootBullet? data;
}

/// <summary>The bullets of the current map by id, local and remote; local ids count up from 10.</summary>
public static class BulletThings
{
    public static readonly Dictionary<uint, BulletThing> localBullets = new(), remoteBullets = new();
    public static uint maxLocalId = 10;

    /// <summary>The next local id: the first is 10.</summary>
    public static uint NextLocalId() => maxLocalId++;

    public static BulletThing CreateBullet(BulletThingInfo info)
    {
        var b = BulletThing.Create();
        (info.isLocal ? localBullets : remoteBullets)[info.id] = b;
        b.info = info;
        if (MainCityModule.instance is { } m && m.IsAlive) b.Transform.SetParent(m.Transform, false);
        b.Ready();
        return b;
    }

    public static void DelBullet(uint id)
    {
        if (!localBullets.TryGetValue(id, out var b) && !remoteBullets.TryGetValue(id, out b)) return;
        localBullets.Remove(id);
        remoteBullets.Remove(id);
        b.OnRemoveFromScene();
        Engine.GameObject.Destroy(b.GameObject);
    }

    /// <summary>Ends every bullet (a map change).</summary>
    public static void Clear()
    {
        foreach (var id in localBullets.Keys.Concat(remoteBullets.Keys).ToArray()) DelBullet(id);
        maxLocalId = 10;
    }
}
