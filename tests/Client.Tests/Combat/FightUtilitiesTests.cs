/*
 * Covers the static helpers of FightControl and BattleTools that pick targets, place objects
 * relative to a parent, check a straight move and snap a character to the navigation mesh. The
 * constructor defines the Lua functions that answer whether an id may be attacked and how much a
 * target kind weighs, and registers a hero far from the origin. Tests add fighters along the x
 * axis through the helper, so a fighter's x is its distance from the search point. The last test
 * reaches the same helpers from a Lua state of its own.
 */
using System.Numerics;
using Client.Tests.Characters;
using Engine;

namespace Client.Tests.Combat;

/// <summary>Target searches, relative placement, the move check and the map snap of the fight utilities.</summary>
public sealed class FightUtilitiesTests : IDisposable
{
    readonly CharacterWorld w = new();
    public FightUtilitiesTests()
    {
        // An id missing from Attackable is nil, and nil ~= false is true, so a fighter can be
        // attacked until a test sets its entry to false. A kind missing from Sort weighs 0. Each
        // weight query is logged in Asked as "kind:other" for a later check.
        w.Run("""
            Attackable = {}
            function LuaPort_CheckCanBeAttack(id) return Attackable[id] ~= false end
            Sort = { [10] = 5, [11] = 9, [1] = 1, [2] = 3 }
            Asked = {}
            function LuaPort_GetSelectTargetSort(kind, other) Asked[#Asked + 1] = tostring(kind) .. ":" .. tostring(other); return Sort[kind] or 0 end
            DB.monster[502] = { grade = 1 }
            """);
        var hero = new GameObject("hero").AddComponent<HeroCharacter>();
        hero.info = new CCharacterInfo_Fight_Hero { id = 100, type = CharacterType.Player };
        // More than 1000 units from the origin, the hero is outside the range of the searches
        // below although it is in the same table.
        hero.cacheTransform.Position = new Vector3(1000, 0, 1000);
        w.Module.hero = hero;
        w.Module.things[100] = hero;
    }

    public void Dispose()
    {
        // The random source is static and one test replaces it, so a working one is put back for
        // the tests that follow.
        FightControl.random = () => Random.Shared.NextSingle();
        w.Dispose();
    }

    /// <summary>
    /// The default template 502 is the monster row given grade 1 in the constructor, so a plain
    /// fighter counts as target kind 1 with weight 1.
    /// </summary>
    FightCharacter Fighter(uint id, float x, int type = CharacterType.Monster, int tmpId = 502)
    {
        var c = new GameObject("f" + id).AddComponent<DummyCharacter>();
        c.info = new CCharacterInfo_Fight { id = id, type = type, tmpId = tmpId };
        c.cacheTransform.Position = new Vector3(x, 0, 0);
        w.Module.things[id] = c;
        return c;
    }

    [Fact]
    public void Weight_beats_distance_and_the_last_focus_is_kept_unless_outweighed_later()
    {
        var nearWeak = Fighter(1, 2);                           // monster grade 1 → weight 1
        var farStrong = Fighter(2, 9, CharacterType.Player);    // player → weight 5
        // Weight 5 at distance 9 wins over weight 1 at distance 2, so distance alone does not
        // decide.
        Assert.Same(farStrong, FightControl.FindTargetBySkill(0, Vector3.Zero, 0, 15, 100, 0, 3, 0));
        // the focused id replaces the best when walked, a heavier one walked later replaces it again
        Assert.Same(farStrong, FightControl.FindTargetBySkill(0, Vector3.Zero, 0, 15, 100, 0, 3, nearWeak.id));
        Fighter(3, 4, CharacterType.Player).info!.id = 3;
        // Being cached as an enemy moves this player from kind 10 to kind 11, so its weight 9 now
        // beats the 5 of the other player.
        w.Module.thingsContainer.CacheEnemyPlayerCharacter(3, w.Module.things[3]);                     // a player that attacked the hero → weight 9
        Assert.Equal(3u, FightControl.FindTargetBySkill(0, Vector3.Zero, 0, 15, 100, 0, 0, 0)!.id);
        // the group argument is not passed on: every weight is asked against group 0
        w.Run("AskedText = table.concat(Asked, ',')");
        Assert.DoesNotContain("false", (string)w.Lua.GetGlobal("AskedText")!);
    }

    [Theory]
    [InlineData(CharacterType.Player, false, 10, 3)]
    [InlineData(CharacterType.Player, true, 11, 2)]
    [InlineData(CharacterType.Monster, false, 1, 1)]
    [InlineData(CharacterType.Npc, false, -1, 1)]
    public void Target_kinds_and_their_groups(int type, bool attackedHero, int kind, int group)
    {
        var c = Fighter(5, 1, type);
        if (attackedHero) w.Module.thingsContainer.CacheEnemyPlayerCharacter(5, c);
        Assert.Equal(kind, FightControl.GetSelectTargetKind(c));
        // A negative kind has no group to look up, so the Npc row takes the other branch and its
        // grade must be 0; the group column is not read for it.
        if (kind >= 0) Assert.Equal(group, FightControl.GetSelectTargetTypeToGroup(kind));
        else Assert.Equal(0, FightControl.GetSelectTargetGrade(c, 0));
    }

