/*
 * Tests the bundle format by writing a three-entry sample, reading it back, and damaging it in
 * ways that must each give a recognisable error. It also ties the format's head to
 * AssetBundleEncrypt, whose descrambling has to come before reading. Every test builds its own
 * bytes through Sample.
 */
using Engine;
using Client;

namespace Client.Tests.Resources;

public class KbndFormatTests
{
    /// <summary>
    /// Returns a new array on each call, which lets the damage functions below write into it. The
    /// non-ASCII name makes character count and byte count differ.
    /// </summary>
    static byte[] Sample() => KbndFormat.Write([
        new("LoadingUI", KbndKind.Template, "{\"name\":\"LoadingUI\"}"u8.ToArray()),
        new("bg", KbndKind.Texture, new byte[3000]),
        new("名字", KbndKind.Bytes, new byte[] { 1, 2, 3 }),
    ]);

    [Fact]
    public void Entries_round_trip_with_names_kinds_and_data()
    {
        var read = KbndFormat.Read(Sample());
        Assert.Equal(["LoadingUI", "bg", "名字"], read.Select(e => e.name));
        Assert.Equal([KbndKind.Template, KbndKind.Texture, KbndKind.Bytes], read.Select(e => e.kind));
        Assert.Equal(new byte[] { 1, 2, 3 }, read[2].data.ToArray());
        Assert.Equal(3000, read[1].data.Length);
    }

    [Fact]
    public void Head_is_the_descramblers_asset_head_and_a_scrambled_bundle_reads_after_descrambling()
    {
        var b = Sample();
        Assert.Equal(AssetBundleEncrypt.AssetHead, b[..32]);
        Assert.Equal("KBND"u8.ToArray(), b[..4]);
        var scrambled = AssetBundleEncrypt.EncryptAsset(b, true);
        // Reading without descrambling must name the cause, not just report a bad magic.
        var e = Assert.Throws<KbndFormatException>(() => KbndFormat.Read(scrambled));
        Assert.Contains("scrambled", e.Message);
        Assert.Equal(3, KbndFormat.Read(AssetBundleEncrypt.UnEncryptAsset(scrambled, false)).Count);
    }

    /// <summary>
    /// Each row should trip a different check or boundary: 20 bytes end inside the 32-byte head,
    /// and b[^1] falls in the last entry's data, which leaves the structure intact so only the
    /// checksum can notice.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "truncated", b => b[..(b.Length - 10)], "truncated" },
        { "head only", b => b[..20], "truncated" },
        { "bad magic", b => { b[0] = (byte)'X'; return b; }, "bad magic" },
        { "other version", b => { b[4] = 9; return b; }, "version" },
        { "other build", b => { b[20] ^= 0xFF; return b; }, "does not match" },
        { "payload flipped", b => { b[^1] ^= 0x01; return b; }, "checksum" },
        { "appended", b => b.Concat(new byte[4]).ToArray(), "length mismatch" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_bundles_fail_with_a_clear_reason(string _, Func<byte[], byte[]> damage, string reason)
    {
        var e = Assert.Throws<KbndFormatException>(() => KbndFormat.Read(damage(Sample())));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Writer_refuses_duplicate_and_empty_names()
    {
        // Bad names are the caller's mistake, so they raise ArgumentException and not the
        // KbndFormatException used for damaged input.
        Assert.Throws<ArgumentException>(() => KbndFormat.Write([new("a", KbndKind.Bytes, new byte[1]), new("a", KbndKind.Bytes, new byte[1])]));
        Assert.Throws<ArgumentException>(() => KbndFormat.Write([new("", KbndKind.Bytes, new byte[1])]));
    }

    /// <summary>
    /// 0xCBF43926 is the standard CRC-32 check value for the ASCII digits 1 to 9.
    /// </summary>
    [Fact]
    public void Crc32_matches_the_reference_check_value()
        => Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
}
