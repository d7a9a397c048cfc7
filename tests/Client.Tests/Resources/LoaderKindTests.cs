/*
 * Checks which loader a path's extension selects, what object each loader leaves in the cache, and
 * how bad input fails. Almost every test writes files into the ResourceWorld and goes through
 * LoadOne, which runs one request to its end and hands back either the cached result or the failed
 * paths. Failures are expected to reach the error callback, add a warning and leave nothing
 * cached. Some tests change static settings such as GameVars.isAssetBundleEncrypt midway, so the
 * order of their steps matters.
 */
using Client.LoadUtil;
using Engine;
using Tools.Servers;

namespace Client.Tests.Resources;

[Collection(EngineCollection.Name)]
public class LoaderKindTests : IDisposable
{
    readonly ResourceWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Both callbacks set done, so the wait ends on success and on failure alike. On success failed
    /// is null and the cached object is returned; on failure failed lists the paths and the result
    /// is null, without a cache lookup that would add a warning of its own.
    /// </summary>
    object? LoadOne(string path, out List<string>? failed, int maxTry = 0)
    {
        bool done = false;
        List<string>? f = null;
        w.Loader.Load(path, () => done = true, fnLoadError: x => { f = x; done = true; }, maxTry: maxTry);
        Assert.True(w.StepUntil(() => done), "request did not end: " + path);
        failed = f;
        return f == null ? w.Loader.GetData_Obj(path) : null;
    }

    /// <summary>
    /// The extension starts at the first dot of the whole path, folders included.
    /// "Map/v1.2/ground.kbnd" therefore yields ".2/ground.kbnd", which is not registered and falls
    /// to UniversalLoader although the file ends in .kbnd.
    /// </summary>
    [Theory]
    [InlineData("UI/ModuleUI/LoadingUI.bundle.kbnd", ".bundle.kbnd", typeof(AssetContainerLoader))]
    [InlineData("UI/Common.kbnd", ".kbnd", typeof(AssetBundleLoader))]
    [InlineData("Lua.txt", ".txt", typeof(UniversalLoader))]
    [InlineData("Map/v1.2/ground.kbnd", ".2/ground.kbnd", typeof(UniversalLoader))]
    [InlineData("noext", "", typeof(UniversalLoader))]
    public void The_extension_from_the_first_dot_picks_the_loader(string path, string ext, Type kind)
    {
        Assert.Equal(ext, LoaderTools.GetFileExtension(path));
        Assert.Equal(kind, w.Loader.dic_loader.TryGetValue(ext, out var t) ? t : typeof(UniversalLoader));
    }

    [Fact]
    public void Each_kind_yields_its_result()
    {
        // PanelA's texture field names "bg", an entry of the same bundle, so the container has to
        // link its entries to each other while loading.
        w.WriteBundle("UI/ModuleUI/Panel.bundle.kbnd",
            Sample.Template("PanelA", """{ "name": "PanelA", "components": [ { "type": "AssetHolder", "fields": { "texture": { "asset": "bg" } } } ] }"""),
            Sample.Template("PanelB", """{ "name": "PanelB" }"""), Sample.Texture("bg"));
        w.WriteBundle("UI/Common.kbnd", Sample.Texture("button"), Sample.Bytes("data", 5));
        w.WriteFile("Conf/data.txt", new byte[] { 1, 2, 3 });

        var container = Assert.IsType<AssetContainer>(LoadOne("UI/ModuleUI/Panel.bundle.kbnd", out _));
        // The texture is not listed, as dicPrefab holds the templates. The keys are sorted so that
        // the check does not depend on dictionary order.
        Assert.Equal(["PanelA", "PanelB"], container.dicPrefab.Keys.Order());
        var panel = container.LoadAsset("PanelA")!;
        Assert.True(panel.IsTemplate);
        Assert.Equal("bg", panel.GetComponent<AssetHolder>()!.texture!.Name);

        var bundle = Assert.IsType<AssetBundle>(LoadOne("UI/Common.kbnd", out _));
        Assert.Equal(4, bundle.LoadAsset<TextureAsset>("button")!.Width);
        Assert.Equal(new byte[] { 1, 2, 3 }, LoadOne("Conf/data.txt", out _));

        var copy = EngineObject.Instantiate(AssetsManager.LoadPrefab("UI/ModuleUI/Panel.bundle.kbnd", "PanelA")!);
        Assert.False(copy.IsTemplate);
        // Instantiating copies the object but shares the asset it refers to.
        Assert.Same(panel.GetComponent<AssetHolder>()!.texture, copy.GetComponent<AssetHolder>()!.texture);
    }

