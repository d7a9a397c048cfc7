/*
 * Writes small configuration files into a package folder and a cache folder, loads them through
 * the LocalGameConfig.LocalGameConfigJson coroutine and checks what GetValue answers. The
 * constructor points GameVars at both folders, which has to happen before a read. The loaded table
 * is static, so a test that calls Read twice can show what a failed second load leaves behind.
 */
using Engine;

namespace Client.Tests.CoreServices;

public sealed class LocalGameConfigTests : IDisposable
{
    readonly ClientFixture fx = new();
    readonly string package, cache;

    public LocalGameConfigTests()
    {
        package = Path.Combine(fx.Root, "pkg") + "/";
        // Both paths end in a slash because file names are appended to them by plain
        // concatenation.
        cache = Path.Combine(fx.Root, "cache") + "/";
        Directory.CreateDirectory(package);
        Directory.CreateDirectory(cache);
        GameVars.streamingAssetUrl = package;
        GameVars.localCacheAssetPath = cache;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Runs one complete load: the coroutine is started on a fresh component and the host is
    /// stepped until it ends, with 500 steps as the limit.
    /// </summary>
    void Read()
    {
        var runner = new GameObject("runner").AddComponent<Probe>();
        var task = runner.StartCoroutine(LocalGameConfig.LocalGameConfigJson())!;
        Assert.True(fx.Host.StepUntil(() => task.IsDone, maxSteps: 500));
    }

    /// <summary>
    /// Has no behaviour of its own; it is there because StartCoroutine needs a component to run on.
    /// </summary>
    sealed class Probe : Component { }

    /// <summary>
    /// The query is lazy, so ToList has to run inside the lock; the caller then gets a copy that
    /// later log lines cannot change.
    /// </summary>
    List<string> Lines(string head) { lock (fx.Lines) return fx.Lines.Where(l => l.StartsWith(head)).ToList(); }

    [Fact]
    public void Values_read_as_text_null_for_other_kinds_and_empty_when_absent_with_a_line_each()
    {
        // The text begins with a byte order mark, which must not stop the object from being
        // parsed.
        File.WriteAllText(package + "localGameConfig.txt",
            "\uFEFF{\"loadingInitRes\":\"准备资源\",\"roleSelectScene\":\"\",\"num\":5,\"flag\":true,\"obj\":{},\"nil\":null}");
        Read();
        Assert.Equal("准备资源", LocalGameConfig.GetValue("loadingInitRes"));
        Assert.Equal("", LocalGameConfig.GetValue("roleSelectScene"));
        // A key that exists with a value other than text gives null, which callers can tell from
        // the empty string of an absent key.
        Assert.Null(LocalGameConfig.GetValue("num"));
        Assert.Null(LocalGameConfig.GetValue("flag"));
        Assert.Null(LocalGameConfig.GetValue("obj"));
        Assert.Null(LocalGameConfig.GetValue("nil"));
        Assert.Equal("", LocalGameConfig.GetValue("absent"));
        var lines = Lines("LocalGameConfig : key : ");
        // One line for each of the seven GetValue calls above, the absent key included. The third
        // is for num, whose null prints as nothing.
        Assert.Equal(7, lines.Count);
        Assert.Equal("LocalGameConfig : key : loadingInitRes, value 准备资源", lines[0]);
        Assert.Equal("LocalGameConfig : key : num, value ", lines[2]);
    }

    [Fact]
    public void The_hot_update_copy_is_read_in_place_of_the_package_copy()
    {
        File.WriteAllText(package + "localGameConfig.txt", "{\"k\":\"package\"}");
        File.WriteAllText(cache + "localGameConfig.txt", "{\"k\":\"cache\"}");
        Read();
        Assert.Equal("cache", LocalGameConfig.GetValue("k"));
    }

    [Fact]
    public void The_stored_name_of_the_version_list_is_used()
    {
        // Only the mapped name exists on disk, so the value can be found only if the load asks
        // storedName for the file name.
        LocalGameConfig.storedName = n => "ABCDEF.txt";
        File.WriteAllText(package + "ABCDEF.txt", "{\"k\":\"listed\"}");
        Read();
        Assert.Equal("listed", LocalGameConfig.GetValue("k"));
    }

    [Fact]
    public void An_absent_file_logs_the_error_and_every_key_reads_empty()
    {
        Read();
        Assert.Single(Lines("LocalGameConfigJson Erro "));
        Assert.Equal("", LocalGameConfig.GetValue("loadingInitRes"));
    }

    [Theory]
    [InlineData("{\"k\":\"v\"")]
    [InlineData("not json")]
    [InlineData("")]
    public void A_malformed_file_is_logged_and_keeps_the_values(string text)
    {
        File.WriteAllText(package + "localGameConfig.txt", "{\"k\":\"v\"}");
        Read();
        // The good file is overwritten after a successful load. The second read must log exactly
        // one error and leave the table of the first in place.
        File.WriteAllText(package + "localGameConfig.txt", text);
        Read();
        Assert.Single(Lines("LocalGameConfigJson Erro "));
        Assert.Equal("v", LocalGameConfig.GetValue("k"));
    }

    [Fact]
    public void A_top_level_that_is_not_an_object_leaves_no_table_and_keys_read_empty()
    {
        File.WriteAllText(package + "localGameConfig.txt", "[\"k\"]");
        Read();
        // An array is valid JSON but not a table of keys, so m_data is null, and GetValue still
        // answers with an empty string instead of throwing.
        Assert.Null(LocalGameConfig.m_data);
        Assert.Equal("", LocalGameConfig.GetValue("k"));
    }
}
