/*
 * Pins how character records merge value lists and which change bits the merge returns.
 * UpdateValueList takes either a script table or a server attribute list, keeps the values by
 * numeric id, copies known ones into fields and returns a mask of what changed. Ids for names come
 * from a script function through EnumPlayerValueList, so tests that merge by name need a
 * CharacterWorld. Some values override others, so several tests merge repeatedly into one record
 * and check the bits as well as the resulting part ids.
 */
using Engine;

namespace Client.Tests.Characters;

public class CharacterRecordTests
{
    /// <summary>
    /// The id 77 is also the key under which the mount test fills the script's Mounts table.
    /// </summary>
    static CCharacterInfo_Fight_Hero Player() => new() { id = 77, job = 1, sex = 1 };

    [Fact]
    public void The_table_merge_copies_the_first_list_and_an_empty_list_changes_nothing()
    {
        using var w = new CharacterWorld();
        var r = new CCharacterInfo();
        // Script keys are doubles; 1.0 and 2.0 become uint keys, while 1.5 is not whole and is
        // left out. The plain record returns 0 even though values were stored.
        Assert.Equal(0, r.UpdateValueList(new Dictionary<object, object> { [1.0] = 5.0, [2.0] = "x", [1.5] = 9.0 }));
        Assert.Equal(new Dictionary<uint, object> { [1] = 5.0, [2] = "x" }, r.valueList);
        // A copy, because comparing the list with itself would hide a change made in place.
        var before = new Dictionary<uint, object>(r.valueList!);
        Assert.Equal(0, r.UpdateValueList(new Dictionary<object, object>()));
        Assert.Equal(before, r.valueList);
        var fight = new CCharacterInfo_Fight();
        Assert.Equal(0, fight.UpdateValueList(new Dictionary<object, object>()));
    }

    /// <summary>
    /// The bits can combine: advancePro gives 0x48, that is 0x40 and 0x8. A fashion value and a
    /// dress in one list share the single bit 0x8, and a partner rider of 0 still sets 0x1000.
    /// </summary>
    [Theory]
    // name/value pairs → expected change bits
    [InlineData(new[] { "hp" }, new[] { 10.0 }, 0x1)]
    [InlineData(new[] { "moveSpeed" }, new[] { 4.0 }, 0x2)]
    [InlineData(new[] { "advancePro" }, new[] { 3.0 }, 0x48)]
    [InlineData(new[] { "dress_type_id" }, new[] { 2003.0 }, 0x8)]
    [InlineData(new[] { "developFashionSurfaceID", "dress_type_id" }, new[] { 5.0, 2003.0 }, 0x8)]
    [InlineData(new[] { "partnerRiderID" }, new[] { 0.0 }, 0x1000)]
    [InlineData(new[] { "transform_state", "skin", "invisible" }, new[] { 1.0, 2.0, 1.0 }, 0xC00 | 0x200)]
    [InlineData(new[] { "change_model_res_id" }, new[] { 12.0 }, 0x100)]
    [InlineData(new[] { "masqueradeMask" }, new[] { 3.0 }, 0x80)]
    public void Merged_values_set_their_change_bits(string[] names, double[] values, int bits)
    {
        using var w = new CharacterWorld();
        var r = Player();
        r.roleInfo = new role.ThinRole();
        Assert.Equal(bits, r.UpdateValueList(CharacterWorld.Attrib(names.Zip(values).ToArray())));
    }

    [Fact]
    public void Dress_waits_on_the_fashion_value_and_the_mask_wins_over_the_hair()
    {
        using var w = new CharacterWorld();
        var r = Player();
        r.UpdateValueList(CharacterWorld.Attrib(("developFashionSurfaceID", 5)));
        Assert.Equal(600005, r.m_body);
        // While the fashion value is non-zero, a new dress neither changes the body nor sets a
        // bit. After fashion goes to 0, the same dress has to be sent again to give 2003 + 600000.
        Assert.Equal(0, r.UpdateValueList(CharacterWorld.Attrib(("dress_type_id", 2003))));
        Assert.Equal(600005, r.m_body);
        r.UpdateValueList(CharacterWorld.Attrib(("developFashionSurfaceID", 0)));
        Assert.Equal(0x8, r.UpdateValueList(CharacterWorld.Attrib(("dress_type_id", 2003))));
        Assert.Equal(602003, r.m_body);

        // Mask and hair fill the same field with the same offset of 1000000. Mask 7 wins and gives
        // 1000007; with mask 0 the hair 1002 gives 1001002.
        Assert.Equal(0x80, r.UpdateValueList(CharacterWorld.Attrib(("masqueradeMask", 7), ("developHairSurfaceID", 1002))));
        Assert.Equal(1000007, r.m_hair);
        r.UpdateValueList(CharacterWorld.Attrib(("masqueradeMask", 0), ("developHairSurfaceID", 1002)));
        Assert.Equal(1001002, r.m_hair);
    }