    /// <summary>
    /// One bundle per rule. A texture alone in its bundle is yielded itself; under the auto-decode
    /// prefix a single template is yielded despite the extra bytes entry, but two templates leave
    /// the choice open and give the bundle. Map/field holds a __MainAsset and still yields the
    /// bundle, so the keep rule wins over the main asset rule.
    /// </summary>
    [Fact]
    public void Bundle_yields_follow_the_main_asset_keep_and_auto_decode_rules()
    {
        AssetBundleLoader.AddAutoDecodeUrl("Effect");
        AssetBundleLoader.AddKeepBundle("Map");
        w.WriteBundle("Texture/Loading/gm_loading_1.kbnd", Sample.Texture("gm_loading_1"));
        w.WriteBundle("Effect/one.kbnd", Sample.Template("hit.prefab", "{}"), Sample.Bytes("material", 4));
        w.WriteBundle("Effect/two.kbnd", Sample.Template("a.prefab", "{}"), Sample.Template("b.prefab", "{}"));
        w.WriteBundle("Map/field.kbnd", Sample.Texture("field"), Sample.Texture("__MainAsset"));
        w.WriteBundle("Other/main.kbnd", Sample.Texture("x"), Sample.Texture("__MainAsset", 9));

        Assert.Equal("gm_loading_1", Assert.IsType<TextureAsset>(LoadOne("Texture/Loading/gm_loading_1.kbnd", out _)).Name);
        // The template was written as "hit.prefab"; the object's name loses the extension.
        Assert.Equal("hit", Assert.IsType<GameObject>(LoadOne("Effect/one.kbnd", out _)).Name);
        Assert.IsType<AssetBundle>(LoadOne("Effect/two.kbnd", out _));
        Assert.IsType<AssetBundle>(LoadOne("Map/field.kbnd", out _));
        Assert.Equal("__MainAsset", Assert.IsType<TextureAsset>(LoadOne("Other/main.kbnd", out _)).Name);
    }

