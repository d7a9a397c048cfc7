/*
 * Checks how the map's container of characters and bullets creates, replaces, re-keys and clears
 * what it holds. Each test builds its own MapWorld and calls Enter(1), which brings in the map and
 * the hero with id 10001, then drives w.Module.thingsContainer directly with hand-made records.
 * Results are read back from the container's dictionaries, from the static scene event dispatcher
 * and from the notices the world recorded. Scripts that the container will query, such as the item
 * table for pets, are loaded before Enter.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.World;

public class ThingsContainerTests
{
    /// <summary>
    /// Builds a fight record with 10 hp so that the character starts alive. The position defaults
    /// to (5, 0, 5), and y stays 0 because callers pass ground coordinates only.
    /// </summary>
    static CCharacterInfo_Fight Fight(uint id, int type, float x = 5, float z = 5) =>
        new() { id = id, type = type, pos = new Vector3(x, 0, z), hp = 10, heroTmpId = 1 };

    static ThingsContainer Things(MapWorld w) => w.Module.thingsContainer;

    /// <summary>
    /// Each row pairs a record type with the exact class expected, since GetType is compared and a
    /// subclass would fail. Type 777 stands for a number without a class of its own and shows the
    /// fallback to DummyCharacter.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.TOWER, typeof(FortCharacter))]
    [InlineData(CharacterType.FORT, typeof(DummyCharacter))]
    [InlineData(CharacterType.Player, typeof(DummyCharacter))]
    [InlineData(CharacterType.Monster, typeof(DummyCharacter))]
    [InlineData(CharacterType.Npc, typeof(NpcCharacter))]
    [InlineData(CharacterType.MODEL_NPC, typeof(NpcCharacter))]
    [InlineData(CharacterType.Collect, typeof(ResourceCharacter))]
    [InlineData(CharacterType.AOE_Summon, typeof(AoeCharacter))]
    [InlineData(CharacterType.Buff, typeof(BuffCharacter))]
    [InlineData(CharacterType.TOMBSSTONE_BOSS_HOME, typeof(TombStoneCharacter))]
    [InlineData(CharacterType.AOE_THROW, typeof(BombCharacter))]
    [InlineData(CharacterType.POWDER_BARREL, typeof(TrapClientCharacter))]
    [InlineData(CharacterType.TRANSFORMER, typeof(MonsterTransCharater))]
    [InlineData(CharacterType.Jump_Pos, typeof(JumpPosCharacter))]
    [InlineData(CharacterType.Entrance, typeof(PortalCharacter))]
    [InlineData(CharacterType.Drop_Item_Model_Client, typeof(DropItemModelCharacter))]
    [InlineData(CharacterType.Client_Npc_Physic, typeof(NpcPhysicCharacter))]
    [InlineData(CharacterType.Client_Fight_Robot, typeof(DummyCharacter))]
    [InlineData(777, typeof(DummyCharacter))]
    public void A_record_type_makes_its_character_class(int type, Type expected)
    {
        using var w = new MapWorld();
        w.Enter(1);
        var events = new List<object?>();
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(BaseSceneLogic.SceneLogic_Event_AddCharacter, e => events.Add(e.data));
        // The record class must suit the character class: these six types get the plain record,
        // and the remaining rows get a fight record with hp and a hero template.
        CCharacterInfo info = type is CharacterType.Npc or CharacterType.MODEL_NPC or CharacterType.Collect or CharacterType.Jump_Pos
            or CharacterType.Entrance or CharacterType.AOE_THROW ? new CCharacterInfo { id = 50, type = type, pos = new Vector3(5, 0, 5) } : Fight(50, type);
        Things(w).CreateCharacter(info);

        var c = Things(w).GetCharacter(50);
        Assert.NotNull(c);
        Assert.Equal(expected, c!.GetType());
        Assert.Equal(GameLayer.CHARACTER, c.GameObject.Layer);
        Assert.Same(Things(w).thingContainer, c.Transform.Parent);
        // Listening began after Enter, so the list holds just this creation: one event, carrying
        // the very record passed in. The notice checked next carries the id instead, as a uint.
        Assert.Equal(new object?[] { info }, events);
        Assert.Contains(w.Got.All, n => n.name == NoticeConst.NEW_CHARACTER_ENTER_VIEW && Equals(n.body, 50u));
    }

    [Fact]
    public void A_dead_character_is_replaced_by_a_new_record_and_a_living_one_is_kept()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var t = Things(w);
        t.CreateCharacter(Fight(60, CharacterType.Monster));
        var first = t.GetFightRole(60)!;
        // A second record for a living id changes nothing: the lookup still returns the first
        // instance.
        t.CreateCharacter(Fight(60, CharacterType.Monster));
        Assert.Same(first, t.GetFightRole(60));

        // Setting isDead while the body still holds key 60 makes the next record win. The old
        // character is destroyed as well as dropped from the dictionary, which IsAlive confirms.
        first.isDead = true;
        t.CreateCharacter(Fight(60, CharacterType.Monster));
        Assert.NotSame(first, t.GetFightRole(60));
        Assert.False(first.IsAlive);

        // A null record is reported as a log line and must not throw.
        t.CreateCharacter(null);
        Assert.Contains("Create Character with null Info !!", w.Fx.Lines);
    }

    [Fact]
    public void Dying_bodies_are_re_keyed_from_3001_and_wrap_after_3999()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var t = Things(w);
        var removed = new List<object?>();
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(BaseSceneLogic.SceneLogic_Event_RemoveCharacter, e => removed.Add(e.data));
        // The counter is static, so the test sets it to a known value. From 998 the first body
        // takes 999 and gets 3000 + 999 = 3999; the counter then wraps and the next two get 3001
        // and 3002, so 3000 is not handed out here.
        ThingsContainer.deadIndex = 998;
        uint[] got = new uint[3];
        for (uint i = 0; i < 3; i++)
        {
            t.CreateCharacter(Fight(70 + i, CharacterType.Monster));
            got[i] = t.ResetCharacterID(70 + i);
        }
        Assert.Equal(new uint[] { 3999, 3001, 3002 }, got);
        // The remove event carries the old id, because listeners know the character by the key it
        // had while alive.
        Assert.Equal(new object?[] { 70u, 71u, 72u }, removed);
        // The body stays in the container under its new key with its own id changed to match,
        // while the old key 71 is free for a new record.
        Assert.Equal(3001u, t.GetCharacter(3001)!.id);
        Assert.Null(t.GetCharacter(71));
        Assert.True(ThingsContainer.IsClientDeadBody(3001));
        // An id that is not in the container yields 0 instead of an exception.
        Assert.Equal(0u, t.ResetCharacterID(12345));
    }

    [Fact]
    public void Clearing_with_the_hero_kept_leaves_exactly_the_hero()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var t = Things(w);
        for (uint i = 0; i < 3; i++) t.CreateCharacter(Fight(80 + i, CharacterType.Monster));
        var hero = t.heroRole;
        t.ClearAllCharacter(true);
        Assert.Equal(new uint[] { 10001 }, t.dicCharacters.Keys.ToArray());
        Assert.Same(hero, t.heroRole);
        // Without the keep flag the hero goes too, and both routes to it, the container's heroRole
        // and MainCityModule.GetHero, must become null so that no caller reaches a cleared
        // character.
        t.ClearAllCharacter(false);
        Assert.Empty(t.dicCharacters);
        Assert.Null(t.heroRole);
        Assert.Null(MainCityModule.GetHero());
    }

    [Fact]
    public void Server_bullets_are_cleared_and_local_ones_stay()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var t = Things(w);
        // a row for the bullets' timeline, so they live until cleared
        ConfigManager.dbCache[typeof(PBFightConfig.PBSkillActInfo)] = new Dictionary<int, PBFightConfig.PBSkillActInfo> { [0] = TimelineRows.Row(TimelineRows.Section(10f)) };
        t.CreateBullet(new BulletThingInfo { id = 5 });
        // The local bullet takes its id from the container's own counter: it gets 10 and the
        // counter moves on to 11, as the checks below show. Its record then goes through the same
        // CreateBullet as the server's bullet, but lands in dicLocalBullets.
        var local = BulletThing.CreateBulletInfo(t);
        t.CreateBullet(local);
        Assert.Equal(11u, t.maxLocalId);
        t.ClearAllBullet();
        Assert.Empty(t.dicBullets);
        Assert.True(t.dicLocalBullets.ContainsKey(10));
    }

    [Fact]
    public void A_pet_skill_without_a_position_puts_the_pet_two_units_behind_its_owner()
    {
        using var w = new MapWorld();
        w.Run("Items = { [9001] = { resID = 1 } } function LuaPort_GetLuaDB_ItemConfig(id, k) local r = Items[id]; return r and r[k] end");
        w.Enter(1);
        var t = Things(w);
        var hero = t.heroRole!;
        // Zero rotation faces the hero along +Z, so "behind" becomes a plain subtraction: the pet
        // is expected at the same X and at Z - 2.
        hero.LookAtEuler(Vector3.Zero);
        var o = hero.cacheTransform.LocalPosition;
        var pet = t.CreateArrayViewPet(10001, 9001, null, 1, 2);
        Assert.NotNull(pet);
        var p = pet!.cacheTransform.LocalPosition;
        Assert.Equal(o.X, p.X, 1);
        Assert.Equal(o.Z - 2, p.Z, 1);
        // The new pet's id is also written into the owner's hero record, which ties the two
        // together. An owner id that is not on the map gives null, as the last check shows.
        Assert.Equal(pet.id, ((CCharacterInfo_Fight_Hero)hero.info!).m_petInfoId1);
        Assert.Null(t.CreateArrayViewPet(424242, 9001, null, 1, 2));
    }
}
