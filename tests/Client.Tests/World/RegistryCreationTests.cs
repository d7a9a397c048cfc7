using System.Numerics;
using static Client.Tests.World.AvatarProbe;
using static Client.Tests.World.MapHandlerTests;

namespace Client.Tests.World;

/// <summary>
/// Characters the registry makes from the server's map frames: each through its own class's model with its avatar
/// body and cells, the hero as the main character; moves through the remote character's own network move;
/// a leaving player takes its pets and the hero's focus with it.
/// </summary>
public class RegistryCreationTests
{
    const uint Monster = 300, Player = 301;

    static MapWorld AvatarWorld()
    {
        var w = MapHandlerTests.World();
        w.WriteAvatars();
        w.Run("""
            DB.monster = { [501] = { resID = 61 } } DB.monsterRes = { [61] = { modelResID = 1, name = 'Slime' } }
            HeroValues = { weapon_type_id = 300001 }
            function LuaPort_GetPlayerValue(k) return HeroValues[k] end
            Items = { [9001] = { resID = 1 } }
            function LuaPort_GetLuaDB_ItemConfig(id, k) local r = Items[id]; return r and r[k] end
            """);
        return w;
    }

    static role.ThinRole Armed(uint id, float x, float y)
    {
        var r = Role(id, x, y, 1);
        r.weaponTypeID = 300001;
        r.wingsSurface = 200001;
        return r;
    }

    static ThingsContainer Things => MainCityModule.instance!.thingsContainer;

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
        var sword = Avatar(player)!.dicAvatarCell[(int)AvatarCellType.weapon].mainObj!;
        Assert.Same(Avatar(player)!.FindBone("Bip001 Weapon"), sword.Transform.Parent);
        // players stand out of fight; the monster chose its stand before its clips had loaded
        foreach (var c in new[] { hero, player })
            Assert.True(Playing(c, FightCharacter.ActStandIdle), c.id + " plays " + Current(c));
        Assert.True(Playing(Things.GetFightRole(Monster)!, FightCharacter.ActStand));
        Assert.DoesNotContain(w.Fx.Lines, l => l.Contains("载入失败"));
    }

    [Fact]
    public void Server_moves_walk_a_remote_character_through_its_own_network_move()
    {
        using var w = AvatarWorld();
        EnterBySelfEnter(w, 1, Role(Monster, 6, 6));
        var c = (DummyCharacter)Things.GetFightRole(Monster)!;
        Ready(w, Monster);
        role.Position P(float x, float y) => new() { x = x, y = y };

        Receive(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = Monster, fromPos = P(6, 6), endPos = P(10, 6), moveStatus = 1 });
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
        Assert.False(c.isMoving);
        Assert.True(w.StepUntil(() => Playing(c, FightCharacter.ActStandIdle), 30), Current(c));
    }

    [Fact]
    public void A_player_leaving_takes_its_pets_and_the_hero_focus_with_it()
    {
        using var w = AvatarWorld();
        EnterBySelfEnter(w, 1, Armed(Player, 8, 8));
        var player = Things.GetFightRole(Player)!;
        var pet = Things.CreateArrayViewPet(Player, 9001, null, 1, 2)!;
        Assert.Same(player, pet.owner);
        Assert.NotNull(pet.avatarControl);
        var hero = Things.heroRole!;
        hero.useSkillHelpControl!.SetFocusCharacter(Player);
        Assert.Equal(Player, hero.useSkillHelpControl.focusTargetId);

        Receive(NetConst.MSG_GC_MAP_QUIT_NTF, new map.QuitNtf { playerID = Player });
        w.Step();
        Assert.Null(Things.GetCharacter(Player));
        Assert.Null(Things.GetCharacter(pet.id));
        Assert.False(pet.IsAlive);
        Assert.Equal(0u, hero.useSkillHelpControl.focusTargetId);
    }
}
