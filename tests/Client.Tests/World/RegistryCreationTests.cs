/*
 * Drives the client's character registry with the server's map messages and checks the characters
 * that come out. Every test builds a world with AvatarWorld, adds any test-specific Lua or config
 * data, enters the map with EnterBySelfEnter, and only then reads characters through Things. Later
 * messages go in through Receive, while frames advance only when the world is stepped. Bodies and
 * cells load over those frames, so tests that look at equipment or clips wait in Ready first.
 * Config rows and the city module are static state, which is why each test sets up its own world
 * and disposes it.
 */
using System.Numerics;
using static Client.Tests.Worlds.AvatarProbe;
using static Client.Tests.Worlds.MapWorld;

namespace Client.Tests.World;

/// <summary>
/// Characters the registry makes from the server's map frames: each through its own class's model with its avatar
/// body and cells, the hero as the main character; moves through the remote character's own network move;
/// a leaving player takes its pets and the hero's focus with it.
/// </summary>
public class RegistryCreationTests
{
    /// <summary>
    /// Player's number is also written out as 301 in the Lua table of the shared-ride test, so the
    /// two must change together.
    /// </summary>
    const uint Monster = 300, Player = 301;

    /// <summary>
    /// Seeds the config rows and Lua values that the map entry looks up, so it has to run before
    /// EnterBySelfEnter.
    /// </summary>
    static MapWorld AvatarWorld()
    {
        var w = MapWorld.WithMapGroup();
        // the slash lasts 10 s: one resumed at 1.2 s is still running
        ConfigManager.dbCache[typeof(PBFightConfig.PBSkillActInfo)] = new Dictionary<int, PBFightConfig.PBSkillActInfo>
        {
            [101000001] = TimelineRows.Row(TimelineRows.Section(10f)),
            [SkillControl.FallbackActId] = TimelineRows.Row(TimelineRows.Section(0.3f)),
        };
        w.WriteAvatars();
        // The port functions read these global tables when they are called, so a test can still
        // change a value with a later Run, as the disguise test does before entering. An item id
        // without a row gives nil instead of an indexing error: 9001 finds its row, 9002 would
        // give nil.
        w.Run("""
            DB.monster = { [501] = { resID = 61 } } DB.monsterRes = { [61] = { modelResID = 1, name = 'Slime' } }
            HeroValues = { weapon_type_id = 300001 }
            function LuaPort_GetPlayerValue(k) return HeroValues[k] end
            Items = { [9001] = { resID = 1 } }
            function LuaPort_GetLuaDB_ItemConfig(id, k) local r = Items[id]; return r and r[k] end
            """);
        return w;
    }

    /// <summary>
    /// A player record with the same weapon id the hero has in HeroValues, plus wings, which the
    /// hero's values do not list. Tests that need a visible wing cell therefore look at this
    /// player.
    /// </summary>
    static role.ThinRole Armed(uint id, float x, float y)
    {
        var r = Role(id, x, y, 1);
        r.weaponTypeID = 300001;
        r.wingsSurface = 200001;
        return r;
    }

    /// <summary>
    /// Looked up again on each use; before the map entry has set up the module this throws.
    /// </summary>
    static ThingsContainer Things => MainCityModule.instance!.thingsContainer;

    /// <summary>
    /// Steps the world until each id has a fight role with a loaded avatar. A role not yet in the
    /// registry counts as not ready, so the wait can start before it appears. On failure the
    /// message pairs each id with its avatar control's type, as in "300: no avatar", which covers
    /// both a missing role and a missing control. This method hides the statically imported one of
    /// the same name, hence the qualified call.
    /// </summary>
    static void Ready(MapWorld w, params uint[] ids) =>
        Assert.True(w.StepUntil(() => ids.All(id => Things.GetFightRole(id) is { } c && AvatarProbe.Ready(c))),
            string.Join(", ", ids.Select(id => id + ": " + (Things.GetFightRole(id)?.avatarControl?.GetType().Name ?? "no avatar"))));

