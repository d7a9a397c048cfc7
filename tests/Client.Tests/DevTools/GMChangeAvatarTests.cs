/*
 * Drives the avatar page list from a small in-memory equipment table to a hero's record. The
 * constructor fills the static config cache, builds a scroll panel with an item template and
 * places a hero in the main city module, where the widget finds it. Selecting a page lists the
 * rows of one cell type; clicking an item writes its id to the hero's record and to the matching
 * avatar cell. The tests read both ends, and Dispose clears the static state the constructor set.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Widgets;

namespace Client.Tests.DevTools;

public sealed class GMChangeAvatarTests : IDisposable
{
    readonly UiWorld w = new();
    readonly GMChangeAvatarWidget widget;
    readonly UIScrollView view;
    readonly HeroCharacter hero;
    /// <summary>
    /// Body and weapon start with ids while wing, hair and mount start at 0, so a click that
    /// touches the wrong field shows up. The hat is not set here and reads -1.
    /// </summary>
    readonly CCharacterInfo_Fight_Hero record = new() { id = 9, type = CharacterType.Player, hp = 10, m_body = 100601, m_weapon = 300001, m_wing = 0, m_hair = 0, m_mounts = 0 };

    static EquipDisplayInfo Row(int id, int cellType, string model) => new() { id = id, cellType = cellType, modelId = model, scale = 1 };

    public GMChangeAvatarTests()
    {
        // Weapon 300002 stands before 300001 so that the listing has something to sort. No row has
        // cell type 5, which gives the empty page, and type 28 is a row whose click has no effect.
        var rows = new[] { Row(300002, 3, "sword_b"), Row(200001, 2, "wing"), Row(300001, 3, "sword"), Row(1000001, 10, "hair"),
            Row(100101, 1, "horse"), Row(100602, 6, "hero_b"), Row(2800001, 28, "hat") };
        // Keyed by id, so two rows with the same id would throw here.
        ConfigManager.dbCache[typeof(EquipDisplayInfo)] = rows.ToDictionary(r => r.id);
        Config_AvatarCellInfo.Init();

        var (panel, scroll) = ScrollPanel.Make(w, "gm", 300, 200);
        view = scroll;
        var item = new GameObject("item") { Layer = GameLayer.UI_LAYER };
        item.AddComponent<UISprite>().SetDimensions(300, 100);
        var render = item.AddComponent<GMAvatarItem>();
        render.labInfo = Child(item, "labInfo").AddComponent<UILabel>();
        render.spriteSelect = Child(item, "spriteSelect").AddComponent<UISprite>();
        render.btnSelect = Child(item, "btnSelect").AddComponent<UIButton>();
        // The template itself stays hidden; the list shows its own items made from it.
        item.SetActive(false);
        var content = new GameObject("content") { Layer = GameLayer.UI_LAYER };
        content.Transform.SetParent(panel.Transform, false);
        // Half of the panel's 300 by 200 to the left and up, which is its top left corner when
        // measured from the centre.
        content.Transform.LocalPosition = new Vector3(-150, 100, 0);
        var list = content.AddComponent<UIListView>();
        list.itemPrefab = item;
        widget = panel.GameObject.AddComponent<GMChangeAvatarWidget>();
        widget.scrollView = scroll;
        widget.listView = list;

        MainCityModule.instance = new GameObject("MainCity").AddComponent<MainCityModule>();
        hero = new GameObject("hero").AddComponent<HeroCharacter>();
        // The record is assigned before Init so that the hero starts with its parts. Tests keep
        // the same record object and read the changes from it.
        hero.info = record;
        hero.Init();
        MainCityModule.instance.hero = hero;
        w.fx.Host.Step(1 / 30f);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// The config cache, the cell info and the city module are static and would otherwise leak into
    /// the next test.
    /// </summary>
    public void Dispose()
    {
        ConfigManager.dbCache.Remove(typeof(EquipDisplayInfo));
        Config_AvatarCellInfo.dicCellInfo = new();
        MainCityModule.instance = null;
        w.Dispose();
    }

    /// <summary>
    /// Sorted by key, so that index i in a test means the i-th row of the page whatever order the
    /// collection yields.
    /// </summary>
    List<GMAvatarItem> Shown() => widget.listView!.dirCurItems.OrderBy(p => p.Key).Select(p => (GMAvatarItem)p.Value).ToList();

    [Fact]
    public void A_page_lists_the_rows_of_its_cell_type_by_id_from_the_start_and_an_empty_page_lists_none()
    {
        widget.OnPageSelect(3);
        w.fx.Host.Step(1 / 30f);
        var items = Shown();
        Assert.Equal(new[] { "sword", "sword_b" }, items.Select(i => i.labInfo!.text));
        Assert.All(items, i => Assert.Equal(3, i.mData!.avatarType));
        Assert.Equal(new[] { 300001, 300002 }, items.Select(i => i.mData!.info!.id));
        Assert.All(items, i => Assert.False(i.spriteSelect!.GameObject.ActiveSelf));

        var start = view.Transform.LocalPosition;
        // Scrolls away from the top first; otherwise the later check that a new page begins at the
        // start would prove nothing.
        view.MoveRelative(new Vector3(0, 80, 0));
        Assert.NotEqual(start, view.Transform.LocalPosition);
        widget.OnPageSelect(10);
        Assert.Equal(new[] { "hair" }, Shown().Select(i => i.labInfo!.text));
        Assert.Equal(start, view.Transform.LocalPosition);

        view.MoveRelative(new Vector3(0, 80, 0));
        widget.OnPageSelect(5);
        Assert.Empty(widget.listView!.dataList);
        Assert.Empty(Shown());
        Assert.Equal(start, view.Transform.LocalPosition);
    }

    [Fact]
    public void The_selection_mark_shows_only_while_selected()
    {
        widget.OnPageSelect(3);
        w.fx.Host.Step(1 / 30f);
        var item = Shown()[1];
        item.SetSelected(true);
        Assert.True(item.spriteSelect!.GameObject.ActiveSelf);
        item.SetSelected(false);
        Assert.False(item.spriteSelect.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Calls the listener's handler directly instead of going through the pointer, so position and
    /// clipping play no part. The index counts within the page after sorting by id, and the frame
    /// after the page change lets the items settle first.
    /// </summary>
    void Click(int cellType, int index)
    {
        widget.OnPageSelect(cellType);
        w.fx.Host.Step(1 / 30f);
        var button = Shown()[index].btnSelect!.GameObject;
        Assert.Equal(UIEventListener.DefaultSoundUrl, UIEventListener.Get(button).m_soundUrl);
        UIEventListener.Get(button).onClick!(button);
    }

    [Fact]
    public void A_mount_rides_and_a_hair_changes_only_the_hair()
    {
        Click(1, 0);
        Assert.Equal(100101, record.m_mounts);
        Assert.True(hero.isRide);
        Assert.Equal(100101, hero.GetAvatarCell(AvatarCellType.mounts));

        Click(10, 0);
        // The mount from the first click has to survive the second one, as do body, weapon and
        // wing.
        Assert.Equal((1000001, 100101, 100601, 300001, 0), (record.m_hair, record.m_mounts, record.m_body, record.m_weapon, record.m_wing));
        Assert.Equal(1000001, hero.GetAvatarCell(AvatarCellType.hair));
    }

    [Theory]
    [InlineData(2, 200001)]
    [InlineData(3, 300002)]
    [InlineData(6, 100602)]
    public void Wing_weapon_and_body_rows_go_into_their_record_fields(int cellType, int id)
    {
        // The first weapon row, 300001, is already in the record, so the second one is clicked to
        // make a change visible.
        Click(cellType, cellType == 3 ? 1 : 0);
        Assert.Equal(id, record.GetPartCfgId(cellType));
        Assert.Equal(id, hero.GetAvatarCell((AvatarCellType)cellType));
    }

    [Fact]
    public void Another_cell_type_or_no_hero_changes_nothing()
    {
        // The row is listed and can be clicked, yet neither the record nor the hero's cell takes
        // it.
        Click(28, 0);
        Assert.Equal(-1, record.m_hat);
        Assert.Equal(0, hero.GetAvatarCell(AvatarCellType.hat));

        // With no hero in the city the click must not throw, and the record the test still holds
        // stays as it was.
        MainCityModule.instance!.hero = null;
        Click(10, 0);
        Assert.Equal(0, record.m_hair);
    }
}
