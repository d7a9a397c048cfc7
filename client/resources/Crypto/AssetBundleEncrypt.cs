namespace Client;

/// <summary>
/// Scrambles and descrambles the head of bundle files, and masks zip archives byte-wise. A scrambled file
/// carries <see cref="VarnHead"/> in bytes 0–13 and nine (offset, former byte) pairs in bytes 14–31; nine
/// bytes of the body are replaced by random ones. Files shorter than 2048 bytes are never scrambled.
/// </summary>
public static class AssetBundleEncrypt
{
    public const int MinLength = 2048;
    const int Pairs = 9, FrontPairs = 5, PairStart = 14, HeadLength = 32;

    /// <summary>The 32 bytes every bundle file of the build begins with.</summary>
    public static byte[] AssetHead = (byte[])ResourceSettings.Current.assetHead.Clone();
    /// <summary>Marker over the first 14 bytes of a scrambled bundle; also the zip mask.</summary>
    public static byte[] VarnHead = (byte[])ResourceSettings.Current.varnHead.Clone();
    /// <summary>Offsets already drawn while scrambling one file.</summary>
    public static readonly HashSet<byte> helpDic = new();

    public static byte[] UnEncryptAsset(byte[] bytes, bool needNewByts)
    {
        if (needNewByts) bytes = (byte[])bytes.Clone();
        UnEncryptAsset(bytes.AsSpan());
        return bytes;
    }

    /// <summary>Descrambles the file's bytes <paramref name="bytes"/> in place (a file under the minimum length is left as it is).</summary>
    public static void UnEncryptAsset(Span<byte> bytes)
    {
        if (bytes.Length < MinLength) return;
        int len = bytes.Length;
        for (int j = 0; j < Pairs; j++)
        {
            int k = bytes[PairStart + 2 * j];
            byte v = bytes[PairStart + 2 * j + 1];
            bytes[j < FrontPairs ? HeadLength + k : len - 1 - k] = v;
        }
        AssetHead.AsSpan(0, HeadLength).CopyTo(bytes);
    }

    /// <summary>Scrambles; <paramref name="random"/> lets the packer give the same output for the same input.</summary>
    public static byte[] EncryptAsset(byte[] bytes, bool needNewByts, Random? random = null)
    {
        random ??= Random.Shared;
        if (needNewByts) bytes = (byte[])bytes.Clone();
        if (bytes.Length < MinLength) return bytes;
        lock (helpDic) return Scramble(bytes, random);
    }

    static byte[] Scramble(byte[] bytes, Random random)
    {
        helpDic.Clear();
        int len = bytes.Length;
        Span<byte> pairs = stackalloc byte[Pairs * 2];
        for (int j = 0; j < Pairs; j++)
        {
            byte k;
            do k = RandomByte(random); while (!helpDic.Add(k));
            int pos = j < FrontPairs ? HeadLength + k : len - 1 - k;
            pairs[2 * j] = k;
            pairs[2 * j + 1] = bytes[pos];
            bytes[pos] = RandomByte(random);
        }
        Buffer.BlockCopy(VarnHead, 0, bytes, 0, PairStart);
        pairs.CopyTo(bytes.AsSpan(PairStart));
        return bytes;
    }

    public static byte[] UnEncryptZip(byte[] bytes, int len) => EncryptZip(bytes, len);

    /// <summary>XOR with <see cref="VarnHead"/> from <paramref name="len"/> to the end; the mask index counts from 0.</summary>
    public static byte[] EncryptZip(byte[] bytes, int len)
    {
        int n = VarnHead.Length;
        for (int p = Math.Max(len, 0); p < bytes.Length; p++) bytes[p] ^= VarnHead[p % n];
        return bytes;
    }

    static byte RandomByte(Random r) => (byte)(int)(r.NextDouble() * 255);
}
