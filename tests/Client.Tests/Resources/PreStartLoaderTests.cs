/*
 * Runs the pre-start coroutine against the packed samples, placed in the package folder of a test
 * world. The version list is read from that package and given to AssetVersion, which maps logical
 * names to the stored file names. Tests steer the loader by deleting or rewriting stored files
 * before they call Run. The loader keeps its results in statics, so these are reset before and
 * after each test.
 */
using System.Globalization;
using System.Reflection;
using Engine;

namespace Client.Tests.Resources;

[Collection(EngineCollection.Name)]
public class PreStartLoaderTests : IDisposable
{
    readonly ResourceWorld w = new();

    public PreStartLoaderTests()
    {
        GamePreStartLoader.Reset();
        LoadingUI.loadingTexture1 = null;
        // The samples must be in place before the next line reads version.dat from them. The world
        // is a field initializer, so its folder already exists here.
        PackedSamples.CopyTo(w.Dir["package"]);
        var list = VersionRecords.Parse<com.morvo.proto.ResouceVersion>(File.ReadAllBytes(w.Dir["package/version.dat"]), "test")!;
        AssetVersion.instance.Init(list, null);
    }

    public void Dispose()
    {
        LocalGameConfig.Reset();
        GamePreStartLoader.Reset();
        // Gives the real clock back; a fixed time left in this static would reach later tests.
        GamePreStartLoader.Now = () => DateTime.Now;
        LoadingUI.loadingTexture1 = null;
        w.Dispose();
    }

    /// <summary>
    /// Starts the loader on a fresh component and steps the world until the coroutine ends. A
    /// loader that does not finish fails here and not in a later check.
    /// </summary>
    void Run()
    {
        var host = new GameObject("boot").AddComponent<AssetHolder>();
        var c = host.StartCoroutine(GamePreStartLoader.PreStartLoader())!;
        Assert.True(w.StepUntil(() => c.IsDone));
    }

    /// <summary>
    /// Files in the package lie under hash names, so a test that touches one must translate its
    /// logical name first.
    /// </summary>
    string Stored(string logical) => AssetVersion.instance.GetMd5Name(logical);

    static string AuditJson(string auditTime) => System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["auditTime"] = auditTime });

    [Fact]
    public void Loads_the_texture_then_the_font_and_loading_bundles_into_the_loader_cache()
    {
        Run();
        Assert.Equal("gm_loading_1", LoadingUI.loadingTexture1!.Name);
        // The bundle is released but its texture stays alive, since the loading screen goes on
        // showing it.
        Assert.True(GamePreStartLoader.bundleDic["Texture/Loading/gm_loading_1.kbnd"].isUnloaded);
        Assert.True(LoadingUI.loadingTexture1.IsAlive);
        Assert.Equal("LoadingUI", GamePreStartLoader.loadingAsset!.Name);
        // The stored name is remembered beside the bundle, so the start-up load can later tell
        // whether an update has replaced it.
        Assert.Equal(Stored("UI/Font.kbnd"), GamePreStartLoader.md5NameDic["UI/Font.kbnd"]);
        Assert.IsType<AssetBundle>(w.Loader.GetData_Obj("UI/Font.kbnd"));
        Assert.IsType<AssetBundle>(w.Loader.GetData_Obj("UI/ModuleUI/LoadingUI.bundle.kbnd"));
    }

    [Fact]
    public void An_audit_time_one_second_ahead_picks_the_audit_texture_and_a_missing_one_falls_back_to_gm()
    {
        var now = new DateTime(2026, 12, 26, 10, 0, 0);
        // A fixed clock makes "one second ahead" exact, however long the run takes.
        GamePreStartLoader.Now = () => now;
        // the pre-start loader reads the packaged file first: the time goes into it
        File.WriteAllText(w.Dir["package/" + Stored("localGameConfig.txt")],
            AuditJson(now.AddSeconds(1).ToString(GamePreStartLoader.AuditTimeFormat, CultureInfo.InvariantCulture)));
        Run();
        Assert.Equal("gm_audit_loading_1", LoadingUI.loadingTexture1!.Name);

        // The first run filled the statics, so they are cleared before the second. The
        // configuration still holds the audit time, so the audit texture is chosen again, and only
        // its missing file leads to the gm one.
        GamePreStartLoader.Reset();
        LoadingUI.loadingTexture1 = null;
        File.Delete(w.Dir["package/" + Stored("Texture/Loading/gm_audit_loading_1.kbnd")]);
        Run();
        Assert.Equal("gm_loading_1", LoadingUI.loadingTexture1!.Name);
    }

    /// <summary>
    /// Both dates lie far ahead, so a lenient parser would answer true for them. False shows that
    /// the text must match the exact format.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2099-01-01")]
    [InlineData("2099/01/01 00:00:00")]
    public void An_audit_time_not_in_the_exact_form_keeps_the_plain_channel(string text)
    {
        LocalGameConfig.Decode(AuditJson(text));
        Assert.False(GamePreStartLoader.IsBeforeAuditTime());
    }

    [Fact]
    public void A_missing_bundle_is_logged_and_skipped()
    {
        File.Delete(w.Dir["package/" + Stored("UI/Font.kbnd")]);
        Run();
        // The warning ends with the stored name, not the logical one, because that is the file
        // that could not be read.
        Assert.Contains(w.Warnings, m => m.StartsWith("加载资源错误：", StringComparison.Ordinal) && m.EndsWith(Stored("UI/Font.kbnd")));
        Assert.False(GamePreStartLoader.bundleDic.ContainsKey("UI/Font.kbnd"));
        // This bundle comes after the font, so its presence shows that one failure does not end
        // the sequence.
        Assert.True(GamePreStartLoader.bundleDic.ContainsKey("UI/ModuleUI/LoadingUI.bundle.kbnd"));
    }
}
