/*
 * Checks which names the download cache takes as stored files, and how byte counts are written for
 * the player. Names go through CacheFiles.TryResolve while a log hook collects messages, and the
 * packer's own output goes through CacheFiles.IsStoredName, so both ends must agree on one form.
 */
using Tools.Packer;

namespace Client.Tests.HotUpdate;

public class CacheNameTests
{
    [Theory]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", true)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF.kbnd", true)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF.bundle.kbnd", true)]
    [InlineData("0123456789abcdef0123456789abcdef.kbnd", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDE.kbnd", false)]
    [InlineData("../0123456789ABCDEF0123456789ABCDEF", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF/../../x", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF.", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF.kbnd_TMP", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_md5_names_with_suffixes_become_cache_paths(string? name, bool accepted)
    {
        var lines = new List<string>();
        Action<Engine.LogLevel, string, string> hook = (_, m, _) => { lock (lines) lines.Add(m); };
        Engine.Log.MessageReceived += hook;
        try
        {
            // The trailing slash is needed because the expected path below is made by plain
            // joining, cache + name.
            var cache = Path.Combine(Path.GetTempPath(), "cache-names") + "/";
            Assert.Equal(accepted, CacheFiles.TryResolve(cache, name, out var path));
            // A refusal must also be logged; returning false silently fails the test.
            if (accepted) Assert.Equal(Path.GetFullPath(cache + name), path);
            else Assert.Contains(lines, l => l.StartsWith("refused stored file name"));
        }
        finally { Engine.Log.MessageReceived -= hook; }
    }

    [Fact]
    public void The_packer_names_every_file_so_the_client_accepts_it() =>
        Assert.All(UpdateWorld.Packed.Update, f => Assert.True(CacheFiles.IsStoredName(f.fileMD5Name), f.fileMD5Name));

    /// <summary>
    /// 1536 / 1024 is 1.50; 1023 bytes are 0.999 KB and round up to 1.00KB; 5 GiB stays in M as 5 *
    /// 1024.
    /// </summary>
    [Theory]
    [InlineData(1536, "1.50KB")]
    [InlineData(1048576, "1.00M")]
    [InlineData(1023, "1.00KB")]
    [InlineData(5L * 1024 * 1024 * 1024, "5120.00M")]
    public void Size_texts(long bytes, string text) => Assert.Equal(text, LoadingUI.updateAssetSize(bytes));
}
