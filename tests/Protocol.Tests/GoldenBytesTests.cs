/*
 * Pins the codec's output byte by byte through a table of small messages and two facts for cases
 * that are easier to check in part. Each row carries a builder instead of a finished object; the
 * theory runs it, encodes the result, compares the hex, then decodes and encodes once more. Rows
 * with a null hex skip the comparison and keep the round trip, and the first fact checks the
 * relevant bytes of those two messages. With, Norm and Hex come from the shared Wire helpers.
 */
using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>
/// Golden payloads: (case, message, hex). Each message encodes to exactly the hex, and the hex decodes
/// to a message that encodes to the same hex again.
/// </summary>
public class GoldenBytesTests
{
    /// <summary>
    /// A key is tag * 8 + wire type: 0D is 1 * 8 + 5, tag 1 as four fixed bytes, and 12 is 2 * 8 +
    /// 2, tag 2 with a length. Varints hold seven bits per byte, lowest first, with the high bit
    /// set on all but the last: 300 gives AC 02, and 2^32 + 1 gives 81 80 80 80 10. Plain int32 -1
    /// is widened to 64 bits and takes ten bytes, while zigzag sint32 turns -1 into 1 and 1 into 2.
    /// To add a case, work out the hex from the schema, not from the codec's own output, or the row
    /// proves nothing.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Cases => new()
    {
        // Fresh objects: only required scalars are written, at 0.
        { "fresh Position is empty", () => new role.Position(), "" },
        { "fresh Buff writes its required typeID at 0", () => new role.Buff(), "08 00" },
        { "fresh ThinRole (all optional) is empty", () => new role.ThinRole(), "" },
        { "fields-less messages are empty", () => new role.stopRaidTime(), "" },
        { "TrialTemple is empty", () => new role.TrialTemple(), "" },
        { "playerChangeSex is empty", () => new role.playerChangeSex(), "" },
        { "Position (0,0) writes both tags", () => With<role.Position>(p => { p.x = 0; p.y = 0; }), "0D 00 00 00 00 15 00 00 00 00" },
        { "float 1.0 at tag 1", () => With<role.Position>(p => p.x = 1f), "0D 00 00 80 3F" },

        // Optional fields against their declared defaults.
        { "Item m_level 1 (default) is omitted", () => With<role.Item>(i => i.m_level = 1), "08 00 10 00 18 00" },
        { "Item m_level 0 is written", () => With<role.Item>(i => i.m_level = 0), "08 00 10 00 18 00 38 00" },
        { "Buff count 1 (default) omitted", () => With<role.Buff>(b => b.count = 1), "08 00" },
        { "Buff count 0 written", () => With<role.Buff>(b => b.count = 0), "08 00 20 00" },
        { "getCurrencyTip flags false are written", () => With<role.getCurrencyTip>(t => { t.isMsgTip = false; t.isAddChat = false; }), "08 00 10 00 20 00 28 00" },
        { "getCurrencyTip flags true are omitted", () => new role.getCurrencyTip(), "08 00 10 00" },
        { "syncNpcTalk isModel false written", () => With<role.syncNpcTalk>(t => t.isModel = false), "08 00 10 00 18 00" },
        { "optional float -0.0 is the default 0.0", () => With<role.ThinRole>(r => r.angle = -0f), "" },
        { "optional uint32 0 is omitted", () => With<role.ThinRole>(r => r.id = 0), "" },
        { "optional string empty is omitted", () => With<role.SimpleItem>(s => s.producer = ""), "08 00 10 00" },
        { "optional int32 -1 takes ten bytes", () => With<role.friendInfo>(f => f.level = -1), "08 00 30 FF FF FF FF FF FF FF FF FF 01" },
        { "optional message absent omitted", () => new role.RoleFaction(), "" },
        { "optional message present and empty is written", () => With<role.ChatLinkPosition>(c => c.pos = new role.Position()), "08 00 12 00" },
        { "optional bytes present and empty is written", () => With<role.ThinRole>(r => r.name = []), "1A 00" },

        // Required fields.
        { "required string absent is not written", () => new role.SMap(), "08 00" },
        { "required string empty is written", () => With<role.SMap>(m => m.v = ""), "08 00 12 00" },
        { "required bool false written", () => new role.dreamRaid(), "08 00 10 00 18 00 20 00" },
        { "required doubles written at 0", () => new role.showChangeTotalGrade.changeAttr(),
            "08 00 11 00 00 00 00 00 00 00 00 19 00 00 00 00 00 00 00 00" },
        { "required float written at 0", () => new role.OneFightSoul(), null! },
        { "InformationGather empty texts written", () => With<role.InformationGather>(g => { g.name = ""; g.phone = ""; g.email = ""; }), "0A 00 12 00 1A 00" },
        { "Faction empty name written as tag 2 length 0", () => With<role.Faction>(f => { f.m_name = []; f.m_bulletin = []; }), null! },
        { "Mail without attachments writes its required fields", () => new role.Mail(), "08 00 30 00 40 00 48 00 50 00" },
        { "Map int32 -1 takes ten bytes", () => With<role.Map>(m => { m.k = 1; m.v = -1; }), "08 01 10 FF FF FF FF FF FF FF FF FF 01" },
        { "Meditation above 2^32", () => With<role.Meditation>(m => m.m_medExp = 0x1_0000_0001UL), "08 00 10 81 80 80 80 10" },

        // Zigzag.
        { "sint32 -1 is 01", () => With<role.Buff>(b => b.showParam = -1), "08 00 28 01" },
        { "sint32 1 is 02", () => With<role.Buff>(b => b.showParam = 1), "08 00 28 02" },
        { "SurfaceInfo endTime -1", () => With<role.SurfaceInfo>(s => s.endTime = -1), "08 00 10 01" },

        // Repeated and embedded.
        { "repeated uint32 unpacked", () => With<role.SimpleItem>(s => { s.luckAttrs.Add(1); s.luckAttrs.Add(2); }), "08 00 10 00 50 01 50 02" },
        { "repeated float unpacked", () => With<ConfigData.ClientMapThings>(c => { c.pos.Add(1); c.pos.Add(2); c.pos.Add(3); }),
            "2D 00 00 80 3F 2D 00 00 00 40 2D 00 00 40 40" },
        { "ListMap two entries", () => With<role.ListMap>(l => { l.l.Add(new role.Map()); l.l.Add(With<role.Map>(m => { m.k = 1; m.v = 2; })); }),
            "12 04 08 00 10 00 12 04 08 01 10 02" },
        { "Awards three items in order", () => With<role.Awards>(a => { for (uint i = 1; i <= 3; i++) a.items.Add(With<role.Item>(x => x.m_id = i)); }),
            "12 06 08 01 10 00 18 00 12 06 08 02 10 00 18 00 12 06 08 03 10 00 18 00" },
        { "TackleRefineInfo empty", () => new role.RoleFishing.TackleRefineInfo(), "" },
        { "SoulGem without parts writes only suitLevel", () => new role.SoulGem(), "18 00" },
        { "ChatItem with only linkType", () => With<role.ChatSend.ChatParams.ChatItem>(c => c.linkType = 7), "08 07" },
        { "FactionSingleRaidInfo ids and damages", () => With<role.FactionSingleRaidInfo>(f =>
            { f.roleID.AddRange([1, 2, 3]); f.damage.AddRange([1, 300, ulong.MaxValue]); }),
            "08 00 10 01 10 02 10 03 18 01 18 AC 02 18 FF FF FF FF FF FF FF FF FF 01" },
        { "ConfigData version list", () => With<ConfigData.DB_VersionInfo>(v => { v.versionId = "1"; v.dataList.Add(With<ConfigData.DB_VersionFileInfo>(f => { f.name = "a"; f.size = 5; })); }),
            "0A 01 31 1A 05 0A 01 61 10 05" },
        { "FileVersion required set, optional default omitted", () => With<com.morvo.proto.FileVersion>(f => { f.fileName = "é"; f.fileMD5Name = ""; }),
            "0A 02 C3 A9 10 00 1A 00 20 00 28 00" },
    };

