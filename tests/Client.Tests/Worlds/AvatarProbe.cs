using Engine;
using Client.Tests.World;

namespace Client.Tests.Worlds;

/// <summary>What a fight character's avatar shows: its body and cells loaded, the cell worn, the action its body plays.</summary>
public static class AvatarProbe
{
    public static AvatarControlComplex? Avatar(FightCharacter c) => c.avatarControl as AvatarControlComplex;

    /// <summary>The body and every cell asked for are loaded.</summary>
    public static bool Ready(FightCharacter c) => Avatar(c) is { isReady: true, avatarMain.isLoaded: true } a
        && a.dicAvatarCell.Values.All(cell => cell.isLoaded) && a.dicAvatarLoad.Count == 0;

    /// <summary>The display id of the loaded cell of a type that has its model; 0 without one.</summary>
    public static int Worn(FightCharacter c, AvatarCellType type) =>
        Avatar(c)?.dicAvatarCell.TryGetValue((int)type, out var cell) == true && cell.isLoaded && cell.mainObj != null ? cell.equipId : 0;

    static Animator? BodyAnimator(FightCharacter c) => Avatar(c)?.avatarMain?.animator;

    /// <summary>The body's animator plays the state, or fades into it.</summary>
    public static bool Playing(FightCharacter c, string state) =>
        BodyAnimator(c) is { } a && (a.IsInTransition(0) ? a.GetNextAnimatorStateInfo(0) : a.GetCurrentAnimatorStateInfo(0)).IsName(state);

    static readonly string[] Watched = [FightCharacter.ActStand, FightCharacter.ActStandIdle, FightCharacter.ActRun, FightCharacter.ActRunIdle,
        FightCharacter.ActHurt, FightCharacter.ActDead, "DeadPose"];

    /// <summary>The watched action the body plays, if any.</summary>
    public static string? Current(FightCharacter c) => Watched.FirstOrDefault(s => Playing(c, s));
}
