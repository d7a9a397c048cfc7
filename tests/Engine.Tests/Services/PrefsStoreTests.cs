/*
 * Checks that PrefsStore keeps typed values on disk and gets through damaged files and failing
 * writes. The usual path is to change one store, then build a second on the same folder; the two
 * share nothing but the file, so the second stands for a restarted program. There is no save call,
 * because each change writes the file itself through a temporary file. The failure tests put bad
 * content or a blocked path in place before the store is built, since loading happens in the
 * constructor.
 */
namespace Engine.Tests.Services;

public class PrefsStoreTests
{
    [Fact]
    public void Values_survive_a_restart_with_types_and_deletes()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("Game_Quality_Level", 3);
        s.SetFloat("Sound_BGM_Volume", 0.35f);
        s.SetString("StoryModule_HasPlayIDs", "1,2,3 剧情 \"q\"\n");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        s.SetInt("retyped", 7);
        // A key holds one type at a time, so this text replaces the integer stored just above.
        s.SetString("retyped", "now text");

        var r = new PrefsStore(dir.Path);
        Assert.Equal(3, r.GetInt("Game_Quality_Level"));
        Assert.Equal(0.35f, r.GetFloat("Sound_BGM_Volume"));
        Assert.Equal("1,2,3 剧情 \"q\"\n", r.GetString("StoryModule_HasPlayIDs"));
        Assert.False(r.HasKey("gone"));
        Assert.Equal("now text", r.GetString("retyped"));
        Assert.Equal(-1, r.GetInt("retyped", -1)); // a key read as another type gives the default
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void Int_extremes_round_trip(int v)
    {
        using var dir = new TempFolder();
        new PrefsStore(dir.Path).SetInt("k", v);
        // The default differs from each tested value, so a lost key cannot pass as a stored one.
        Assert.Equal(v, new PrefsStore(dir.Path).GetInt("k", 12345));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.0f)]
    [InlineData(1.0000001f)]
    [InlineData(float.Epsilon)]
    public void Float_values_round_trip_exactly(float v)
    {
        using var dir = new TempFolder();
        new PrefsStore(dir.Path).SetFloat("k", v);
        // Compares bits because -0.0 equals 0.0 by value, and a lost sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(new PrefsStore(dir.Path).GetFloat("k", 9f)));
    }

    [Fact]
    public void Defaults_for_missing_keys_and_delete_all_persists()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        // Without a given default, a missing key reads as zero or as the empty string, not null.
        Assert.Equal((0, 0f, ""), (s.GetInt("x"), s.GetFloat("x"), s.GetString("x")));
        Assert.Equal((5, 1.5f, "d"), (s.GetInt("x", 5), s.GetFloat("x", 1.5f), s.GetString("x", "d")));
        s.SetInt("a", 1);
        s.SetString("b", "b");
        s.DeleteAll();
        // A fresh store shows that DeleteAll reached the file and did not just clear memory.
        var r = new PrefsStore(dir.Path);
        Assert.False(r.HasKey("a") || r.HasKey("b"));
    }

    [Fact]
    public void Each_change_is_on_disk_at_once_and_no_temp_file_stays()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("k", 1);
        Assert.Contains("\"k\"", File.ReadAllText(s.FilePath));
        Assert.False(File.Exists(AtomicFile.TempPathFor(s.FilePath)));
    }

    [Theory]
    [InlineData("{\"int\":{\"k\":1}")]           // cut off mid-write
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"int\":{\"k\":\"text\"}}")]    // wrong value type
    [InlineData("{\"int\":{\"k\":1e40}}")]        // out of range
    [InlineData("{\"float\":{\"k\":\"abc\"}}")]
    [InlineData("{\"string\":[]}")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string contents)
    {
        using var dir = new TempFolder();
        var path = dir.File(PrefsStore.DefaultFileName);
        File.WriteAllText(path, contents);
        // Must be listening before the store is built, as the constructor reads the file and logs
        // the error.
        using var log = new LogCapture();

        var s = new PrefsStore(dir.Path);

        // Nothing is salvaged: the first case holds a readable "k" of 1 before the cut, yet the
        // key is absent.
        Assert.False(s.HasKey("k"));
        // The damaged text is kept unchanged under ".bad", so the next write cannot destroy it.
        Assert.Equal(contents, File.ReadAllText(path + ".bad"));
        Assert.True(log.Has(LogLevel.Error, "unreadable"));
        s.SetInt("after", 2); // the store works again and writes a good file
        Assert.Equal(2, new PrefsStore(dir.Path).GetInt("after"));
    }

    [Fact]
    public void A_partial_temp_file_from_a_crash_is_ignored_and_the_last_good_state_loads()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("counter", 41);
        File.WriteAllText(AtomicFile.TempPathFor(s.FilePath), "{\"int\":{\"counter\":4"); // crash before the rename

        var r = new PrefsStore(dir.Path);
        Assert.Equal(41, r.GetInt("counter"));
        // Building the second store also removes the leftover temporary file.
        Assert.False(File.Exists(AtomicFile.TempPathFor(s.FilePath)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_changes_in_memory_and_logs()
    {
        using var dir = new TempFolder();
        // A path below a plain file cannot be created, which makes writes fail without touching
        // permissions.
        var blocker = dir.File("file-not-folder");
        File.WriteAllText(blocker, "x");
        using var log = new LogCapture();

        var s = new PrefsStore(blocker); // the "folder" is a file: every write fails
        s.SetInt("k", 3);

        // SetInt does not throw when the write fails; the value stays readable for the life of
        // this store.
        Assert.Equal(3, s.GetInt("k"));
        Assert.True(log.Has(LogLevel.Error, "cannot write"));
    }
}