    /// <summary>
    /// The name serves as a label in the failure text and has no effect on the check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Encodes_to_golden_bytes_and_back(string name, Func<object> build, string? hex)
    {
        // The object is built here, inside the test, so a row's message is not shared with another
        // run and a throwing builder fails its own case.
        var message = build();
        var bytes = ProtoCodec.Encode(message);
        // Norm brings the hand-written hex to the form it is compared in. Assert.True is used with
        // a message so that the failure shows the case name and both full byte strings. A null hex
        // skips this step.
        if (hex != null) Assert.True(Norm(hex) == Hex(bytes), $"{name}: expected {Norm(hex)}, got {Hex(bytes)}");
        // The static type is just object, so the decoder is given the runtime type of the message.
        var again = ProtoCodec.Encode(ProtoCodec.Decode(message.GetType(), bytes));
        // Comparing the two encodings instead of the two objects needs no equality on the message
        // classes. A field lost or altered by decoding shows up as different bytes.
        Assert.Equal(Hex(bytes), Hex(again));
    }

    /// <summary>
    /// Covers the two table rows whose hex is null. Here the interesting bytes are looked for
    /// within the encoding, so the other required fields of these messages need not be spelled out.
    /// </summary>
    [Fact]
    public void Required_float_and_bytes_are_written_when_zero_or_empty()
    {
        // OneFightSoul.evolutionRate (tag 6, float) is required: four zero bytes after key 0x35.
        Assert.Contains("35 00 00 00 00", Hex(new role.OneFightSoul()));
        // Faction's required bytes m_name (tag 2) and m_bulletin (tag 3), empty: key and length 0.
        var faction = Hex(With<role.Faction>(f => { f.m_name = []; f.m_bulletin = []; }));
        // 08 00 is tag 1 at zero, then come the two empty arrays, each as a key and length 0.
        Assert.StartsWith("08 00 12 00 1A 00", faction);
        // Nothing is set here, so both byte arrays are null and their keys 12 and 1A are missing:
        // after tag 1 the next key is 28, tag 5. Together with the line above this separates
        // absent from empty for required bytes.
        Assert.StartsWith("08 00 28 00", Hex(new role.Faction()));
    }

    /// <summary>
    /// The same key 08 is treated in two ways, depending on the label in the schema: an optional
    /// field at its default is left out, a required one is written.
    /// </summary>
    [Fact]
    public void Optional_returnCode_zero_is_omitted_unlike_a_required_one()
    {
        var info = new role.ChatLinkAttrCompareShare.AttrCompareInfo();
        Assert.StartsWith("18 00", Hex(info));   // total_grade (required, tag 3) comes first
        // Any value other than the default brings the optional field back. It lands ahead of 18
        // 00, because fields are written by tag number.
        info.returnCode = 5;
        Assert.StartsWith("08 05 18 00", Hex(info));
        // Tag 1 is required in this message, so a new object already writes it at 0.
        Assert.StartsWith("08 00", Hex(new role.buySingleBossTimesRet()));
    }
}