    [Fact]
    public void The_monster_search_skips_self_the_excluded_id_the_unattackable_and_the_out_of_range()
    {
        Fighter(1, 1);
        Fighter(2, 2);
        Fighter(3, 3);
        var far = Fighter(4, 4);
        Fighter(6, 0.5f, CharacterType.Pet_Client);
        w.Run("Attackable[3] = false");
        // Id 1 is the searcher itself and the pet at 0.5 is passed over too, which leaves id 2 at
        // distance 2 as the nearest.
        Assert.Equal(2u, FightControl.FindMonsterBySkill(0, Vector3.Zero, 0, 10, 1, 0)!.id);
        // With id 2 excluded and id 3 marked unattackable, the search has to go on to id 4.
        Assert.Same(far, FightControl.FindMonsterBySkill(0, Vector3.Zero, 0, 10, 1, 2));
        // A range of 3.5 also cuts off id 4 at distance 4, so nothing is left.
        Assert.Null(FightControl.FindMonsterBySkill(0, Vector3.Zero, 0, 3.5f, 1, 2));
        far.isDead = true;
        Assert.Null(FightControl.FindMonsterBySkill(0, Vector3.Zero, 0, 10, 1, 2));
    }

    [Fact]
    public void The_random_search_takes_each_one_in_range_and_stops_after_a_high_draw()
    {
        Fighter(1, 1);
        Fighter(2, 2);
        Fighter(3, 9);
        // The draw of 0.2 lets the walk go on past id 1, and 0.9 ends it at id 2. A third draw
        // would throw on the empty queue, so the test also bounds how many draws are made.
        var draws = new Queue<float>(new[] { 0.2f, 0.9f });
        FightControl.random = () => draws.Dequeue();
        Assert.Equal(2u, FightControl.SearchNearTargetByRandom(0, Vector3.Zero, 5)!.id);
        // Draws of 0 never stop the walk, so the last fighter in range stays chosen; id 3 at
        // distance 9 lies outside the range of 5.
        FightControl.random = () => 0f;
        Assert.Equal(2u, FightControl.SearchNearTargetByRandom(0, Vector3.Zero, 5)!.id);
        Assert.Null(FightControl.SearchNearTargetByRandom(0, new Vector3(100, 0, 0), 5));
    }

    [Fact]
    public void Known_but_not_created_characters_are_in_the_cache()
    {
        var facade = AppFacade.instance ?? AppFacade.Reset();
        var proxy = new MainCityModuleProxy();
        facade.RegisterProxy(proxy);
        // Either collection of the proxy is enough: 41 is known only from the viewed players, 42
        // only from the enter notices, and 43 from neither.
        proxy.cacheViewPlayers[41] = new CCharacterInfo { id = 41 };
        proxy.cacheEnterNtf.Add(new role.ThinRole { id = 42 });
        Assert.True(FightControl.CheckIsInCacheRole(41));
        Assert.True(FightControl.CheckIsInCacheRole(42));
        Assert.False(FightControl.CheckIsInCacheRole(43));
        // Without a map module the answer is false even for 41, which the proxy still holds.
        MainCityModule.instance = null;
        Assert.False(FightControl.CheckIsInCacheRole(41));
    }

    [Fact]
    public void Relative_placement_goes_through_the_point_help_pair()
    {
        // The offset (0, 0, 1) doubles to (0, 0, 2), the yaw of 90 turns it to (2, 0, 0), and the
        // parent position brings it to x = 3. Yaws add up to 90 + 10 = 100, and scales multiply to
        // 2 * 0.5 = 1.
        var info = FightControl.GetTransInfo(new Vector3(1, 0, 0), new Vector3(0, 90, 0), new Vector3(2),
            new Vector3(0, 0, 1), new Vector3(0, 10, 0), new Vector3(0.5f));
        // a yaw of 90 turns +z to +x; the parent scale doubles the offset
        Assert.Equal(3f, info.position.X, 4);
        Assert.Equal(0f, info.position.Z, 4);
        Assert.Equal(100f, info.eulerAngle.Y, 3);
        Assert.Equal(1f, info.scale.X, 4);

        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(0, 5, 0);
        var target = new GameObject("t").Transform;
        // This parent has no rotation and a scale of one, so positions simply add: (0, 5, 0) + (0,
        // 1, 2) = (0, 6, 2).
        FightControl.SetTransformForRelatively(target, new BindInfo { position = parent.Position, scale = Vector3.One },
            new BindInfo { position = new Vector3(0, 1, 2), eulerAngle = new Vector3(0, 45, 0), scale = new Vector3(3) });
        Assert.Equal(new Vector3(0, 6, 2), target.Position);
        Assert.Equal(new Vector3(3), target.LocalScale);
        var again = FightControl.GetTransInfo(parent, new BindInfo { position = new Vector3(0, 1, 0), scale = Vector3.One });
        Assert.Equal(new Vector3(0, 6, 0), again.position);
    }

