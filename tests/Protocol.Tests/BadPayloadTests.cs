using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>Truncated or garbage payloads are a <see cref="ProtoDecodeException"/>, never a crash or a hang.</summary>
public class BadPayloadTests
{
    [Theory]
    [InlineData("0D 00 00")]                 // float cut short
    [InlineData("08")]                       // key without value
    [InlineData("08 FF")]                    // varint cut short
    [InlineData("12 05 08 01")]              // length past the end
    [InlineData("12 FF FF FF FF 0F")]        // huge length
    [InlineData("08 FF FF FF FF FF FF FF FF FF FF FF 01")] // varint longer than ten bytes
    [InlineData("00")]                       // tag 0
    [InlineData("0F")]                       // wire type 7
    [InlineData("0B 14")]                    // group start/end mismatch
    [InlineData("0B")]                       // group never closed
    public void Bad_payload_is_a_decode_error(string hex)
    {
        var e = Assert.Throws<ProtoDecodeException>(() => Decode<role.Awards>(hex));
        Assert.Contains("role.Awards", e.Message);
    }

    [Fact]
    public void Every_prefix_of_a_full_role_decodes_or_fails_cleanly()
    {
        var bytes = ProtoCodec.Encode(CrossCheck.Fill(typeof(role.Role)));
        Assert.True(bytes.Length > 1000);
        int failed = 0;
        for (int n = 0; n < bytes.Length; n += 1 + n / 64)
        {
            try { ProtoCodec.Decode<role.Role>(bytes.AsMemory(0, n)); }
            catch (ProtoDecodeException) { failed++; }
        }
        Assert.True(failed > 0);
    }

    [Fact]
    public void Random_garbage_decodes_or_fails_cleanly()
    {
        var rng = new Random(1234);
        var buf = new byte[64];
        for (int i = 0; i < 2000; i++)
        {
            rng.NextBytes(buf);
            try { ProtoCodec.Decode<role.ThinRole>(buf.AsMemory(0, rng.Next(1, buf.Length))); }
            catch (ProtoDecodeException) { }
        }
    }

    [Fact]
    public void Deep_nesting_is_refused_not_a_stack_overflow()
    {
        // 100,000 nested unknown groups (tag 3, start group).
        Assert.Throws<ProtoDecodeException>(() => ProtoCodec.Decode<role.Awards>(Enumerable.Repeat((byte)0x1B, 100_000).ToArray()));
        // 20,000 nested length-delimited items.
        var nested = new List<byte>();
        for (int i = 0; i < 20_000; i++) nested.AddRange(new byte[] { 0x12, 0x7F });
        Assert.Throws<ProtoDecodeException>(() => ProtoCodec.Decode<role.Awards>(nested.ToArray()));
    }

    [Fact]
    public void Wrong_wire_type_for_a_declared_field_is_a_decode_error()
    {
        // Position.x is a float (wire type 5); a length-delimited value under tag 1 is refused.
        Assert.Throws<ProtoDecodeException>(() => Decode<role.Position>("0A 01 00"));
    }
}
