/*
 * Runs single movement events of a skill timeline without the timeline itself. Make starts an
 * event on the shared action data, and the tests call Update with a fixed step until it returns
 * false, then Done where the clean-up matters. The owner is a plain character without a
 * controller, and its start and goal come from the fight data in the same shared object. Some
 * tests swap in a hero, a walker on the field map or a bare projectile, because the events treat
 * these owners differently.
 */
using System.Numerics;
using Engine;
using PBFightConfig;

namespace Client.Tests.Combat;

/// <summary>The movement action events driven step by step on a character owner without a controller.</summary>
public sealed class MovementEventTests : IDisposable
{
    readonly ClientFixture fx = new();
    readonly DummyCharacter owner;
    readonly ShareActData share = new();

    public MovementEventTests()
    {
        owner = new GameObject("owner").AddComponent<DummyCharacter>();
        // The record speed of 4 is the base that the speed change test doubles and expects back.
        owner.info = new CCharacterInfo_Fight { id = 1, type = CharacterType.Monster, moveSpeed = 4 };
        share.owner = owner;
        share.fightData = new FightData();
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The type number chooses the event, so it must match the data field that is filled in. Events
    /// already act when they are started: several tests check their effect without calling Update.
    /// </summary>
    AEvent_Base Make(int type, PBSkillEventData ed) => TimelineRows.Start(share, type, ed);

    /// <summary>Steps until the event ends; the number of steps it ran.</summary>
    static int Run(AEvent_Base e, float d, int max = 1000)
    {
        // The step on which Update returns false is counted as well, so an event that ends at once
        // gives 1; -1 means it was still running after max steps.
        for (int i = 1; i <= max; i++)
            if (!e.Update(0f, d)) return i;
        return -1;
    }

    [Fact]
    public void A_straight_move_at_speed_5_over_10_units_lands_exactly_when_its_2_s_run_out()
    {
        share.fightData!.sPosition = Vector3.Zero;
        // The goal (6, 0, 8) is 10 units away, which takes 2 s at speed 5; 2 / 0.033 = 60.6, so
        // the move ends on step 61 and must not overshoot there.
        share.fightData.mPosition = new Vector3(6, 0, 8);
        var e = Make(3, new PBSkillEventData { data_MoveToDestination = new EData_MoveToDestination { speed = 5 } });
        int steps = Run(e, 0.033f);
        Assert.Equal((int)MathF.Ceiling(2f / 0.033f), steps);
        Assert.Equal(new Vector3(6, 0, 8), owner.cacheTransform.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    public void Without_speed_and_duration_the_move_lands_at_once(float x, float unused)
    {
        owner.cacheTransform.Position = new Vector3(x, 0, 0);
        share.fightData!.sPosition = owner.cacheTransform.Position;
        share.fightData.mPosition = new Vector3(2, 0, 5);
        var e = Make(3, new PBSkillEventData { data_MoveToDestination = new EData_MoveToDestination() });
        // With neither speed nor duration there is no travel time to work out, so the first step
        // has to put the owner on the goal.
        Assert.Equal(1, Run(e, 0.033f));
        Assert.Equal(new Vector3(2, 0, 5), owner.cacheTransform.Position);
        Assert.Equal(0f, unused);
    }

    [Fact]
    public void Speed_phases_share_a_step_across_their_boundary()
    {
        var cfg = new EData_MoveBySpeed();
        cfg.items.Add(new EItem_MoveBySpeed { duration = 0.05f, speedZ = 10 });
        cfg.items.Add(new EItem_MoveBySpeed { duration = 0.03f, speedZ = 100 });
        var e = Make(11, new PBSkillEventData { data_MoveBySpeed = cfg });
        Assert.True(e.Update(0f, 0.033f));
        Assert.Equal(0.33f, owner.cacheTransform.Position.Z, 4);
        Assert.True(e.Update(0f, 0.033f));
        // The first phase has 0.017 s left, worth 0.17, and the other 0.016 s of the step runs at
        // speed 100, worth 1.6.
        Assert.Equal(0.33f + 0.17f + 1.6f, owner.cacheTransform.Position.Z, 3);
        Assert.False(e.Update(0f, 0.033f));
        // Only 0.014 s of the second phase remained, so the total is 0.05 * 10 + 0.03 * 100 = 3.5
        // and not a full step more.
        Assert.Equal(0.5f + 3f, owner.cacheTransform.Position.Z, 3);
        e.Done();
        // Done must clear the shared speed, or it would stay set after the event.
        Assert.Equal(Vector3.Zero, share.speedVec);

        // An empty phase list ends on its first step.
        var none = Make(11, new PBSkillEventData { data_MoveBySpeed = new EData_MoveBySpeed() });
        Assert.False(none.Update(0f, 0.033f));
    }

    [Fact]
    public void A_target_jump_never_travels_farther_than_planned_nor_backwards()
    {
        var target = new GameObject("t").AddComponent<DummyCharacter>();
        share.fightData!.targetId = 5;
        share.fightData.mPosition = new Vector3(0, 0, 4);
        var module = new GameObject("map").AddComponent<MainCityModule>();
        MainCityModule.instance = module;
        // The target is registered under the id in the fight data, while the planned end point is
        // mPosition, 4 units ahead.
        module.things[5] = target;
        target.info = new CCharacterInfo_Fight { id = 5 };
        var e = Make(9, new PBSkillEventData
        {
            data_Jump = new EData_Jump { speedVec = new PVector3 { y = 5 }, jumpToTarget = true, downSpeedScale = 0 },
        });
        float lastZ = 0f;
        int steps = 0;
        // The limit of 400 steps keeps a jump that does not land from hanging the test.
        while (e.Update(0f, 0.05f) && steps++ < 400)
        {
            float z = owner.cacheTransform.Position.Z;
            Assert.True(z >= lastZ - 1e-5f);
            Assert.True(z <= 4f + 1e-3f);
            lastZ = z;
        }
        // The step that ends the jump skips the loop body, so the landing point is checked here:
        // near z = 4 and back at height 0.
        Assert.InRange(owner.cacheTransform.Position.Z, 3.9f, 4.001f);
        Assert.Equal(0f, owner.cacheTransform.Position.Y, 3);
        MainCityModule.instance = null;
    }

    /// <summary>
    /// A fight thing that is not a character and has no controller, bones or effects, so a curve
    /// can be tested on a bare transform.
    /// </summary>
    sealed class Arrow : Component, IFightThing
    {
        public Transform transform => Transform;
        public Transform? FindBone(string name) => null;
        public EffectLogic? GetEffectLogic() => null;
        public CharacterController? characterController => null;
        public void OnSkillDestroyMe() { }
    }

    [Fact]
    public void A_curve_of_zero_duration_lands_on_its_end_and_an_eased_one_follows_the_tween()
    {
        var arrow = new GameObject("arrow").AddComponent<Arrow>();
        share.owner = arrow;
        share.fightData!.mPosition = new Vector3(3, 0, 3);
        var e = Make(19, new PBSkillEventData { data_BezierMove = new EData_BezierMove { offsetHeight = 2 } });
        // A duration of 0 must neither divide by zero nor leave the arrow on the arc: one step
        // puts it on the end point.
        Assert.Equal(1, Run(e, 0.033f));
        Assert.Equal(new Vector3(3, 0, 3), arrow.Transform.Position);
        e.Done();

        arrow.Transform.Position = Vector3.Zero;
        share.fightData.mPosition = new Vector3(4, 0, 0);
        var eased = Make(19, new PBSkillEventData { data_BezierMove = new EData_BezierMove { duration = 1, offsetHeight = 2, easeTweenType = 1 } });
        // Five host steps of 0.1 s bring the eased curve of 1 s to its half, where InQuad gives
        // 0.5 * 0.5 = 0.25.
        fx.Host.Step(0.1f, 5);
        Assert.True(eased.Update(0f, 0.033f));
        // InQuad at half time: a quarter of the way, on the arc (control point raised by 2)
        Assert.Equal(1f, arrow.Transform.Position.X, 2);
        // Start and end lie at height 0, so only the control point counts in the quadratic curve:
        // 2 * 0.75 * 0.25 * 2 = 0.75.
        Assert.Equal(2f * 0.75f * 0.25f * 2f, arrow.Transform.Position.Y, 2);
        eased.Done();
    }

    [Fact]
    public void A_character_curve_off_the_navigation_mesh_ends_without_moving()
    {
        Client.Tests.Characters.FieldMap.Load();
        var walker = Client.Tests.Characters.FieldMap.Walker<DummyCharacter>(new CCharacterInfo_Fight { id = 3 }, 20, 80);
        share.owner = walker;
        var at = walker.cacheTransform.Position;
        // The goal is far off the loaded field, so the event gives up on its first step, and Done
        // must not move the walker either.
        share.fightData!.mPosition = new Vector3(5000, 0, 5000);
        var e = Make(19, new PBSkillEventData { data_BezierMove = new EData_BezierMove { duration = 1 } });
        Assert.Equal(1, Run(e, 0.033f));
        e.Done();
        Assert.Equal(at, walker.cacheTransform.Position);
    }

    [Fact]
    public void Turning_events_change_nothing_they_are_not_allowed_to()
    {
        owner.cacheTransform.Rotation = Quaternion.Identity;
        owner.controlDir = Vector3.UnitX;
        var face = Make(15, new PBSkillEventData { data_EnableChangeFace = new EData_EnableChangeFace { duration = 1 } });
        // The owner is no hero, so its steering direction is ignored and the event ends at once
        // despite its duration of 1 s.
        Assert.False(face.Update(0f, 0.033f));
        Assert.Equal(Quaternion.Identity, owner.cacheTransform.Rotation);

        // the hero turns toward its steering direction until the duration is up
        var hero = new GameObject("hero").AddComponent<HeroCharacter>();
        hero.controlDir = Vector3.UnitX;
        share.owner = hero;
        var steer = Make(15, new PBSkillEventData { data_EnableChangeFace = new EData_EnableChangeFace { duration = 0.05f } });
        Assert.True(steer.Update(0f, 0.033f));
        // Forward is +z, so a full turn toward +x gives an X of 1. The first step reaches 0.033 s
        // of the 0.05 s, the second passes it and ends the event.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, hero.cacheTransform.Rotation).X, 3);
        Assert.False(steer.Update(0f, 0.033f));
        share.owner = owner;

        // A direction of 4 is not accepted: the event logs a config error and leaves the rotation
        // alone.
        Make(30, new PBSkillEventData { data_changeFaceDir = new EData_ChangeFaceDir { faceDir = 4 } });
        lock (fx.Lines) Assert.Contains(fx.Lines, l => l.Contains("AEvent_ChangeFaceDir Config Error with faceDir : 4"));
        Assert.Equal(Quaternion.Identity, owner.cacheTransform.Rotation);
    }

    [Fact]
    public void A_speed_change_lasts_its_duration_and_the_record_speed_returns()
    {
        var e = Make(22, new PBSkillEventData { data_ChangeMoveSpeed = new EData_ChangeMoveSpeed { speedRatio = 2, duration = 0.1f } });
        // The ratio applies from the start, 4 * 2 = 8, before any Update. Three steps cover only
        // 0.099 s of the 0.1 s, so the event ends on the fourth.
        Assert.Equal(8f, owner.moveSpeed);
        Assert.Equal(4, Run(e, 0.033f));
        e.Done();
        Assert.Equal(4f, owner.moveSpeed);
        Assert.True(e.ignoreWaitEnd);
    }

    [Fact]
    public void Walking_attacks_free_the_move_and_substitute_the_walk()
    {
        Make(27, new PBSkillEventData { data_WalkAttack = new EData_WalkAttack { normalAction = "Run", insteadAction = "RunAttack" } });
        Assert.True(owner.isFreeMoveBySkill);
        Assert.Equal("RunAttack", owner.walkAttakDic["Run"]);
        // Starting the same substitution twice must neither throw on the existing key nor add a
        // second entry.
        Make(27, new PBSkillEventData { data_WalkAttack = new EData_WalkAttack { normalAction = "Run", insteadAction = "RunAttack" } });
        Assert.Single(owner.walkAttakDic);
        // The flags are numbers: 0 takes the free movement away again, and 1 locks the look
        // direction.
        var free = Make(21, new PBSkillEventData { data_EnableFreeMove = new EData_EnableFreeMove { isEnable = 0, isFixedLook = 1 } });
        Assert.False(owner.isFreeMoveBySkill);
        Assert.True(owner.isLockLookBySkill);
        Assert.True(free.ignoreWaitEnd);
    }
}
