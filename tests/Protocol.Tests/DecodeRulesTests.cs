/*
 * Checks what protobuf payloads leave in the message classes once decoded. The tests write
 * payloads as hex, decode them, then inspect the fields or encode the message again and compare
 * the hex, which also shows field order and kept unknown fields. Two tests need a role.Role with
 * its required parts present; FilledRequiredRecords builds it by reflection from the properties
 * that RequiredMessageProperties selects. The tests share no state and can run in any order.
 */
using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>What decoding leaves in a message: constructor values for absent fields, unknown tags kept.</summary>
public class DecodeRulesTests
{
    [Fact]
    public void Empty_payload_gives_constructor_values()
    {
        var p = Decode<role.Position>("");
        Assert.Equal(9999999f, p.x);
        Assert.Equal(9999999f, p.y);

        // A field key is the tag times 8 plus the wire type, so 08 01 10 02 sets tag 1 to 1 and
        // tag 2 to 2 as varints. The flags checked below are not in the payload, so they show what
        // each constructor set, which differs between syncBossTalk and syncNpcTalk.
        var tip = Decode<role.getCurrencyTip>("08 01 10 02");
        Assert.True(tip.isMsgTip);
        Assert.True(tip.isAddChat);
        Assert.False(Decode<role.syncBossTalk>("08 01 10 02").isModel);
        Assert.True(Decode<role.syncNpcTalk>("08 01 10 02").isModel);
        Assert.Equal(1u, Decode<role.Item>("08 01").m_level);
        Assert.Equal(1u, Decode<role.Buff>("08 01").count);
    }

    [Fact]
    public void Absent_optional_string_is_empty_and_absent_required_string_is_null()
    {
        // An optional string starts as an empty string in the constructor, while a required one
        // stays null until the payload brings it, so callers can tell that it was missing.
        Assert.Equal("", Decode<role.SimpleItem>("08 01 10 01").producer);
        Assert.Null(Decode<role.RoleInfo>("").roleName);
        Assert.Equal("", Decode<ConfigData.EffectInfo>("08 01").imgId);
        Assert.Null(Decode<ConfigData.GameSceneInfo>("08 01").mainModule);
        Assert.Empty(Decode<ConfigData.herotemplate>("08 01").modelEffIds);
        var fishing = Decode<role.RoleFishing.TackleRefineInfo>("");
        Assert.Null(fishing.a);
        Assert.Null(fishing.b);
        var faction = Decode<role.RoleFaction>("");
        Assert.Null(faction.faction);
        Assert.Empty(faction.factionSkills);
        Assert.Empty(faction.factionSkillsBreak);
    }

    [Fact]
    public void Fields_in_any_order_decode_alike_and_repeated_keep_arrival_order()
    {
        // Key 15 is tag 2 and 0D is tag 1, both four-byte little-endian floats, so y = 3 arrives
        // before x = 1.
        var p = Decode<role.Position>("15 00 00 40 40 0D 00 00 80 3F");
        Assert.Equal((1f, 3f), (p.x, p.y));
        // Key 50 is tag 10, the repeated field. Its three elements are split up by tags 2 and 1,
        // and must still be gathered as 3, 1, 2.
        var s = Decode<role.SimpleItem>("50 03 10 05 50 01 08 09 50 02");
        Assert.Equal([3u, 1u, 2u], s.luckAttrs);
        Assert.Equal((9u, 5u), (s.typeID, s.count));
    }

    [Fact]
    public void Later_scalar_replaces_and_later_message_merges()
    {
        var m = Decode<role.Map>("08 01 08 02");
        Assert.Equal(2u, m.k);
        // TableMap.v twice: {k=1} then {v=5} merge into one Map {k=1, v=5}.
        var t = Decode<role.TableMap>("12 02 08 01 12 02 10 05");
        Assert.Equal((1u, 5), (t.v!.k, t.v.v));
    }

    [Fact]
    public void Unknown_tag_200_survives_decode_and_reencode_after_declared_fields()
    {
        // C0 0C is the varint 1600, which is 200 * 8 + 0: tag 200 as a varint, here with value 5.
        // It comes first in the payload but is written last, because unknown fields follow the
        // declared ones.
        var p = Decode<role.Position>("C0 0C 05 0D 00 00 80 3F 15 00 00 40 40");
        Assert.Equal((1f, 3f), (p.x, p.y));
        Assert.Equal("0D 00 00 80 3F 15 00 00 40 40 C0 0C 05", Hex(p));
        // A payload of only unknown tags decodes to a field-less message and comes back unchanged.
        Assert.Equal("C0 0C 05", Hex(Decode<role.stopRaidTime>("C0 0C 05")));
        // SoulGem has no tag 2: it goes to the store.
        Assert.Equal("18 04 12 01 41", Hex(Decode<role.SoulGem>("12 01 41 18 04")));
    }

