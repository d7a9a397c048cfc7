using Engine;

namespace Client;

/// <summary>What a bullet is made from: its id and whether the client made it.</summary>
public class BulletThingInfo
{
    public uint id;
    public bool isLocal;
    public FightData? fightData;
}

/// <summary>A bullet in the map: made from its info, readied by the registry, returned to the map's pool on removal.</summary>
public class BulletThing : Component
{
    public BulletThingInfo? info;

    public static BulletThing Create(BulletThingInfo info)
    {
        var b = new GameObject("Bullet_" + info.id).AddComponent<BulletThing>();
        b.info = info;
        return b;
    }

    /// <summary>A local bullet's info, its id taken from the registry's counter.</summary>
    public static BulletThingInfo CreateBulletInfo(ThingsContainer things)
    {
        var info = new BulletThingInfo { id = things.maxLocalId, isLocal = true };
        things.maxLocalId++;
        return info;
    }

    public virtual void Ready() { }

    public virtual void OnRemoveFromScene() { }
}
