using Engine;

namespace Client;

/// <summary>The characters plots put into the main city, by id, under the "Things" root of the story city module.</summary>
public partial class StoryThingsContainer
{
    public readonly Dictionary<long, BaseCharacter> dicCharacters = new();
    public readonly Dictionary<long, BaseCharacter> dicLocalCharacter = new();
    public Transform? thingContainer;
    public HeroCharacter? heroRole;
    public readonly Dictionary<long, BulletThing> dicBullets = new();
    public readonly Dictionary<long, BulletThing> dicLocalBullets = new();
    readonly List<long> clearAllCharacterIds = new(), clearAllBulletIds = new();

    public void Init(Transform sceneRoot)
    {
        var things = new GameObject("Things");
        things.Transform.SetParent(sceneRoot, false);
        thingContainer = things.Transform;
        _ = AvatarControl.tmpRoot;
    }

    public BaseCharacter? GetCharacter(long id) => dicCharacters.TryGetValue(id, out var c) && c.IsAlive ? c : null;

    public FightCharacter? GetFightRole(long id) => GetCharacter(id) as FightCharacter;

    public void DelCharacter(long id) => StageCharacters.Delete(dicCharacters, id);

    /// <summary>Deletes every story character; with <paramref name="keepHero"/> the one of the hero record's id stays.</summary>
    public void ClearAllCharacter(bool keepHero)
    {
        StageCharacters.DeleteAll(dicCharacters, clearAllCharacterIds, keepHero);
        if (!keepHero) heroRole = null;
    }

    /// <summary>Deletes the server bullets; client-side bullets stay.</summary>
    public void ClearAllBullet() => StageBullets.DeleteAll(dicBullets, dicLocalBullets, clearAllBulletIds);

    public void DelBullet(long id) => StageBullets.Delete(dicBullets, dicLocalBullets, id);

    /// <summary>A bullet with the record, filed as local or server by the record, under "Things" and ready.</summary>
    public BulletThing CreateBullet(BulletThingInfo info) => StageBullets.Create(dicBullets, dicLocalBullets, thingContainer, info);

    /// <summary>The animation speed of every fighting story character.</summary>
    public void SetTimeScale(float timeScale)
    {
        foreach (var c in dicCharacters.Values)
            if (c is FightCharacter && c.IsAlive)
                foreach (var a in c.GameObject.GetComponentsInChildren<Animator>()) a.speed = timeScale;
    }

    /// <summary>Parents the object under "Things"; its "container" goes to the story layer.</summary>
    public void AddScene(GameObject obj)
    {
        if (thingContainer != null) obj.Transform.SetParent(thingContainer, true);
        if (obj.Transform.Find("container") is { } container) SetGameObejctLayers(container.GameObject, Layers.NameToLayer(BattleTools.layer_Story));
    }

    public static void SetGameObejctLayers(GameObject obj, int layer)
    {
        if (layer >= 0) BattleTools.ChangeAllLayer(obj.Transform, layer);
    }

    public bool IsMainHero(BaseCharacter? c) => heroRole != null && c != null && heroRole.id == c.id;
}
