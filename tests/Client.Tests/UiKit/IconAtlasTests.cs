/*
 * Exercises the icon registry, which maps a sprite name to the atlas that holds it. The
 * constructor puts an in-memory asset container into the loader's cache under the common bundle's
 * URL, and Atlas adds numbered prefabs to that container. LoadAtlas, the coroutine or SetItemIcon
 * then builds the registry from them. Registry and loader are static, so both are cleared around
 * each test.
 */
using Client.LoadUtil;
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests;

public sealed class IconAtlasTests : IDisposable
{
    readonly ClientFixture fx = new();
    readonly AssetContainer common = new();

    public IconAtlasTests()
    {
        UIAtlasHelp.Reset();
        var loader = (LoaderTools)LoaderTools.CreateLoader(typeof(GameLoader))!;
        // The cache key has to go through ConvertUrl, or the lookup by bundle would not find this
        // container.
        loader.data[LoaderTools.ConvertUrl(UIAtlasHelp.CommonBundle)] = common;
        GameVars.loader = loader as GameLoader;
    }

    public void Dispose() { UIAtlasHelp.Reset(); GameVars.loader = null; fx.Dispose(); }

    UIAtlas Atlas(int n, params string[] sprites)
    {
        // The number in the name drives discovery, so the tests shape the numbering through n.
        var go = new GameObject(string.Format("Atlas_Icon{0}.prefab", n));
        var a = go.AddComponent<UIAtlas>();
        foreach (var s in sprites) a.spriteList.Add(new UISpriteData { name = s, width = 8, height = 8 });
        common.dicPrefab[go.Name] = go;
        return a;
    }

    [Theory]
    [InlineData(false, 3)] // the immediate fill skips the gap at 3
    [InlineData(true, 2)]  // the step-wise fill stops at it
    public void Gap_in_the_numbering(bool stepwise, int registered)
    {
        Atlas(1, "one"); Atlas(2, "two"); Atlas(4, "four");
        // No host runs the coroutine here, so the loop drains it by hand.
        if (stepwise) { var t = UIAtlasHelp.LoadAtlasCoroutine(); while (t.MoveNext()) { } }
        else UIAtlasHelp.LoadAtlas();
        Assert.Equal(registered, UIAtlasHelp.m_dicIconAtlas!.Count);
        Assert.Equal(!stepwise, UIAtlasHelp.m_dicIconAtlas.ContainsKey("four"));
    }

    [Fact]
    public void Atlases_written_as_grids_register_their_cells()
    {
        var a = Atlas(1);
        a.gridNames = ["icon_sword", "icon_shield"];
        a.gridCellWidth = a.gridCellHeight = 48;
        UIAtlasHelp.LoadAtlas();
        Assert.Same(a, UIAtlasHelp.m_dicIconAtlas!["icon_shield"]);
    }

    [Fact]
    public void A_later_atlas_wins_and_set_item_icon_fills_first()
    {
        Atlas(1, "gold");
        var later = Atlas(2, "gold");
        var sprite = new GameObject("s").AddComponent<UISprite>();
        // Nothing has loaded the atlases yet, so this call has to fill the registry itself.
        UIAtlasHelp.SetItemIcon(sprite, "gold");
        Assert.Same(later, sprite.atlas);
        Assert.Equal("gold", sprite.spriteName);
    }

    [Fact]
    public void An_unknown_icon_logs_and_leaves_the_sprite()
    {
        var a = Atlas(1, "gold");
        var sprite = new GameObject("s").AddComponent<UISprite>();
        // A known icon goes in first, so that a cleared or changed sprite would show after the
        // failed lookup.
        UIAtlasHelp.SetItemIcon(sprite, "gold");
        UIAtlasHelp.SetItemIcon(sprite, "nope");
        Assert.Same(a, sprite.atlas);
        Assert.Equal("gold", sprite.spriteName);
        Assert.Single(fx.Lines, l => l.Contains("Icon图标不存在（找策划）：nope"));
    }
}