    /// <summary>
    /// The cases fail at different depths: no bytes at all, a wrong head at byte 10, a missing
    /// second half, and a single changed bit near the end of otherwise well-formed data.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadBundles => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "flipped byte", b => { b[^3] ^= 0x40; return b; } },
        { "foreign head", b => { b[10] ^= 0xFF; return b; } },
        { "not a bundle", _ => "plain text, not a bundle at all"u8.ToArray() },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_bad_bundle_fails_through_the_error_callback_and_leaves_nothing_cached(string _, Func<byte[], byte[]> damage)
    {
        var good = KbndFormat.Write([Sample.Texture("pic"), Sample.Bytes("more", 3000)]);
        // The damage functions may write into their argument, so each file gets its own clone;
        // flipping the same byte twice in a shared array would restore it. The two names send the
        // same bytes through both bundle loaders.
        w.WriteFile("UI/Bad.kbnd", damage((byte[])good.Clone()));
        w.WriteFile("UI/Bad.bundle.kbnd", damage((byte[])good.Clone()));
        foreach (var path in new[] { "UI/Bad.kbnd", "UI/Bad.bundle.kbnd" })
        {
            Assert.Null(LoadOne(path, out var failed));
            Assert.Equal([path], failed);
            Assert.False(w.Loader.IsLoadedData(path));
            Assert.Contains(w.Warnings, m => m.StartsWith("载入失败~~~~~" + path + "  [IOERROR", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_damaged_template_fails_the_container_without_caching_anything()
    {
        // One valid template stands beside the broken one, to show that a container is cached
        // whole or not at all.
        w.WriteBundle("UI/Broken.bundle.kbnd", Sample.Template("Ok", "{}"), Sample.Template("Bad", "{ not json"));
        Assert.Null(LoadOne("UI/Broken.bundle.kbnd", out var failed));
        Assert.NotNull(failed);
        Assert.Contains(w.Warnings, m => m.Contains("bad JSON"));
        Assert.False(w.Loader.IsLoadedData("UI/Broken.bundle.kbnd"));
    }

    [Fact]
    public void Scrambled_bundles_load_when_the_build_scrambles_and_fail_clearly_when_it_does_not()
    {
        var bytes = AssetBundleEncrypt.EncryptAsset(KbndFormat.Write([Sample.Texture("Big"), Sample.Bytes("pad", 4000)]), false);
        w.WriteFile("UI/Big.kbnd", bytes);
        // The failed load leaves nothing cached, so once the flag is set the same path is read
        // again and succeeds.
        Assert.Null(LoadOne("UI/Big.kbnd", out var failed));
        Assert.Contains(w.Warnings, m => m.Contains("scrambled"));
        GameVars.isAssetBundleEncrypt = true;
        Assert.Equal("Big", Assert.IsType<TextureAsset>(LoadOne("UI/Big.kbnd", out failed)).Name);
    }

    [Fact]
    public async Task Loads_over_http_and_retries_a_missing_file_max_try_times()
    {
        w.WriteBundle("UI/Remote.kbnd", Sample.Texture("Remote"));
        w.WriteFile("remote.txt", "over http"u8.ToArray());
        // The server serves the folder the world writes to, so switching BaseUrl is enough to send
        // the same paths over HTTP.
        await using var server = await ResourceServer.StartAsync(w.Dir["package"]);
        {
            w.Loader.BaseUrl = server.BaseUrl;
            Assert.Equal("Remote", Assert.IsType<TextureAsset>(LoadOne("UI/Remote.kbnd", out _)).Name);
            Assert.Equal("over http"u8.ToArray(), LoadOne("remote.txt", out _));
            Assert.Null(LoadOne("gone.txt", out var failed, maxTry: 2));
            Assert.Equal(["gone.txt"], failed);
            // maxTry counts the retries after the first attempt: 1 + 2 gives three requests. The
            // lock is taken because the server runs alongside the test and records into this list.
            lock (server.Requests) Assert.Equal(3, server.Requests.Count(r => r == "/gone.txt"));
            Assert.Contains(w.Warnings, m => m.StartsWith("载入失败~~~~~gone.txt  [HTTP/", StringComparison.Ordinal) && m.Contains("404"));
        }
    }

    [Fact]
    public void Universal_loader_decodes_pictures_and_sounds_only_without_scrambling()
    {
        w.WriteFile("Texture/raw.png", Sample.Png());
        w.WriteFile("Sound/raw.wav", Tools.Content.Sounds.Click());
        Assert.IsType<TextureAsset>(LoadOne("Texture/raw.png", out _));
        Assert.IsType<AudioClipAsset>(LoadOne("Sound/raw.wav", out _));
        // Without this the second load of raw.png would be answered from the cache with the
        // texture decoded earlier, and the flag would have no effect.
        w.Loader.DisposeAllData(true);
        GameVars.isAssetBundleEncrypt = true;
        // With scrambling on, the picture stays undecoded and the caller gets raw bytes.
        Assert.IsType<byte[]>(LoadOne("Texture/raw.png", out _));
    }
}
