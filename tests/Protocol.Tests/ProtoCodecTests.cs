using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

public class ProtoCodecTests
{
    [Fact]
    public void Precompiled_types_encode_and_decode_like_the_default_model()
    {
        var types = PackageCountTests.MessageTypes("role").ToList();
        var samples = types.Select(t => CrossCheck.Fill(t)).ToList();
        var before = samples.Select(ProtoCodec.Encode).ToList();
        ProtoCodec.Precompile(types);
        for (int i = 0; i < samples.Count; i++)
        {
            Assert.Equal(Hex(before[i]), Hex(ProtoCodec.Encode(samples[i])));
            Assert.Equal(Hex(before[i]), Hex(ProtoCodec.Encode(ProtoCodec.Decode(types[i], before[i]))));
        }
        Assert.Equal("0D 00 00 80 3F 15 00 00 40 40 C0 0C 05", Hex(Decode<role.Position>("C0 0C 05 0D 00 00 80 3F 15 00 00 40 40")));
        Assert.Throws<ProtoDecodeException>(() => Decode<role.Awards>("12 05 08 01"));
    }

    [Fact]
    public void Missing_message_encodes_to_an_empty_payload()
    {
        Assert.Empty(ProtoCodec.Encode(null));
        var ms = new MemoryStream();
        ProtoCodec.Encode(ms, null);
        Assert.Equal(0, ms.Length);
    }
}

public class RequiredFieldsTests
{
    [Fact]
    public void Lists_absent_required_fields_down_the_tree()
    {
        var awards = new role.Awards();
        awards.items.Add(new role.Item());
        Assert.Empty(RequiredFields.Missing(awards));

        var table = new role.TableMap();
        Assert.Equal(["v"], RequiredFields.Missing(table));
        table.v = new role.Map();
        Assert.Empty(RequiredFields.Missing(table));

        var raid = new role.FactionTreasureData();
        raid.bargainInfo.Add(new role.FactionTreasureData.bargainRole());
        Assert.Equal(["bargainInfo[0].roleName"], RequiredFields.Missing(raid));
        // Optional messages may stay absent; their contents are checked once present.
        Assert.Empty(RequiredFields.Missing(new role.ChatLinkPosition()));
        Assert.Equal(["v"], RequiredFields.Missing(new role.SMap()));
    }
}
