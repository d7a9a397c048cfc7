/*
 * Tests the loader that deciphers and unpacks a script package into a table of files and then
 * serves them to the Lua state. Most tests build a package in memory, pass it through Decoded,
 * which runs the decoding task to its end, and then ask the loader for files or look at the
 * progress marks. Reading uses a file up, so the order of reads within a test matters. The last
 * test goes through a real host instead, because its decoding is meant to fail.
 */
using System.Text;
using Client;
using Engine;
using Scripting;

namespace Client.Tests;

public class ScriptPackageLoaderTests
{
    /// <summary>Real time that moves a little at every read, so that a long unpacking crosses its frame budget.</summary>
    sealed class TickingClock(double step) : IClock
    {
        /// <summary>
        /// Raised before it is returned: with a step of 0.02 the first read gives 0.02 and the
        /// second 0.04.
        /// </summary>
        double now;
        public double Now => now += step;
    }

    /// <summary>
    /// Runs the decoding for at most 5000 frames and fails if it has not ended by then, so callers
    /// get a loader that is already filled.
    /// </summary>
    static CustomLuaLoader Decoded(ScriptWorld w, byte[] package)
    {
        w.LoadPackage(package);
        var loader = new CustomLuaLoader();
        var task = w.App.StartCoroutine(loader.DecodeLuaZipCoroutine())!;
        for (int i = 0; i < 5000 && !task.IsDone; i++)
        {
            // A world given a clock such as TickingClock has no manual clock to advance; its time
            // moves only by being read.
            if (w.F.Host.ManualClock != null) w.F.Host.Step(1f / 30);
            else w.F.Host.RunFrame();
        }
        Assert.True(task.IsDone);
        return loader;
    }

    static string Text(byte[]? b) => b == null ? "(none)" : Encoding.UTF8.GetString(b);

    /// <summary>
    /// Names are distinct, cfg/f0.lua, cfg/f1.lua and so on, so no entry replaces another and n is
    /// also the number of files.
    /// </summary>
    static byte[] Entries(int n) => ScriptPackage.Build(Enumerable.Range(0, n).Select(i => ($"cfg/f{i}.lua", "return " + i)));

    [Fact]
    public void Entry_names_are_normalised_and_the_last_equal_one_wins()
    {
        using var w = new ScriptWorld();
        var loader = Decoded(w, ScriptPackage.Build(new[]
        {
            ("UI\\Login\\View.lua", "first"), ("/ui/login/view.lua", "second"), ("ui/LOGIN/View.lua", "third"), ("Main.lua", "main"),
        }));
        // Backslashes, a leading slash and letter case all disappear, so three of the four entries
        // share one key. The LuaCount in the log is still 4, as it counts entries and not keys.
        Assert.Equal(new[] { "main.lua", "ui/login/view.lua" }, loader.dicLuaFile.Keys.OrderBy(k => k));
        Assert.Equal("third", Text(loader.ReadFile("UI/Login/View")));
        Assert.Contains(w.Lines(), l => l.StartsWith("Decode Lua Time \t") && l.EndsWith(", LuaCount: 4"));
        Assert.False(GameVars.loader!.IsLoadedData(CustomLuaLoader.PackageName));
    }

    [Fact]
    public void A_file_is_served_once_and_a_second_load_reports_it_missing()
    {
        using var w = new ScriptWorld();
        var loader = Decoded(w, ScriptPackage.Build(new[] { ("Main.lua", "loaded = (loaded or 0) + 1"), ("proto/role.pb", "schema") }));
        using var state = new LuaMainState();
        state.DoFile("MAIN");
        Assert.Equal(1.0, state.GetGlobal("loaded"));
        // "MAIN" and "Main.lua" lead to the same entry, main.lua, which the first DoFile has used
        // up.
        var e = Assert.Throws<LuaScriptException>(() => state.DoFile("Main.lua"));
        Assert.Equal("no find luaFile Main.lua", e.Message);
        Assert.Null(loader.ReadFile("main"));

        // schema files are read by their full name, also once
        Assert.Equal("schema", Text(loader.LoadPBFile("proto/role.pb")));
        Assert.Null(loader.LoadPBFile("proto/role.pb"));
    }

    [Fact]
    public void The_binding_layers_own_folder_is_the_second_place_to_look()
    {
        using var w = new ScriptWorld();
        // "wrap" exists only under system/, so it is found on the second look; "wrap2" exists in
        // both places, and the plain one wins.
        var loader = Decoded(w, ScriptPackage.Build(new[] { ("system/wrap.lua", "wrap"), ("wrap2.lua", "plain"), ("system/wrap2.lua", "own") }));
        Assert.Equal("wrap", Text(loader.ReadFile("wrap")));
        Assert.Equal("plain", Text(loader.ReadFile("wrap2")));
    }