    [Fact]
    public void Role_without_tags_4_and_48_is_complete_and_those_tags_are_kept()
    {
        var bytes = ProtoCodec.Encode(FilledRequiredRecords());
        var decoded = ProtoCodec.Decode<role.Role>(bytes);
        Assert.Equal(Hex(bytes), Hex(decoded));
        var extra = bytes.Concat(Bytes("20 07 80 03 09")).ToArray(); // tag 4 = 7, tag 48 = 9
        Assert.EndsWith("20 07 80 03 09", Hex(ProtoCodec.Decode<role.Role>(extra)));
    }

    [Fact]
    public void Role_with_empty_systems_writes_every_required_record()
    {
        var role = FilledRequiredRecords();
        var decoded = ProtoCodec.Decode<role.Role>(ProtoCodec.Encode(role));
        foreach (var prop in RequiredMessageProperties())
            Assert.True(prop.GetValue(decoded) != null, prop.Name);
        // These three are not marked required, so the filler leaves them null and nothing is
        // written for them.
        Assert.Null(decoded.m_raceFightSoul);
        Assert.Null(decoded.m_assist);
        Assert.Null(decoded.m_fishing);
        Assert.Contains("6A 00", Hex(role));          // valueList: tag 13, length 0
        Assert.Contains("AA 03 00", Hex(role));       // m_trialTemple: tag 53, empty
        Assert.NotNull(decoded.valueList);
    }

    [Fact]
    public void Bytes_fields_take_any_byte_sequence()
    {
        // FF FE is not valid UTF-8, so these bytes would not survive a trip through a string; the
        // field has to be a byte array. C3 28 below is invalid in the same way.
        var r = Decode<role.ThinRole>("1A 03 FF FE 00");
        Assert.Equal(new byte[] { 0xFF, 0xFE, 0x00 }, r.name);
        Assert.Equal("1A 03 FF FE 00", Hex(r));
        var send = With<role.ChatSend>(c => c.content = [0xC3, 0x28]);
        Assert.Equal(new byte[] { 0xC3, 0x28 }, ProtoCodec.Decode<role.ChatSend>(ProtoCodec.Encode(send)).content);
    }

    [Fact]
    public void Decoding_appends_to_the_constructor_list()
    {
        var awards = new role.Awards();
        var list = awards.items;
        // Merge reads into an existing object, so the test can hold on to the list the constructor
        // made and see that decoding fills that instance instead of replacing it.
        ProtoBuf.Serializer.Merge(new MemoryStream(Bytes("12 06 08 01 10 00 18 00 12 06 08 02 10 00 18 00")), awards);
        Assert.Same(list, awards.items);
        Assert.Equal([1UL, 2UL], awards.items.Select(i => i.m_id));
    }

    /// <summary>
    /// Selects by attribute, so a newly required record is covered without a change here. A byte
    /// array is a class too and passes the filter; strings are left out and filled separately.
    /// </summary>
    private static IEnumerable<System.Reflection.PropertyInfo> RequiredMessageProperties() =>
        typeof(role.Role).GetProperties().Where(p =>
            p.GetCustomAttributes(typeof(ProtoBuf.ProtoMemberAttribute), false) is [ProtoBuf.ProtoMemberAttribute { IsRequired: true }]
            && p.PropertyType.IsClass && p.PropertyType != typeof(string));

    /// <summary>A role.Role whose required records are all present and empty.</summary>
    private static role.Role FilledRequiredRecords()
    {
        var r = new role.Role();
        // An array type has no parameterless constructor for Activator to call, hence the branch
        // for byte arrays.
        foreach (var prop in RequiredMessageProperties())
            prop.SetValue(r, prop.PropertyType == typeof(byte[]) ? Array.Empty<byte>() : Activator.CreateInstance(prop.PropertyType));
        // Only null strings are replaced, so a value set by the constructor stays.
        foreach (var prop in typeof(role.Role).GetProperties().Where(p => p.PropertyType == typeof(string)))
            if (prop.GetValue(r) == null) prop.SetValue(r, "");
        return r;
    }
}
