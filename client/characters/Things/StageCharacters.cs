using Engine;

namespace Client;

/// <summary>Removal for the registries of stage characters by id (story scenes, the race fight): off the scene, then destroyed.</summary>
public static class StageCharacters
{
    /// <summary>Unregisters the id; a living character there leaves the scene and its object is destroyed.</summary>
    public static void Delete(Dictionary<long, BaseCharacter> dic, long id)
    {
        if (!dic.Remove(id, out var c) || !c.IsAlive) return;
        c.OnRemoveFromScene();
        EngineObject.Destroy(c.GameObject);
    }

    /// <summary>Deletes every character, or with <paramref name="keepHero"/> every one but the map hero record's id.</summary>
    public static void DeleteAll(Dictionary<long, BaseCharacter> dic, List<long> scratch, bool keepHero)
    {
        uint heroId = MainCityModuleProxy.heroInfo?.id ?? 0;
        foreach (var id in dic.Keys)
            if (!keepHero || id != heroId) scratch.Add(id);
        foreach (var id in scratch) Delete(dic, id);
        scratch.Clear();
    }
}
