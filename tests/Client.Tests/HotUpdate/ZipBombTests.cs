using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

/// <summary>
/// A package under its own digest holding one entry of about 4 GB of zeros (4 MB on disk): unpacking stops at the
/// settings' entry limit, the boot ends in the damaged prompt without the memory growing, and the retry boots once
/// the server serves a sound package.
/// </summary>
public class ZipBombTests
{
    const long Zeros = 4095L << 20;

    /// <summary>A raw deflate stream of <see cref="Zeros"/> zero bytes: one flushed 1 MiB block repeated, then an empty final block.</summary>
    static byte[] DeflatedZeros()
    {
        var block = new MemoryStream();
        using (var d = new DeflateStream(block, CompressionLevel.Optimal, leaveOpen: true))
        {
            d.Write(new byte[1 << 20]);
            d.Flush(); // a sync flush: the block ends byte-aligned, its back references reach only zeros
        }
        var one = block.ToArray().AsSpan(0, LengthBeforeFinal(block.ToArray())).ToArray();
        var all = new MemoryStream();
        for (long n = 0; n < Zeros >> 20; n++) all.Write(one);
        all.Write([0x03, 0x00]); // final fixed-Huffman block holding only its end
        return all.ToArray();
    }

    /// <summary>The flushed part: up to and with the empty stored block (00 00 FF FF) the sync flush wrote first.</summary>
    static int LengthBeforeFinal(byte[] b)
    {
        for (int i = 0; i + 4 <= b.Length; i++)
            if (b[i] == 0 && b[i + 1] == 0 && b[i + 2] == 0xFF && b[i + 3] == 0xFF) return i + 4;
        throw new InvalidOperationException("no sync flush marker");
    }

    /// <summary>A zip of one deflated entry, declaring <paramref name="declared"/> bytes unpacked.</summary>
    static byte[] Zip(string name, byte[] deflated, long declared)
    {
        var n = Encoding.UTF8.GetBytes(name);
        var ms = new MemoryStream();
        void U16(int v) { Span<byte> s = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(s, (ushort)v); ms.Write(s); }
        void U32(long v) { Span<byte> s = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(s, (uint)v); ms.Write(s); }
        void Common() { U16(20); U16(0x0800); U16(8); U16(0); U16(0x21); U32(0); U32(deflated.Length); U32(declared); U16(n.Length); U16(0); }
        U32(0x04034b50); Common(); ms.Write(n); ms.Write(deflated);
        long dir = ms.Length;
        U32(0x02014b50); U16(20); Common(); U16(0); U16(0); U16(0); U32(0); U32(0); ms.Write(n);
        long dirSize = ms.Length - dir;
        U32(0x06054b50); U16(0); U16(0); U16(1); U16(1); U32(dirSize); U32(dir); U16(0);
        return ms.ToArray();
    }

    static readonly Lazy<byte[]> deflated = new(DeflatedZeros);

    static byte[] Bomb(string fileName, bool honest)
    {
        var zip = Zip(fileName == "Lua.txt" ? "game/login.lua" : "MapData.bytes", deflated.Value, honest ? Zeros : 1000);
        if (fileName != "Lua.txt") return zip;
        var ms = new MemoryStream();
        ms.Write(zip);
        EncryptUtil.Encrypt(ms);
        return ms.ToArray();
    }

    [Theory]
    [InlineData("Lua.txt", true)]
    [InlineData("Lua.txt", false)]
    [InlineData("Conf/data.txt", true)]
    [InlineData("Conf/data.txt", false)]
    public async Task A_zip_bomb_package_ends_in_the_damaged_prompt_with_the_memory_bounded_and_the_retry_boots(string fileName, bool declaresItsSize)
    {
        var bytes = Bomb(fileName, declaresItsSize);
        Assert.InRange(bytes.Length, 1, 8 << 20); // small on disk
        await using var w = await UpdateWorld.StartAsync();
        using var boot = new UpdateBoot(w);
        if (fileName == "Lua.txt") w.F.Expect("InvalidDataException: ");
        var bad = UpdateBoot.Publish(w, fileName, bytes);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(boot.StartsUp(), "started with a zip bomb");
        long bombAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var tip = Assert.Single(boot.Got.Tips);
        Assert.Equal("资源文件已损坏（" + fileName + "），请点击确定重新下载", tip.label);
        Assert.Contains(w.F.Lines, l => l.StartsWith("damaged content: " + fileName + " does not open: ")
            // an entry that understates its size is read only as far as it declares, and fails its checksum
            && l.Contains(declaresItsSize ? "declares " + Zeros + " bytes, above the limit of " : "checksum mismatch"));
        Assert.False(File.Exists(Path.Combine(w.Cache, bad.fileMD5Name!)));
        Assert.Equal(0, w.SavedList()!.version);

        // the server is mended: the prompt's retry fetches the sound package and the start completes
        w.Server.Overrides.Clear();
        w.PointRecordsAt(w.Server.BaseUrl.TrimEnd('/'));
        before = GC.GetAllocatedBytesForCurrentThread();
        tip.okFun!();
        Assert.True(boot.StartsUp(), boot.Log());
        long soundAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // what the boot with the bomb took on the thread that unpacks stays well within a normal boot's plus 300 MB
        Assert.True(bombAllocated < soundAllocated + (300L << 20), $"the bomb's boot allocated {bombAllocated >> 20} MB, a sound boot {soundAllocated >> 20} MB");
        Assert.Single(boot.Got.Tips);
        w.AssertConsistent();
        w.AssertOnlyErrors("InvalidDataException: ", "damaged content: " + fileName, "载入失败");
    }
}