    [Fact]
    public void A_straight_move_check_toward_a_wall_ends_at_the_wall_on_the_ground()
    {
        var ground = new GameObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        // The box is 1 high, so its centre at -0.5 puts the walking surface at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var wall = new GameObject("Wall") { Layer = Layers.NameToLayer("Ground") };
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 6, 10);
        wall.Transform.Position = new Vector3(5, 3, 0);
        var body = new GameObject("Body").AddComponent<CharacterController>();
        body.Transform.Position = new Vector3(0, 0.5f, 0);
        w.Fx.Host.Step(0.033f);

        var end = FightControl.LinearMoveCheck(new Vector3(0, 0, 0), new Vector3(10, 3, 0), body);
        // The wall is 1 thick around x = 5, so its near face is at 4.5; the end stays short of it
        // by up to 0.7, which leaves room for the width of the body.
        Assert.InRange(end.X, 3.8f, 4.5f);
        Assert.InRange(end.Y, -0.01f, 0.2f);
        // The check only asks about a move: the body must stay where it was, and the helper
        // capsule must be inactive again afterwards.
        Assert.Equal(new Vector3(0, 0.5f, 0), body.Transform.Position);
        Assert.False(SkillManager.ins.helpPhysicCapsule.GameObject.ActiveSelf);
        var open = FightControl.LinearMoveCheck(Vector3.Zero, new Vector3(-3, 0, 2), body);
        Assert.Equal(-3f, open.X, 1);
        Assert.Equal(2f, open.Z, 1);
    }

    [Fact]
    public void Fixed_walk_snaps_onto_the_navigation_mesh_within_100()
    {
        FieldMap.Load();
        var c = FieldMap.Walker<DummyCharacter>(new CCharacterInfo_Fight_Hero { id = 9, type = 1 }, 20, 80);
        Assert.True(NavPathUtils.SampleNavPosition(c.cacheTransform.Position, out var onMesh, -1, 10));
        // The point is lifted 7 units straight up from a known mesh point, so the snap has to
        // return exactly that point.
        c.cacheTransform.Position = onMesh + new Vector3(0, 7, 0);
        FightControl.FixedWalk(c);
        Assert.Equal(onMesh, c.cacheTransform.Position);
        // Here no mesh lies within reach, and the character must be left where it is.
        c.cacheTransform.Position = new Vector3(5000, 0, 5000);
        FightControl.FixedWalk(c);
        Assert.Equal(new Vector3(5000, 0, 5000), c.cacheTransform.Position);
    }

    [Theory]
    [InlineData(5f, 2f, 3f)]
    [InlineData(1f, 2f, 0f)]
    public void Distance_to_the_edge_never_goes_below_zero(float x, float radius, float expected)
    {
        var c = Fighter(7, x);
        c.radius = radius;
        // The height of 9 in the first point must not count, as the distance is flat: 5 - 2 = 3,
        // while 1 - 2 = -1 is raised to 0.
        Assert.Equal(expected, BattleTools.GetDistanceFor2DByRadius(new Vector3(0, 9, 0), c), 4);
    }

    [Fact]
    public void Scripts_reach_the_fight_utilities_and_afterimage_classes()
    {
        Fighter(1, 2);
        using var lua = new Scripting.LuaState();
        // Both sets of bindings are registered before the state starts, and the script leaves its
        // results in globals, from where the assertions read them.
        CombatBindings.Register(lua);
        CharacterBindings.Register(lua);
        lua.Start();
        lua.DoString("""
            local role = FightControl.GetFightRole(1)
            roleId = role.info.id
            near = FightControl.SearchNearTarget(0, role.cacheTransform.position, 5).info.id
            key = ShadowItem.Create("Model/x"):GetCacheKey()
            root = FightFactory.ins.cacheRoot.Name
            local u = TTweenMoveUtil.New()
            u:SetFun(0.5)
            half = u:GetFun()
            angle = ControlUIProxy.ServerAngleOfYaw(90)
            canCast = SkillControl.CanUseSkillByRole(1, 0, nil, false)
            """);
        var got = (string name) => lua.GetGlobal(name);
        Assert.Equal(1L, Convert.ToInt64(got("roleId")));
        Assert.Equal(1L, Convert.ToInt64(got("near")));
        Assert.Equal("Model/x", got("key"));
        Assert.Equal("CacheRoot", got("root"));
        Assert.Equal(0.5, Convert.ToDouble(got("half")));
        Assert.Equal(0.0, Convert.ToDouble(got("angle")), 4);
        Assert.Equal(true, got("canCast"));
    }
}
