/*
 * Compares Crc32 with a slow bitwise reference over random bytes at several lengths and start
 * offsets, then with fixed check values.
 */
using Engine;

namespace Engine.Tests.Core;

public class Crc32Tests
{
    /// <summary>One bit at a time, straight from the polynomial.</summary>
    static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            // Bits are consumed from the low end, so the polynomial is in its reflected form.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(63)]
    [InlineData(4099)]
    public void Agrees_with_the_bitwise_definition_at_any_length_and_start(int length)
    {
        // Seeding with the length makes a failing case repeatable; the 8 spare bytes leave room
        // for start offsets 0 to 7.
        var rng = new Random(length);
        var bytes = new byte[length + 8];
        rng.NextBytes(bytes);
        for (int start = 0; start < 8; start++)
        {
            var span = bytes.AsSpan(start, length);
            Assert.Equal(BitwiseCrc(span), Crc32.Compute(span));
        }
    }

    [Fact]
    public void Known_check_values_hold()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0x414FA339u, Crc32.Of("The quick brown fox jumps over the lazy dog"));
        // With no bytes, the all-ones start value is just inverted, giving 0.
        Assert.Equal(0u, Crc32.Compute(ReadOnlySpan<byte>.Empty));
        Assert.Equal(0x2144DF1Cu, Crc32.Compute(new byte[4]));
    }
}