    [Fact]
    public void The_entry_makes_the_hero_the_main_character_and_every_fighter_wears_its_avatar()
    {
        using var w = AvatarWorld();
        EnterBySelfEnter(w, 1, Role(Monster, 6, 6), Armed(Player, 8, 8));
        var hero = Things.heroRole!;
        Ready(w, hero.id, Monster, Player);

        Assert.True(hero.isMain);
        Assert.Same(hero, MainCityModule.GetHero());
        Assert.False(Things.GetFightRole(Player)!.isMain);
        // the hero's equipment comes from its own values; the other player's from the server's record
        Assert.Equal(300001, Worn(hero, AvatarCellType.weapon));
        var player = Things.GetFightRole(Player)!;
        Assert.Equal(300001, Worn(player, AvatarCellType.weapon));
        Assert.Equal(200001, Worn(player, AvatarCellType.wing));
        // Loading the weapon is not enough: its object must hang on the body's weapon bone to
        // follow the hand.
        var sword = Avatar(player)!.dicAvatarCell[(int)AvatarCellType.weapon].mainObj!;
        Assert.Same(Avatar(player)!.FindBone("Bip001 Weapon"), sword.Transform.Parent);
        // players stand out of fight; the monster chose its stand before its clips had loaded
        foreach (var c in new[] { hero, player })
            Assert.True(Playing(c, FightCharacter.ActStandIdle), c.id + " plays " + Current(c));
        Assert.True(Playing(Things.GetFightRole(Monster)!, FightCharacter.ActStand));
        // every body and cell bundle loaded (the entrance's effect, named by its template's model, is no avatar file)
        Assert.DoesNotContain(w.Fx.Lines, l => l.Contains("载入失败") && !l.Contains("~Effect/"));
    }

    [Fact]
    public void Server_moves_walk_a_remote_character_through_its_own_network_move()
    {
        using var w = AvatarWorld();
        EnterBySelfEnter(w, 1, Role(Monster, 6, 6));
        // The cast is a check too: it throws if the registry made the monster from another class.
        var c = (DummyCharacter)Things.GetFightRole(Monster)!;
        Ready(w, Monster);
        // The server's y is the world's Z: P(7, 6) is compared below with (7, 0, 6).
        role.Position P(float x, float y) => new() { x = x, y = y };

        Receive(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = Monster, fromPos = P(6, 6), endPos = P(10, 6), moveStatus = 1 });
        // No frame is stepped between the message and this check, so the move has to start while
        // the message is handled.
        Assert.True(c.isMoving);
        var end = c.moveControl.GetDestination();
        Assert.Equal(10f, end.X, 1);
        w.Step(2);
        Assert.True(Playing(c, FightCharacter.ActRunIdle), Current(c));

