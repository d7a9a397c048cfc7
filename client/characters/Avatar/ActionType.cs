namespace Client;

/// <summary>Action names played on skeleton movies.</summary>
public static class ActionType
{
    public const string None = "None";
    public const string Stand = "Stand";
    public const string Run = "Run";
    public const string Hurt = "Hurt";
    public const string Attack = "Attack";
    public const string RunIdle = "Run_Idle";
    public const string Stand_Idle = "Stand_Idle";
    public const string Stand_Idle_UI = "Stand_Idle";
    public const string Stand_Idle_Show = "Stand_Idle_Show";
    public const string Dead = "Dead";
    public const string DeadPose = "DeadPose";
    public const string Convey = "Convey";
    public const string Showup = "Showup";
}

/// <summary>Model kinds and their bundle paths.</summary>
public enum SkeletonMovieType
{
    hero = 0,
    mounts = 3,
    monster = 4,
    npc = 5,
}

public static class SkeletonMoviePath
{
    /// <summary>The model bundle of a kind and id, or null for a kind without models.</summary>
    public static string? GetSkeletonMoviePath(int type, string id) => type switch
    {
        (int)SkeletonMovieType.hero => "AvatarRes/Model/Model_" + id + ".kbnd",
        (int)SkeletonMovieType.mounts => "avatarres/mounts/" + id + ".kbnd",
        (int)SkeletonMovieType.monster => "AvatarRes/Monster/" + id + ".kbnd",
        (int)SkeletonMovieType.npc => "anidata/npc/" + id + ".kbnd",
        _ => null,
    };

    /// <summary>The clip bundle of a clip key.</summary>
    public static string ClipUrl(string animationId) => UrlManager.GetAniPath(animationId);
}
