/*
 * Covers the settings that carry the cipher values and the transforms that use them.
 * AssetBundleEncrypt scrambles bundle files and masks zip data with bytes from the settings, while
 * EncryptUtil encrypts streams in place and turns short texts into DES-encrypted Base64. Nearly
 * all the cipher tests go there and back and compare with a copy taken first, because several
 * methods change the array or stream they are given. The rest fix the edges: small files, padding,
 * offsets and bad input.
 */
using Client;

namespace Client.Tests.Resources;

public class CipherTests
{
    /// <summary>
    /// Makes repeatable test data: the length is the random seed, and the configured head is laid
    /// over the first bytes as in a bundle file.
    /// </summary>
    static byte[] Bundle(int length)
    {
        var b = new byte[length];
        new Random(length).NextBytes(b);
        AssetBundleEncrypt.AssetHead.CopyTo(b, 0);
        return b;
    }

    [Fact]
    public void Settings_file_carries_the_build_values()
    {
        var s = ResourceSettings.Load(Path.Combine(AppContext.BaseDirectory, ResourceSettings.FileName));
        Assert.Equal(32, s.assetHead.Length);
        Assert.Equal(14, s.varnHead.Length);
        Assert.Equal(4, s.cipherKey.Length);
        Assert.Matches("^[a-z]{5}$", s.desKey);
        Assert.Equal(s.assetHead, AssetBundleEncrypt.AssetHead);
        Assert.Equal("KBND"u8.ToArray(), s.assetHead[..4]);          // the bundle format's magic and version
        // The version is the two bytes right after the four of the magic.
        Assert.Equal(KbndFormat.Version, BitConverter.ToUInt16(s.assetHead, 4));
        Assert.Equal(s.cipherKey, EncryptUtil.key);
    }

