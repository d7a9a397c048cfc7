using Engine;

namespace Client;

/// <summary>
/// The model of a scene thing: a skeleton movie named "Model" under the character's object, from a model path
/// (or a hero model key) and a clip bundle path (or clip key). A character that already has one keeps it.
/// </summary>
public static class SceneThingModel
{
    public const string ModelName = "Model";

    public static SkeletonMovie? Get(BaseCharacter c) => c.Transform.Find(ModelName)?.GameObject.GetComponent<SkeletonMovie>();

    public static SkeletonMovie? Create(BaseCharacter c, string? modelId, string? aniId)
    {
        if (string.IsNullOrEmpty(modelId)) return null;
        var old = Get(c);
        if (old != null) return old;
        var movie = SkeletonMovie.Create(ModelUrl(modelId), ClipKey(aniId), c.Transform.Position);
        movie.GameObject.Name = ModelName;
        movie.Transform.SetParent(c.Transform, false);
        movie.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        movie.fnLoaded = m =>
        {
            if (c.IsAlive) BaseCharacter.ChangeAllLayer(m.GameObject, c.GameObject.Layer, false);
            if (c is FightCharacter f) m.Play(f.currentAction == "None" ? ActionType.Stand : f.currentAction);
        };
        movie.Load();
        return movie;
    }

    public static void Play(BaseCharacter c, string action) => Get(c)?.Play(action);

    /// <summary>A bundle path stays as it is; a bare key names a hero model.</summary>
    public static string ModelUrl(string modelId) =>
        modelId.EndsWith(".kbnd", StringComparison.OrdinalIgnoreCase) ? modelId : SkeletonMoviePath.GetSkeletonMoviePath(0, modelId)!;

    /// <summary>The clip key of "AvatarRes/Clips/Clip_{key}.kbnd", or the key itself.</summary>
    public static string? ClipKey(string? aniId)
    {
        if (string.IsNullOrEmpty(aniId)) return null;
        const string prefix = "AvatarRes/Clips/Clip_";
        if (aniId.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && aniId.EndsWith(".kbnd", StringComparison.OrdinalIgnoreCase))
            return aniId[prefix.Length..^5];
        return aniId;
    }
}