        // a repeat within 0.3 of the destination changes nothing
        Receive(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = Monster, fromPos = P(6, 6), endPos = P(10.2f, 6), moveStatus = 1 });
        Assert.Equal(end, c.moveControl.GetDestination());

        // a target no path reaches puts the character at the move's start, not at the target
        Receive(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = Monster, fromPos = P(7, 6), endPos = P(900, 900), moveStatus = 1 });
        var at = c.cacheTransform.Position;
        Assert.True(BattleTools.GetDistanceFor2D(at, new Vector3(7, 0, 6)) < 0.6f, at.ToString());

        // a move that arrives within 0.5 of where the character stands stops it; it stands a moment later
        Receive(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = Monster, fromPos = P(7, 6), endPos = P(at.X + 3, at.Z), moveStatus = 1 });
        Assert.True(c.isMoving);
        var now = c.cacheTransform.Position;
        Receive(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = Monster, fromPos = P(now.X, now.Z), endPos = P(now.X + 0.3f, now.Z), moveStatus = 1 });
        // Moving ends within the message itself; only the standing clip needs further frames.
        Assert.False(c.isMoving);
        Assert.True(w.StepUntil(() => Playing(c, FightCharacter.ActStandIdle), 30), Current(c));
    }

    [Fact]
    public void A_player_leaving_takes_its_pets_and_the_hero_focus_with_it()
    {
        using var w = AvatarWorld();
        EnterBySelfEnter(w, 1, Armed(Player, 8, 8));
        var player = Things.GetFightRole(Player)!;
        // 9001 is the item row seeded by AvatarWorld.
        var pet = Things.CreateArrayViewPet(Player, 9001, null, 1, 2)!;
        Assert.Same(player, pet.owner);
        Assert.NotNull(pet.avatarControl);
        var hero = Things.heroRole!;
        hero.useSkillHelpControl!.SetFocusCharacter(Player);
        Assert.Equal(Player, hero.useSkillHelpControl.focusTargetId);

        // The message names only the player, so the pet must be found through its owner. The local
        // references to both stay usable after the registry has dropped them.
        Receive(NetConst.MSG_GC_MAP_QUIT_NTF, new map.QuitNtf { playerID = Player });
        w.Step();
        Assert.Null(Things.GetCharacter(Player));
        Assert.Null(Things.GetCharacter(pet.id));
        Assert.False(pet.IsAlive);
        // Zero stands for no focus.
        Assert.Equal(0u, hero.useSkillHelpControl.focusTargetId);
    }

    [Fact]
    public void A_player_revived_by_the_server_comes_back_through_its_own_revival_with_its_equipment()
    {
        using var w = AvatarWorld();
        // With hp 0 in the entry record the player comes into view already dead, without a death
        // being played through a message.
        var fallen = Armed(Player, 8, 8);
        fallen.hp = 0;
        EnterBySelfEnter(w, 1, fallen);
        var c = Things.GetFightRole(Player)!;
        Ready(w, Player);
        Assert.True(c.isDead);

        Receive(NetConst.MSG_GC_MAP_REVIVE_NTF, new map.ReviveNtf { player = Armed(Player, 9, 8) });
        Ready(w, Player);
        // The check is on the object fetched before the revival: the same character gets up, with
        // its equipment read from the new record.
        Assert.False(c.isDead);
        Assert.Equal(300001, Worn(c, AvatarCellType.weapon));
        Assert.Equal(200001, Worn(c, AvatarCellType.wing));
        Assert.True(w.StepUntil(() => Playing(c, FightCharacter.ActStand), 10), Current(c));
    }

    [Fact]
    public void Players_entering_view_resume_their_cast_and_their_shared_ride_and_a_partner_change_to_none_ends_the_ride()
    {
        using var w = AvatarWorld();
        // Server time is in seconds and releaseTime in milliseconds: 1000 - 998.8 leaves 1.2 s,
        // inside the 10 s slash, while 1000 - 994 leaves 6 s. The ride data must be in place
        // before the entry, which is when the passenger joins its partner.
        w.Run("""
            function LuaPort_GetServerTime() return 1000 end
            Others[301] = { partnerRiderID = 310 } Others[310] = { isOnMounts = 1 }
            """);
        var casting = Armed(Player, 8, 8);
        casting.curSkillTypeID = 101000001;
        casting.releaseTime = 998_800;      // 1.2 s before the server's time
        var late = Armed(302, 9, 9);
        late.curSkillTypeID = 101000001;
        late.releaseTime = 994_000;         // 6 s before: only the start plays
        // the partner 310 sits on its mount and is in view before its passenger
        EnterBySelfEnter(w, 1, Role(310, 7, 7, 1), casting, late);
        var c = Things.GetFightRole(Player)!;
        Assert.True(c.skillControl!.isRuning);
        // Exactly one such line means that only the cast 6 s old was refused; the one at 1.2 s
        // resumed without it.
        Assert.Single(w.Fx.Lines, l => l.StartsWith("failed disT : "));
        Assert.Contains("failed disT : 6.000", w.Fx.Lines);

        Assert.True(c.isShareRide);
        Assert.Equal(310u, c.moveShareRideControl.m_playerId);
        // The notification carries just the player's id, so the new partner value has to be in Lua
        // before it is sent.
        w.Run("Others[301].partnerRiderID = 0");
        AppFacade.instance!.SendNotification("MAP_HERO_PLAY_PARTNER_RIDER_ID_CHANGE", Player);
        Assert.False(c.isShareRide);
        Assert.False(c.moveShareRideControl.m_isEnbale);
    }

    [Fact]
    public void A_disguise_takes_its_templates_size_and_its_end_gives_the_own_one_back()
    {
        using var w = AvatarWorld();
        ((Dictionary<int, ConfigData.herotemplate>)ConfigManager.dbCache[typeof(ConfigData.herotemplate)])[40] = new()
        {
            id = 40, Scale = 2, modelH = 2.4f, radius = 0.9f, headY = 3.5f, modelId = "AvatarRes/Model/Model_hero.kbnd", aniId = "AvatarRes/Clips/Clip_hero.kbnd",
        };
        // Set before the entry, so the hero is already disguised when it is made.
        w.Run("HeroValues.change_model_res_id = 40");
        EnterBySelfEnter(w, 1);
        var hero = Things.heroRole!;
        var cc = hero.characterController!;
        Assert.Equal(40, hero.m_pretendId);
        // Only the height is multiplied by the template's scale: 2.4 * 2 = 4.8. Radius and head
        // height are taken as they stand.
        Assert.Equal((4.8f, 0.9f, 3.5f), (cc.height, cc.radius, hero.info!.headY));
        Assert.Equal(2f, hero.GetModelScale());

        ((CCharacterInfo_Fight_Hero)hero.info).m_changeMmodelResId = 0;
        // The end of the disguise follows the id in the hero's info, cleared just above;
        // HeroValues still holds 40 at this point.
        hero.PretendStateChange(false);
        Assert.Equal(0, hero.m_pretendId);
        Assert.Equal((1.8f, 0.5f, 2f), (cc.height, cc.radius, hero.info.headY));
        Assert.Equal(1f, hero.GetModelScale());
    }

    [Fact]
    public void An_entrance_hides_its_effect_with_itself_and_gives_it_back_to_the_pool_when_removed()
    {
        using var w = AvatarWorld();
        EnterBySelfEnter(w, 1);
        var portal = Assert.IsType<PortalCharacter>(Things.GetCharacter(CCharacterUtil.EntranceStartId + 1));
        // Kept in a local because the portal lets go of its reference on removal, and the effect
        // is still examined after that.
        var effect = portal.effect!;
        Assert.Same(portal.Transform, effect.Transform.Parent);

        portal.Hide();
        Assert.Equal(GameLayer.HIDE, effect.GameObject.Layer);
        portal.Show();
        Assert.NotEqual(GameLayer.HIDE, effect.GameObject.Layer);

        Things.DelCharacter(portal.id, true);
        Assert.False(portal.IsAlive);
        Assert.True(effect.IsAlive);       // pooled, not destroyed with the portal
        Assert.Null(portal.effect);
    }

    [Fact]
    public void The_heros_walking_sound_follows_a_skills_walking_variant_and_a_switched_off_player_shows_the_placeholder()
    {
        using var w = AvatarWorld();
        EnterBySelfEnter(w, 1, Armed(Player, 8, 8));
        var hero = Things.heroRole!;
        Ready(w, hero.id, Player);
        // Pairs the skill's clip with its walking variant. With free movement on, PlayRun during
        // "Attack" switches to "Walk" and starts the walking sound; PlayStand goes back to
        // "Attack" and stops it.
        hero.SetWalkAttack("Attack", "Walk");
        hero.isFreeMoveBySkill = true;
        hero.Play("Attack", null);
        hero.PlayRun();
        Assert.Equal("Walk", hero.curAnimationName);
        Assert.True(hero.playerWorlkControl!._isRuning);
        hero.PlayStand(true);
        Assert.Equal("Attack", hero.curAnimationName);
        Assert.False(hero.playerWorlkControl._isRuning);

        var player = Things.GetFightRole(Player)!;
        // Switching off swaps two objects under the same character: the container with the real
        // body goes inactive and the placeholder becomes active. Switching on reverses the
        // placeholder.
        player.isShow = false;
        Assert.False(player.container!.ActiveSelf);
        Assert.True(player.dummy.ActiveSelf);
        Assert.Same(player.Transform, player.dummy.Transform.Parent);
        Assert.NotEmpty(player.dummy.GetComponentsInChildren<Engine.MeshRenderer>());
        player.isShow = true;
        Assert.False(player.dummy.ActiveSelf);
    }

    [Fact]
    public void A_hidden_cell_kind_leaves_the_other_players_and_the_later_ones_but_not_the_hero()
    {
        using var w = AvatarWorld();
        EnterBySelfEnter(w, 1, Armed(Player, 8, 8));
        var hero = Things.heroRole!;
        var player = Things.GetFightRole(Player)!;
        Ready(w, hero.id, Player);
        // Confirms the wings are visible beforehand, so that the false below can only come from
        // the switch.
        Assert.True(Avatar(player)!.dicAvatarCell[(int)AvatarCellType.wing].isVisble);

        // The flag means hide: after passing true, GetCellShow reports false for the kind.
        Things.UpdateAllCellShow((int)AvatarCellType.wing, true);
        Assert.False(Things.GetCellShow((int)AvatarCellType.wing));
        Assert.False(Avatar(player)!.dicAvatarCell[(int)AvatarCellType.wing].isVisble);
        Assert.True(Avatar(player)!.dicAvatarCell[(int)AvatarCellType.weapon].isVisble);
        // The hero has no wings in this world, so its hide mask is checked instead of a cell.
        Assert.False(Avatar(hero)!.mapHideCell.GetBitValue((int)AvatarCellType.wing));

        // This player arrives after the switch, so its wings can only be hidden if the container
        // remembers the setting and applies it to new avatars.
        Receive(NetConst.MSG_GC_MAP_ENTER_NTF, new map.EnterNtf { player = Armed(302, 9, 9) });
        Ready(w, 302);
        var later = Things.GetFightRole(302)!;
        Assert.False(Avatar(later)!.dicAvatarCell[(int)AvatarCellType.wing].isVisble);
        Assert.Equal(300001, Worn(later, AvatarCellType.weapon));
    }
}
