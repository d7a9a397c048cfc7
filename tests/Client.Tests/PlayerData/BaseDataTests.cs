/*
 * Checks what the base data derives from the scripts' Player table and from job and sex, along
 * with static battle helpers. Every test case gets its own HeroWorld, changes the Lua side with
 * w.Run and reads the result from w.Base. Script functions are looked up through a cache that also
 * remembers misses, so a function has to be defined before the first property that asks for it is
 * read.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.PlayerData;

/// <summary>The base data's cached script answers and job defaults, and the battle tools the skill code uses.</summary>
public sealed class BaseDataTests : IDisposable
{
    readonly HeroWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The limit is inclusive: level 30 still follows, 31 does not.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(29, true)]
    [InlineData(31, false)]
    public void Camera_follows_up_to_the_configured_level(int level, bool follow)
    {
        w.Run($"Player.level = {level}");
        Assert.Equal(follow, w.Base.needCameraFollow);
        Assert.Equal(level, w.Base.level);
        Assert.Equal(30, w.Base.cameraLevel);
    }

    /// <summary>
    /// Sex selects only the ani name; temp and weapon depend on the job. Job 99 gets the values of
    /// job 31 with sex 1, even though its sex is 2.
    /// </summary>
    [Theory]
    [InlineData(31, 1, 14, 51, "shizijunnan")]
    [InlineData(31, 2, 14, 51, "shizijunnv")]
    [InlineData(41, 2, 10, 52, "yuansunv")]
    [InlineData(71, 1, 16, 54, "cikenan")]
    [InlineData(71, 2, 16, 54, "cikenv")]
    [InlineData(99, 2, 14, 51, "shizijunnan")]
    public void Job_defaults(int job, int sex, int temp, int weapon, string ani)
    {
        w.Base.jobId = job;
        w.Base.sex = sex;
        Assert.Equal((temp, weapon, ani), (w.Base.heroTempId, w.Base.weaponId, w.Base.aniID));
    }

    [Fact]
    public void Team_asks_the_scripts_and_a_missing_function_answers_false()
    {
        Assert.True(w.Base.IsSameTeam(42));
        Assert.False(w.Base.IsSameTeam(43));
        Assert.False(w.Base.IsSameFaction(42));
        // Defined too late: the call above has already looked for this function and failed.
        w.Run("function LuaPort_CheckIsSameFaction(id) return true end");
        Assert.False(w.Base.IsSameFaction(42)); // the shared cache keeps the first miss
    }

    [Fact]
    public void Footsteps_take_the_ride_music_while_mounted()
    {
        Assert.Equal("Sound/walk", w.Base.worlkMusic);
        w.Run("Player.isOnMounts = true");
        Assert.Equal("", w.Base.worlkMusic);
        w.Run("function LuaPort_GetCurRideRunMusicID() return 35 end");
        Assert.Equal("", w.Base.worlkMusic); // the shared cache keeps the first miss
        // Being mounted is enough here, even while the music path is empty.
        Assert.True(w.Base.needPlayRideRunMusic);
    }

    [Fact]
    public void Temporary_buffs_are_dropped()
    {
        w.Base.tempHeadBuffs = new List<role.Buff> { new() };
        w.Base.tempFightBuffs = new List<role.Buff> { new(), new() };
        w.Base.ClearTempData();
        Assert.Empty(w.Base.tempHeadBuffs);
        Assert.Empty(w.Base.tempFightBuffs);
    }

    [Fact]
    public void Distance_in_the_ground_plane_ignores_height()
    {
        // The steps are 3 in x and 4 in z, which gives 5; the 107 units of height do not count.
        Assert.Equal(5f, BattleTools.GetDistanceFor2D(new Vector3(1, 100, 1), new Vector3(4, -7, 5)));
    }

    [Fact]
    public void Layers_change_down_the_whole_tree()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.Transform.SetParent(root.Transform, false);
        grandchild.Transform.SetParent(child.Transform, false);

        // The grandchild shows that the change goes below the direct children.
        BattleTools.ChangeAllLayer(root.Transform, 31);

        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(31, o.Layer));
    }
}