    /// <summary>
    /// Each row gives the channel, the language, the path of an override to pack (null for none)
    /// and the text expected back. The channel "S1" matches the folder s1, while "none" and an
    /// empty channel get the plain file even though a matching override is packed.
    /// </summary>
    [Theory]
    [InlineData("S1", "cn_cn", "localization/cn_cn/local_cfg/s1/text.lua", "override")]
    [InlineData("S1", "cn_cn", null, "plain")]
    [InlineData("none", "cn_cn", "localization/cn_cn/local_cfg/none/text.lua", "plain")]
    [InlineData("", "cn_cn", "localization/cn_cn/local_cfg//text.lua", "plain")]
    [InlineData("S1", "en_en", "localization/cn_cn/local_cfg/s1/text.lua", "plain")] // another language has no override here
    public void Localised_configuration_scripts_have_a_per_channel_override(string channel, string language, string? overridePath, string served)
    {
        using var w = new ScriptWorld();
        var files = new List<(string, string)> { ("Localization/cn_cn/Local_cfg/Text.lua", "plain") };
        if (overridePath != null) files.Add((overridePath, "override"));
        var loader = Decoded(w, ScriptPackage.Build(files));
        w.App.languageArea = Enum.Parse<LanguageType>(language);
        // The channel is static and outlives this world, so it is put back in the finally block
        // even when an assertion fails.
        string saved = GameVersion.serverChannel;
        GameVersion.serverChannel = channel;
        try
        {
            Assert.Equal(served, Text(loader.ReadFile("localization/cn_cn/local_cfg/Text")));
            // Serving the override leaves the plain entry in the table; only the file that was
            // read is used up.
            if (served == "override") Assert.Equal("plain", Text(loader.dicLuaFile["localization/cn_cn/local_cfg/text.lua"]));
        }
        finally { GameVersion.serverChannel = saved; }
    }

    [Fact]
    public void A_small_package_reports_progress_no_higher_than_0_306()
    {
        using var w = new ScriptWorld(new TickingClock(0.02));
        Decoded(w, Entries(100));
        var marks = w.Progress.Where(p => p != 0f).ToList(); // 0 is the loading screen opening, not the decoder
        // Without this, the range check below would pass on an empty list.
        Assert.NotEmpty(marks);
        // The bar rises from 0.3 to 0.6 over 5000 entries, so 100 entries add 0.3 × 100 / 5000 =
        // 0.006.
        Assert.All(marks, p => Assert.InRange(p, 0.3f, 0.306f + 1e-6f));
    }

    [Fact]
    public void A_large_package_reaches_0_6_after_5000_entries_and_stays_there()
    {
        using var w = new ScriptWorld(new TickingClock(0.02));
        Decoded(w, Entries(10000));
        // the boot's loading screen may open meanwhile and reset the bar to 0: only the decoder's marks count
        var marks = w.Progress.Where(p => p != 0f).ToList();
        // Enough marks to show a gradual rise; the ticking clock makes the unpacking spread over
        // many frames.
        Assert.True(marks.Count > 50);
        Assert.Equal(marks.OrderBy(p => p), marks); // never goes back
        int firstFull = marks.FindIndex(p => Math.Abs(p - 0.6f) < 1e-6f);
        // Above 0 means that the full mark was found (FindIndex gives -1 otherwise) and that a
        // mark precedes it, which the last assertion reads.
        Assert.True(firstFull > 0);
        Assert.All(marks.Skip(firstFull), p => Assert.Equal(0.6f, p, 1e-6f));
        Assert.True(marks[firstFull - 1] < 0.6f);
    }

    [Fact]
    public void A_package_that_is_not_an_archive_stops_the_decoding_with_the_zip_error()
    {
        using var w = new ScriptWorld();
        Faults.Expect("InvalidDataException: End of Central Directory record could not be found.");
        var stream = new MemoryStream();
        stream.Write(Encoding.UTF8.GetBytes("this is not a zip archive at all"));
        // Enciphered like a proper package, so deciphering gives the text back and the failure
        // comes from the zip reader.
        EncryptUtil.Encrypt(stream);
        w.LoadPackage(stream.ToArray());
        var host = w.AddHost();
        w.F.Host.Step(1f / 30, 10);
        // The Lua state is made only after the decoding, so a failed decoding leaves the host
        // without one.
        Assert.Null(host.luaState);
        Assert.Contains(w.Lines(), l => l.Contains("InvalidDataException"));
    }
}
