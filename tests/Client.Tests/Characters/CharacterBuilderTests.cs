/*
 * Covers how server role messages become character records and how later value syncs reach live
 * characters. GetCharacterByThineRole chooses the record from objectType and typeID, gives null
 * when none can be made, and can refill a record handed to it. SyValueListData merges attributes
 * into a record and acts on the character registered under playerID in the module's things. Each
 * test opens a CharacterWorld first, which supplies that module, the script tables and the
 * captured log lines.
 */
using Engine;

namespace Client.Tests.Characters;

public class CharacterBuilderTests
{
    /// <summary>
    /// Hit points of 50 out of 100 make the role alive by default, so a test about death or a
    /// missing value has to override them.
    /// </summary>
    static role.ThinRole Role(uint objectType, uint typeID = 0, uint id = 900) =>
        new() { id = id, objectType = objectType, typeID = typeID, pro = 1, sex = 1, hp = 50, maxHp = 100, speed = 5,
            pos = new role.Position { x = 10, y = 20 }, name = "Rolf"u8.ToArray() };

    /// <summary>
    /// For objectType 4 the typeID decides between record types 1003 and 4 and no record at all.
    /// Object types 6 and 9 end in the same record type as 1. A null in the last column means that
    /// no record is returned.
    /// </summary>
    [Theory]
    [InlineData(4u, 260000001u, 1003)]
    [InlineData(4u, 160000001u, 4)]
    [InlineData(4u, 150000001u, null)]
    [InlineData(6u, 0u, 1)]
    [InlineData(9u, 0u, 1)]
    [InlineData(1u, 0u, 1)]
    [InlineData(8u, 0u, 8)]
    [InlineData(3u, 501u, 3)]
    [InlineData(14u, 0u, 14)]
    [InlineData(21u, 0u, null)]
    [InlineData(0u, 0u, null)]
    [InlineData(24u, 0u, null)]
    public void The_object_type_picks_the_builder_and_the_record_type(uint objectType, uint typeID, int? type)
    {
        using var w = new CharacterWorld();
        var r = CCharacterUtil.GetCharacterByThineRole(Role(objectType, typeID), null);
        Assert.Equal(type, r?.type);
    }

    [Fact]
    public void Unknown_object_types_are_logged_and_skipped()
    {
        using var w = new CharacterWorld();
        // The script function raises an error when called, so an unknown type has to be dropped
        // without reaching it.
        w.Run("function LuaPort_ChangeAccount() error('must not be called') end");
        Assert.Null(CCharacterUtil.GetCharacterByThineRole(Role(21), null));
        Assert.Contains(w.Fx.Lines, l => l == "GetCharacterByThineRole: no character for objectType 21 (id 900)");
    }

    [Fact]
    public void A_player_record_carries_name_position_look_and_template()
    {
        using var w = new CharacterWorld();
        // The partner rider is not set in the role message; 31 is read from this script table and
        // ends up in m_partnerRider.
        w.Run("Others[900] = { partnerRiderID = 31 }");
        var role = Role(1);
        role.weaponTypeID = 4001;
        role.dressTypeID = 2003;
        role.angle = MathF.PI / 2;
        var r = Assert.IsType<CCharacterInfo_Fight_Hero>(CCharacterUtil.GetCharacterByThineRole(role, null));
        Assert.Equal(("Rolf", 14, "Role/Warrior", 2.5f), (r.name, r.heroTmpId, r.modelID, r.headY));
        // The message's flat x and y become world X and Z, with height 0.
        Assert.Equal(new System.Numerics.Vector3(10, 0, 20), r.pos);
        // Part ids are the message ids plus an offset for the kind of part: 4001 + 300000 for the
        // weapon and 2003 + 600000 for the body.
        Assert.Equal((304001, 602003, 31u, 1), (r.m_weapon, r.m_body, r.m_partnerRider, r.state));
        // A quarter turn in the message is stored as 360, not 90, so the conversion does more than
        // turn radians into degrees.
        Assert.Equal(360f, r.angle, 3);
        Assert.Same(role, r.roleInfo);
        // a given record of the right class is refilled
        Assert.Same(r, CCharacterUtil.GetCharacterByThineRole(role, r));
    }

