/*
 * Checks how GameVars.init turns the build's GameVersion flags and the device's PlayerPrefs into
 * the running switches, and how the setters store or refuse a change. Flags and preferences have
 * to be set before init, since a second call leaves the values alone. GameVersion is static, so
 * tests that change it first open a VersionScope, which puts the flags back on dispose.
 */
using Client;
using Engine;

namespace Client.Tests;

public class GameVarsTests
{
    static void Build(bool hot, bool splitPack, bool split)
    {
        GameVersion.isHotUpdate = hot;
        GameVersion.isSplitAssetPack = splitPack;
        GameVersion.isSplitAsset = split;
    }

    /// <summary>
    /// The field initializers copy the flags at construction, so the scope must be created before
    /// the first change; one opened later would restore the changed values.
    /// </summary>
    sealed class VersionScope : IDisposable
    {
        readonly bool h = GameVersion.isHotUpdate, p = GameVersion.isSplitAssetPack, s = GameVersion.isSplitAsset,
            sdk = GameVersion.isUseSdkLogin, min = GameVersion.isMinPackage, enc = GameVersion.isAssetBundleEncrypt;
        public void Dispose()
        {
            GameVersion.isHotUpdate = h; GameVersion.isSplitAssetPack = p; GameVersion.isSplitAsset = s;
            GameVersion.isUseSdkLogin = sdk; GameVersion.isMinPackage = min; GameVersion.isAssetBundleEncrypt = enc;
        }
    }

    /// <summary>
    /// Any one of the three build flags turns hot update on. With none set, the other four switches
    /// stay off as well, although the test turns on the flag or preference behind each.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    public void Hot_update_switch_follows_the_build(bool hot, bool splitPack, bool split, bool expected)
    {
        using var f = new ClientFixture();
        using var v = new VersionScope();
        Build(hot, splitPack, split);
        GameVersion.isMinPackage = true;
        GameVersion.isAssetBundleEncrypt = true;
        PlayerPrefs.SetInt("IsPreUpdate", 1);
        PlayerPrefs.SetInt("IsIntranetRes", 1);
        GameVars.init();
        Assert.Equal(expected, GameVars.isHotUpdate);
        Assert.Equal(expected, GameVars.isPreUpdate);
        Assert.Equal(expected, GameVars.isIntranetRes);
        Assert.Equal(expected, GameVars.isMinPackage);
        Assert.Equal(expected, GameVars.isAssetBundleEncrypt);
    }

    /// <summary>
    /// The build flag and the preference must both be on: a 0 turns the login off in an sdk build,
    /// and a 1 changes nothing in a build without it.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    public void Sdk_login_preference_only_counts_in_an_sdk_build(bool sdkBuild, int pref, bool expected)
    {
        using var f = new ClientFixture();
        using var v = new VersionScope();
        GameVersion.isUseSdkLogin = sdkBuild;
        PlayerPrefs.SetInt("IsUseSDKLogin", pref);
        GameVars.init();
        Assert.Equal(expected, GameVars.isUseSdkLogin);
    }

    [Fact]
    public void Switch_refusal_stores_nothing_and_shows_only_the_refusal()
    {
        using var f = new ClientFixture();
        using var v = new VersionScope();
        // With all three flags off hot update is off, so SetIsPreUpdate answers with a tip and
        // leaves the preference unwritten.
        Build(false, false, false);
        GameVars.init();
        var tips = new List<string>();
        AppFacade.instance!.RegisterMediator(new TipRecorder(tips));
        GameVars.SetIsPreUpdate(true);
        Assert.Equal(new[] { "该包没有开启更新!!!" }, tips);
        Assert.False(PlayerPrefs.HasKey("IsPreUpdate"));

        GameVersion.isUseSdkLogin = true;
        GameVars.SetIsUseSdkLogin(false);
        // The list is not cleared between the two calls: the refusal stays first, and the accepted
        // change adds two tips, the new setting and the note that it needs a restart.
        Assert.Equal(new[] { "该包没有开启更新!!!", "使用sdk登陆设置为:关闭", "重启游戏生效" }, tips);
        // The default of 1 tells a stored 0 from a missing key, which would give 1 here.
        Assert.Equal(0, PlayerPrefs.GetInt("IsUseSDKLogin", 1));
        Assert.False(GameVars.isUseSdkLogin); // takes effect on the next start only
    }

    sealed class TipRecorder(List<string> tips) : Facade.Mediator("tips")
    {
        public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.SHOW_NEW_POP_TIP };
        /// <summary>
        /// The body is an object array with the tip's text as its first element; the cast fails the
        /// test if that shape changes.
        /// </summary>
        public override void HandleNotification(Facade.INotification n) => tips.Add((string)((object[])n.Body!)[0]);
    }

    /// <summary>
    /// tw_tw reads from a folder of its own under RawAssetsLocal, while cn_cn uses the plain
    /// RawAssets folder.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.tw_tw, "RawAssetsLocal/tw_tw/")]
    [InlineData(LanguageType.cn_cn, "/RawAssets/")]
    public void Raw_assets_path_follows_the_language(LanguageType lang, string suffix)
    {
        using var f = new ClientFixture();
        ClientBoot.CreateFirstScene(lang);
        Assert.EndsWith(suffix, GameVars.rawAssetsPath);
    }

    [Fact]
    public void Second_init_changes_nothing_and_cache_folder_exists()
    {
        using var f = new ClientFixture();
        GameVars.init();
        var loader = GameVars.loader;
        // Set by hand after the first init: a second init that read the build flags again would
        // overwrite it.
        GameVars.isHotUpdate = true;
        GameVars.init();
        Assert.True(GameVars.isHotUpdate);
        Assert.Same(loader, GameVars.loader);
        Assert.True(Directory.Exists(GameVars.localCacheAssetPath));
        Assert.Equal("file://", GameVars.fileStr);
        Assert.Same(GameVars.getCommonObj(), GameObject.Find("GameVars_common"));
    }
}