    [Fact]
    public void A_mount_bit_only_when_the_scripts_mount_differs()
    {
        using var w = new CharacterWorld();
        w.Run("Mounts[77] = 123");
        var r = Player();
        r.m_mounts = 123;
        Assert.Equal(0, r.UpdateValueList(CharacterWorld.Attrib(("isOnMounts", 1))));
        w.Run("Mounts[77] = 124");
        Assert.Equal(0x20, r.UpdateValueList(CharacterWorld.Attrib(("isOnMounts", 1), ("developMountsSurfaceID", 9))));
        // The merge only reports that the mount differs; m_mounts keeps its old value, so whoever
        // reads the bit has to update it.
        Assert.Equal(123, r.m_mounts);
    }

    [Fact]
    public void Hit_points_above_two_to_the_24th_keep_their_double_value()
    {
        using var w = new CharacterWorld();
        var r = new CCharacterInfo_Fight();
        // 16777217 is 2^24 + 1, the first whole number a float cannot hold; passing through a
        // float would give 16777216.
        r.UpdateValueList(CharacterWorld.Attrib(("hp", 16777217)));
        Assert.Equal(16777217d, r.hp);
        r.UpdateValueList(new Dictionary<object, object> { [(double)CharacterWorld.Id("hp")] = 123456789.0 });
        Assert.Equal(123456789d, r.hp);
    }

    [Fact]
    public void An_attribute_list_with_fewer_values_than_keys_merges_the_common_part_and_logs()
    {
        using var w = new CharacterWorld();
        var r = new CCharacterInfo_Fight();
        var a = CharacterWorld.Attrib(("hp", 40));
        a.key.Add(CharacterWorld.Id("moveSpeed"));
        // The key without a value still raises its bit 0x2 although the speed stays 0, so a set
        // bit does not prove that a value came.
        Assert.Equal(0x1 | 0x2, r.UpdateValueList(a));
        Assert.Equal(40d, r.hp);
        Assert.Equal(0f, r.moveSpeed);
        Assert.Contains(w.Fx.Lines, l => l.Contains("2 keys but 1 values"));
    }

    [Fact]
    public void Buffs_lists_reset_equipment_and_part_ids()
    {
        var r = new CCharacterInfo_Fight();
        var head = new role.Buffs { showType = 1 };
        head.buffs.Add(new role.Buff { typeID = 5 });
        var fight = new role.Buffs { showType = 2 };
        fight.buffs.Add(new role.Buff { typeID = 5, count = 2 });
        fight.buffs.Add(new role.Buff { typeID = 6 });
        r.UpdateBuffData(head);
        r.UpdateBuffData(fight);
        Assert.Same(head.buffs, r.headBuffList);
        // Both lists hold type 5, and the head list is searched first. Removal goes the same way
        // and takes one entry per call, so the second RemoveBuffData is the one that reaches the
        // fight list.
        Assert.Same(head.buffs[0], r.TryGetBuffData(5));
        r.RemoveBuffData(5);
        Assert.Empty(r.headBuffList);
        Assert.Equal(2, r.fightBuffList.Count);
        r.RemoveBuffData(5);
        Assert.Single(r.fightBuffList);
        Assert.Null(r.TryGetBuffData(5));

        var h = new CCharacterInfo_Fight_Hero { m_hat = 8, m_partnerRider = 3, advancePro = 2 };
        Assert.Equal(8, h.GetPartCfgId(28));
        Assert.Equal(-1, h.GetPartCfgId(4));
        h.ResetEquip();
        // The reset puts the hat back to -1 and advancePro to 0 but leaves the partner rider,
        // which is not equipment.
        Assert.Equal((-1, 0, 3u), (h.m_hat, h.advancePro, h.m_partnerRider));
    }

    [Fact]
    public void Value_ids_come_from_the_scripts_once_and_unknown_names_are_zero()
    {
        using var w = new CharacterWorld();
        w.Run("local f = LuaPort_GetValueToId; LuaPort_GetValueToId = nil; Saved = f");
        // The 0 given while the script function is missing must not be remembered, or "hp" would
        // stay 0 after the function returns.
        Assert.Equal(0u, EnumPlayerValueList.GetValueToId("hp"));
        w.Run("LuaPort_GetValueToId = Saved");
        Assert.Equal(40, EnumPlayerValueList.names.Count);
        Assert.Equal(1u, EnumPlayerValueList.GetValueToId("hp"));
        Assert.Equal(0u, EnumPlayerValueList.GetValueToId("no_such_value"));
        w.Run("Ids.hp = 99");
        // Once resolved, an id is kept, so a later change in the script's table has no effect.
        Assert.Equal(1u, EnumPlayerValueList.GetValueToId("hp"));
    }
}