    /// <summary>
    /// Both coordinates must lie under the bound: 9998.5 is taken and 9999 is refused. One bad
    /// coordinate drops the whole point, as in the last row, and the run then ends at the role's
    /// own position (10, 20).
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 10f, 20f)]
    [InlineData(true, 9999999f, 9999999f, 10f, 20f)]
    [InlineData(true, 10f, 9998.5f, 10f, 9998.5f)]
    [InlineData(true, 9999f, 5f, 10f, 20f)]
    public void The_run_to_point_needs_an_end_inside_the_bound(bool hasEnd, float ex, float ey, float rx, float rz)
    {
        using var w = new CharacterWorld();
        var role = Role(1);
        if (hasEnd) role.endPos = new role.Position { x = ex, y = ey };
        var r = (CCharacterInfo_Fight)CCharacterUtil.GetCharacterByThineRole(role, null)!;
        Assert.Equal(new System.Numerics.Vector3(rx, 0, rz), r.runToPos);
    }

    [Fact]
    public void A_dummy_with_no_hit_points_is_made_alive()
    {
        using var w = new CharacterWorld();
        var role = Role(14);
        role.hp = 0;
        role.maxHp = 0;
        var r = (CCharacterInfo_Fight)CCharacterUtil.GetCharacterByThineRole(role, null)!;
        // Zero of zero becomes one of one, and the state comes out as 1, the same as for a living
        // player.
        Assert.Equal((1d, 1d, 1), (r.hp, r.maxHp, r.state));
    }

    [Fact]
    public void Monsters_read_their_rows_and_missing_rows_give_no_record()
    {
        using var w = new CharacterWorld();
        var r = (CCharacterInfo_Fight)CCharacterUtil.GetCharacterByThineRole(Role(3, 501), null)!;
        // The role message says "Rolf", but name, grade, template and head height come from the
        // monster's table rows.
        Assert.Equal(("Wolf", 2, true, 30, 1.5f), (r.name, r.grade, r.hurtActLimit, r.heroTmpId, r.headY));
        Assert.Null(CCharacterUtil.GetCharacterByThineRole(Role(3, 777), null));
        Assert.Contains(w.Fx.Lines, l => l == "Can't find monster herotempinfo with monsterid: 777");
        // an inactive transformer uses the row's earlier model; its template row is missing
        Assert.Null(CCharacterUtil.CreateViewFightRole(Role(23, 501), null, false));
        // The template looked for is 31, not the 30 that the same row gave the monster above,
        // which shows that the inactive form reads another column.
        Assert.Contains(w.Fx.Lines, l => l == "[CreateInfoByViewMonsterMsg Error HeroId] HeroId can't find herotemplate config with : 31");
    }

    [Fact]
    public void Client_pet_ids_run_from_4004_and_wrap_to_4000()
    {
        using var w = new CharacterWorld();
        // 997 draws pass the wrap: index 994 gives 4004 + 994 = 4998, and the next is 4000. 4999
        // is not handed out, and the second round starts four below the first.
        var ids = Enumerable.Range(0, 997).Select(_ => ScenePetUtil.CreatePetId()).ToList();
        Assert.Equal(4004u, ids[0]);
        Assert.Equal(4998u, ids[994]);
        Assert.Equal(4000u, ids[995]);
        Assert.Equal(4001u, ids[996]);
    }

    /// <summary>
    /// Registers the character under its record's id, since a sync finds its target by that key; an
    /// unregistered character would be missed.
    /// </summary>
    static FightCharacter Live(CharacterWorld w, CCharacterInfo info)
    {
        var c = new GameObject("c" + info.id).AddComponent<DummyCharacter>();
        c.info = info;
        w.Module.things[info.id] = c;
        return c;
    }

    [Fact]
    public void A_value_sync_kills_a_player_and_deletes_its_pets_but_only_kills_a_monster()
    {
        using var w = new CharacterWorld();
        var player = Live(w, new CCharacterInfo_Fight_Hero { id = 5, type = 1, hp = 10 });
        // The pet is tied to its owner only through masterId, and the sync for player 5 does not
        // mention it.
        var pet = Live(w, new CCharacterInfo_Fight { id = 4004, type = 1002, masterId = 5 });
        var monster = Live(w, new CCharacterInfo_Fight { id = 6, type = 3, hp = 10 });
        var petOfMonster = Live(w, new CCharacterInfo_Fight { id = 4005, type = 1002, masterId = 6 });

        CCharacterUtil.SyValueListData(new map.SyncValue { playerID = 5, attribs = CharacterWorld.Attrib(("hp", 0)) }, null);
        CCharacterUtil.SyValueListData(new map.SyncValue { playerID = 6, attribs = CharacterWorld.Attrib(("hp", 0)) }, null);
        Assert.True(player.isDead);
        Assert.Equal("Dead", player.currentAction);
        Assert.True(monster.isDead);
        Assert.False(w.Module.things.ContainsKey(4004));
        Assert.False(pet.IsAlive && pet.GameObject.IsAlive && w.Module.things.ContainsValue(pet));
        // The monster's pet has the same type and the same kind of link, so only the owner's being
        // a monster spares it.
        Assert.True(w.Module.things.ContainsKey(4005));
    }

    [Fact]
    public void A_value_sync_with_nothing_in_it_changes_nothing_and_one_for_a_missing_character_is_dropped()
    {
        using var w = new CharacterWorld();
        var c = Live(w, new CCharacterInfo_Fight_Hero { id = 5, type = 1, hp = 10 });
        CCharacterUtil.SyValueListData(new map.SyncValue { playerID = 5, values = Array.Empty<byte>(), attribs = new map.Attrib() }, null);
        // Still null, so an empty sync does not even create the list.
        Assert.Null(c.info!.valueList);
        CCharacterUtil.SyValueListData(new map.SyncValue { playerID = 99, attribs = CharacterWorld.Attrib(("hp", 0)) }, null);

        // a record waiting for its character still takes the values
        var waiting = new CCharacterInfo_Fight { id = 99 };
        // No character is registered as 99, so the record passed as second argument is the only
        // place the values can go.
        CCharacterUtil.SyValueListData(new map.SyncValue { playerID = 99, attribs = CharacterWorld.Attrib(("moveSpeed", 7)) }, waiting);
        Assert.Equal(7f, waiting.moveSpeed);
    }

    [Fact]
    public void A_value_sync_sets_speed_looks_and_states_on_the_character()
    {
        using var w = new CharacterWorld();
        w.Run("Others[5] = { invisible = 1 }");
        var c = Live(w, new CCharacterInfo_Fight_Hero { id = 5, type = 1, hp = 10, job = 1, sex = 1, roleInfo = new role.ThinRole() });
        // One sync carries four values with different effects: speed and wing show directly on the
        // character, the other two through its state flags.
        CCharacterUtil.SyValueListData(new map.SyncValue
        {
            playerID = 5,
            attribs = CharacterWorld.Attrib(("moveSpeed", 8), ("wingsSurfaceID", 3), ("invisible", 1), ("change_model_res_id", 12)),
        }, null);
        Assert.Equal(8f, c.moveSpeed);
        Assert.Equal(3, c.GetAvatarCell(AvatarCellType.wing));
        Assert.True(c.stateControl.HasState(EnumState.State_Hiding | EnumState.State_Transfiguration));
    }
}