    /// <summary>
    /// The first row's assetHead decodes to one byte where 32 are expected, the second is not
    /// hexadecimal at all, and the third fails before any field is read.
    /// </summary>
    [Theory]
    [InlineData("{\"assetHead\":\"00\",\"varnHead\":\"00\",\"cipherKey\":[1,2,3,4],\"desKey\":\"abcde\"}", "assetHead")]
    [InlineData("{\"assetHead\":\"zz\"}", "hexadecimal")]
    [InlineData("not json", "settings")]
    public void Bad_settings_are_refused_with_the_field_named(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ResourceSettings.Parse(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_file_under_2048_bytes_passes_both_directions_unchanged()
    {
        // The largest size left alone; the next test starts at 2048, the smallest size that is
        // scrambled.
        var b = Bundle(2047);
        // Passing false lets the method work on the given array, so the comparison needs a copy of
        // its own.
        var copy = (byte[])b.Clone();
        Assert.Equal(copy, AssetBundleEncrypt.EncryptAsset(b, false));
        Assert.Equal(copy, AssetBundleEncrypt.UnEncryptAsset(b, false));
    }

    [Theory]
    [InlineData(2048)]
    [InlineData(2049)]
    [InlineData(100_000)]
    public void Scrambling_changes_the_file_and_descrambling_restores_it(int length)
    {
        var original = Bundle(length);
        var scrambled = AssetBundleEncrypt.EncryptAsset(original, true);
        Assert.NotEqual(original, scrambled);
        Assert.Equal(AssetBundleEncrypt.VarnHead, scrambled[..14]);
        // Nine two-byte steps follow the 14-byte head, at positions 14, 16 and so on to 30, so
        // together they fill the same 32 bytes as assetHead. No two of the values read here may be
        // equal.
        var offsets = Enumerable.Range(0, 9).Select(j => scrambled[14 + 2 * j]).ToArray();
        Assert.Equal(9, offsets.Distinct().Count());
        Assert.Equal(original, AssetBundleEncrypt.UnEncryptAsset(scrambled, false));
    }

    [Fact]
    public void Copy_flag_leaves_the_input_alone()
    {
        var original = Bundle(4096);
        var keep = (byte[])original.Clone();
        AssetBundleEncrypt.EncryptAsset(original, true);
        Assert.Equal(keep, original);
    }

    [Fact]
    public void Zip_mask_twice_restores_and_counts_from_the_array_start()
    {
        var b = new byte[64];
        new Random(3).NextBytes(b);
        var original = (byte[])b.Clone();
        AssetBundleEncrypt.EncryptZip(b, 20);
        Assert.Equal(original[..20], b[..20]);
        // The mask repeats the 14 bytes of VarnHead and is indexed from the start of the array,
        // not from the offset: position 20 uses 20 mod 14 = 6. Counting from the offset would use
        // byte 0 here.
        Assert.Equal(original[20] ^ AssetBundleEncrypt.VarnHead[6], b[20]);
        // XOR with the same mask undoes itself, provided the offset is the same both times.
        AssetBundleEncrypt.UnEncryptZip(b, 20);
        Assert.Equal(original, b);
    }

    [Fact]
    public void Encrypt_pads_13_bytes_to_16_and_decrypt_returns_them_with_three_zeros()
    {
        var data = Enumerable.Range(1, 13).Select(i => (byte)i).ToArray();
        var ms = new MemoryStream();
        ms.Write(data);
        EncryptUtil.Encrypt(ms);
        Assert.Equal(16, ms.Length);
        // The stream is rewound although writing had left it at the end, so callers can read it
        // straight away.
        Assert.Equal(0, ms.Position);
        Assert.NotEqual(data, ms.ToArray()[..13]);
        EncryptUtil.Decrypt(ms, 0);
        Assert.Equal(0, ms.Position);
        // The original length is not stored, so the padding zeros remain and a caller must know
        // the real size.
        Assert.Equal(data.Concat(new byte[3]), ms.ToArray());
    }

    [Fact]
    public void Decrypt_from_an_offset_leaves_the_prefix_and_a_single_trailing_byte()
    {
        var ms = new MemoryStream();
        ms.Write(new byte[16]);
        EncryptUtil.Encrypt(ms);
        var cipher = ms.ToArray();
        // Encrypt takes no offset, so the cipher text is made in its own stream and then placed
        // behind the prefix.
        var withPrefix = new MemoryStream();
        withPrefix.Write([9, 9, 9]);
        withPrefix.Write(cipher);
        withPrefix.WriteByte(0x55);
        EncryptUtil.Decrypt(withPrefix, 3);
        // The position returns to the offset, where the decrypted data begins. Of the 17 bytes
        // after the prefix, 16 are decrypted and the last one is left as it was.
        Assert.Equal(3, withPrefix.Position);
        var plain = withPrefix.ToArray();
        Assert.Equal(new byte[] { 9, 9, 9 }, plain[..3]);
        Assert.Equal(new byte[16], plain[3..19]);
        Assert.Equal(0x55, plain[19]);
    }

    [Fact]
    public void Decrypt_of_a_partial_block_fails_without_touching_the_stream()
    {
        var ms = new MemoryStream();
        // Eleven bytes are one full block of eight and three left over. Unlike a single trailing
        // byte, three are refused, and the stream must not be left half decrypted.
        ms.Write(new byte[11]);
        var before = ms.ToArray();
        Assert.Throws<EndOfStreamException>(() => EncryptUtil.Decrypt(ms, 0));
        Assert.Equal(before, ms.ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("密钥 secret-token ???>>>???")]
    [InlineData("a much longer text that spans several DES blocks, to be sure the chain works")]
    public void Des_text_round_trips_and_never_holds_a_slash(string text)
    {
        var enc = EncryptUtil.EncryptDES(text);
        // Base64 can contain a slash, which the encrypted text replaces so that it has none.
        Assert.DoesNotContain("/", enc);
        Assert.Equal(text, EncryptUtil.DecryptDES(enc));
    }

    [Fact]
    public void Des_slashes_are_written_as_at_signs()
    {
        // Find a text whose Base64 form has a "/" and check it comes out as "@".
        for (int i = 0; i < 500; i++)
        {
            var t = "t" + i;
            var raw = Convert.ToBase64String(EncryptUtil.ProcessDES(System.Text.Encoding.UTF8.GetBytes(t), EncryptUtil.DESKey, true));
            // Samples without a slash prove nothing about the replacement and are passed over.
            if (!raw.Contains('/')) continue;
            Assert.Equal(raw.Replace("/", "@"), EncryptUtil.EncryptDES(t));
            return;
        }
        // Without this, the test would pass having checked nothing.
        Assert.Fail("no sample text produced a slash");
    }

    [Fact]
    public void Des_with_bad_text_raises_to_the_caller()
    {
        Assert.ThrowsAny<FormatException>(() => EncryptUtil.DecryptDES("!!not base64!!"));
        // This is valid Base64 for eight bytes, a whole DES block, so it passes decoding and fails
        // only in decryption.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => EncryptUtil.DecryptDES("AAAAAAAAAAA="));
    }
}
