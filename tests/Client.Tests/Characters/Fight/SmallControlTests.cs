/*
 * Steps a FighterWorld frame by frame to check three character helpers: the idle act, the follow
 * control and the ground control. A test makes its characters, changes their state between calls
 * to Step and asserts on the frame just run. The idle test also depends on static state, a
 * herotemplate table in ConfigManager.dbCache and the random source fnRandom, so the table has to
 * be written before the character is made.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Characters;

public class SmallControlTests
{
    /// <summary>
    /// heroTmpId 30 points the character at the row written here, which is where the act "Attack"
    /// comes from.
    /// </summary>
    static IdleRandomActControl Idle(FighterWorld f, out DummyCharacter c)
    {
        ConfigManager.dbCache[typeof(ConfigData.herotemplate)] = new Dictionary<int, ConfigData.herotemplate>
        {
            [30] = new() { id = 30, modelId = "hero", aniId = "hero", idleRandomAct = "Attack" },
        };
        var info = FighterWorld.Info(3, CharacterType.Monster);
        info.heroTmpId = 30;
        c = f.Make<DummyCharacter>(info);
        return Assert.IsType<IdleRandomActControl>(c.idleRandomActControl);
    }

    [Fact]
    public void An_idle_act_waits_for_the_stand_plays_once_and_a_fight_delays_the_next_try()
    {
        using var f = new FighterWorld();
        var saved = IdleRandomActControl.fnRandom;
        // A constant draw keeps the waits repeatable. The hook is static, so the finally block has
        // to put it back for later tests.
        IdleRandomActControl.fnRandom = () => 0.1f;
        try
        {
            var idle = Idle(f, out var c);
            Assert.Equal(8f, idle.configIntervalTime);
            // the new model stands, so the first try comes at once
            Assert.True(idle.isPlayIdle);
            Assert.Equal("Attack", c.curAnimationName);
            // Dividing seconds by Dt gives frames. The cast drops the fraction, and the two extra
            // frames cover it and the change back to "Stand".
            f.Step((int)(idle.idleTime / FighterWorld.Dt) + 2);
            Assert.Equal("Stand", c.curAnimationName);
            // The wait is over, yet "Hurt" stays for ten frames: a due try is held back until the
            // character stands.
            idle.intervalTime = 0f;
            c.Play("Hurt", null);
            f.Step(10);
            Assert.Equal("Hurt", c.curAnimationName);
            c.PlayAction("Stand");
            f.Step();
            Assert.True(idle.isPlayIdle);
            Assert.Equal("Attack", c.curAnimationName);
            f.Step((int)(idle.idleTime / FighterWorld.Dt) + 2);
            Assert.False(idle.isPlayIdle);
            Assert.Equal("Stand", c.curAnimationName);
            Assert.InRange(idle.intervalTime, 6f, 8f);
            // Entering a fight raises the 0.5 left to 3 inside the setter, before a frame runs.
            idle.intervalTime = 0.5f;
            c.IsFighting = true;
            Assert.Equal(3f, idle.intervalTime);
            f.Step(80);
            Assert.False(idle.isPlayIdle);
        }
        finally { IdleRandomActControl.fnRandom = saved; }
    }

    /// <summary>
    /// The hero stands at x 60 and the follow distance is 4. A gap of 6 (x 54) must start a walk,
    /// 2.5 (x 57.5) must end one, and 3.6 (x 56.4) must leave a standing follower still.
    /// </summary>
    [Theory]
    [InlineData(6f, true, false)]
    [InlineData(3.6f, false, false)]
    [InlineData(2.5f, false, true)]
    public void A_follower_walks_beyond_its_distance_stops_within_it_and_keeps_still_in_between(float gap, bool starts, bool stops)
    {
        using var f = new FighterWorld();
        f.LoadField();
        var hero = f.Hero(7, 60, 30);
        var follower = f.Make<HeroCharacter>(FighterWorld.Info(9), null, 60 - gap, 30);
        f.Module.hero = hero;
        follower.GotoPosition(new Vector3(50, 0, 30), null, null, null);
        // Outside the stop case the follower is halted first, so a walk seen after the step comes
        // from the follow control and not from GotoPosition.
        if (!stops) follower.moveControl.Stop();
        bool wasMoving = follower.isMoving;
        var follow = follower.GetCustomControl<FollowTargetControl>(true)!;
        follow.StartFollowTarget(hero.id, 4f);
        f.Step();
        if (starts) Assert.True(follower.isMoving);
        else if (stops) Assert.True(wasMoving && !follower.isMoving, wasMoving + " " + follower.isMoving + " " + follower.cacheTransform.Position);
        else Assert.False(follower.isMoving);
    }

    [Fact]
    public void A_rider_that_dismounts_gets_its_model_straightened_once()
    {
        using var f = new FighterWorld();
        f.LoadField();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3), "hero", 60, 30);
        var ground = c.GetCustomControl<AdaptGroundControl>(true)!;
        c.isRide = true;
        c.container!.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.3f, 0);
        f.Step();
        c.isRide = false;
        // The tilt is set again after dismounting, so the next frame starts from a known one
        // whatever the riding frame did to it.
        c.container.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.3f, 0);
        f.Step();
        Assert.Equal(Quaternion.Identity, c.container.Transform.LocalRotation);
        // A later tilt survives, because the straightening belongs to the change from riding to
        // not riding.
        var tilted = Quaternion.CreateFromYawPitchRoll(0, 0.2f, 0);
        c.container.Transform.LocalRotation = tilted;
        f.Step();
        Assert.Equal(tilted, c.container.Transform.LocalRotation);
        Assert.False(ground.isRide);
    }
}
