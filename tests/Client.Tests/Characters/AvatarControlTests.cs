/*
 * Tests how an avatar puts together its body, hair and equipment when their bundles arrive in
 * different orders. Most tests build a complex avatar with Complex, stop the loader with Pause,
 * ask for cells or a body, and then let chosen bundles in with Arrive. The hero's own bundles are
 * in place from the start, so a CreateMain for it loads within the call unless cells or hair hold
 * it back. The row table is static and is filled by the constructor and emptied by Dispose.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Tools.Content;
using Client.Tests.Resources;

namespace Client.Tests.Characters;

/// <summary>
/// Complex and lite avatars over the sample figure. The loader is paused where a test needs loads in flight; a
/// bundle "arrives" when it is put into the loader's data and the loader resumes.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AvatarControlTests : IDisposable
{
    const string SwordA = "AvatarRes/Model/Model_sword.kbnd", SwordB = "AvatarRes/Model/Model_sword_b.kbnd";
    const string Wing = "AvatarRes/Model/Model_wing.kbnd", Hair = "AvatarRes/Model/Model_hair.kbnd";
    const string Hero2 = "AvatarRes/Model/Model_hero2.kbnd";
    readonly AvatarWorld w = new();
    readonly GameObject root = new GameObject("container");
    /// <summary>
    /// Bundles are built here but not given to the loader, so a request for one waits until Arrive
    /// puts it in.
    /// </summary>
    readonly Dictionary<string, object> held = new();

    public AvatarControlTests()
    {
        held[SwordA] = AvatarWorld.Model("Model_sword", Props.Sword(new(0.8f, 0.8f, 0.9f, 1)));
        held[SwordB] = AvatarWorld.Model("Model_sword_b", Props.Sword(new(0.9f, 0.7f, 0.2f, 1)));
        held[Wing] = AvatarWorld.Model("Model_wing", Props.Wings(new(0.9f, 0.9f, 1, 0.9f)));
        held[Hair] = AvatarWorld.Model("Model_hair", Props.Sword(new(0.2f, 0.1f, 0.1f, 1)));
        // The second body shares the hero's bundle object under another path. The loader's data is
        // keyed by converted paths, hence the ConvertUrl.
        held[Hero2] = w.Loader.data[Client.LoadUtil.LoaderTools.ConvertUrl(AvatarWorld.HeroModel)];
        Config_AvatarCellInfo.dicCellInfo = new()
        {
            [300001] = AvatarWorld.Info(new EquipDisplayInfo { modelId = "sword", scale = 1 }, "Bip001 Weapon"),
            [300002] = AvatarWorld.Info(new EquipDisplayInfo { modelId = "sword_b", scale = 1 }, "Bip001 Weapon"),
            [200001] = AvatarWorld.Info(new EquipDisplayInfo { modelId = "wing", scale = 1 }, "Bip001 Spine1"),
            [1000001] = AvatarWorld.Info(new EquipDisplayInfo { modelId = "hair", scale = 1 }, "Bip001 Head"),
            [600002] = AvatarWorld.Info(new EquipDisplayInfo { modelId = "hero2", aniId = "hero", scale = 1 }, ""),
        };
    }

    public void Dispose()
    {
        // The table is static, so rows left here would be seen by the next test.
        Config_AvatarCellInfo.dicCellInfo = new();
        w.Dispose();
    }

    void Pause() => w.Loader.PauseLoad(true);

    /// <summary>The held bundles named arrive: the requests they complete end, the others keep waiting.</summary>
    void Arrive(params string[] urls)
    {
        foreach (var u in urls) w.Put(u, held[u]);
        // This is worked out after the new data is in, so it holds just the requests that still
        // lack a bundle. ToList takes a copy, because StopLoad changes the queue being read.
        var waiting = w.Loader.queue_LoadDataItem.Where(i => !w.Loader.IsLoadedUrls(i.urlArr!)).ToList();
        foreach (var i in waiting) w.Loader.StopLoad(i);
        // With the incomplete requests out of the queue, resuming ends only the complete ones.
        // After Arrive(SwordA, Wing) with hair still missing, the sword and wing finish, and the
        // hair request is queued again below. The loader is left paused for the next step of the
        // test.
        w.Loader.PauseLoad(false);
        w.Loader.PauseLoad(true);
        foreach (var i in waiting) w.Loader.LoadItem(i);
    }

    AvatarControlComplex Complex()
    {
        var a = (AvatarControlComplex)AvatarControl.Create(true);
        a.objRoot = root;
        return a;
    }

    /// <summary>
    /// Counts requests and not bundles, so two loads of the same path would give 2.
    /// </summary>
    int Queued(string url) => w.Loader.queue_LoadDataItem.Count(i => i.urlArr!.Contains(url));

    [Fact]
    public void Weapon_a_b_a_keeps_one_load_of_a_and_disposes_b_when_it_arrives()
    {
        var a = Complex();
        // The body is built before the pause, so the weapons are the only loads in flight.
        a.CreateMain(AvatarWorld.HeroModel, "hero", 0);
        Assert.True(a.isReady);
        Pause();
        a.SetAvatarCell(3, 300001);
        a.SetAvatarCell(3, 300002);
        a.SetAvatarCell(3, 300001);
        Assert.Equal(1, Queued(SwordA));
        // Both weapons are tracked, although B is no longer wanted; the third call found A's first
        // load and reused it.
        Assert.Equal(2, a.dicAvatarLoad.Count);

        Arrive(SwordA, SwordB);
        var weapon = Assert.Single(a.dicAvatarCell.Values);
        // B arrives as well, but the last id asked for decides which cell is kept.
        Assert.Equal(300001, weapon.equipId);
        Assert.True(weapon.isVisble);
        Assert.Empty(a.dicAvatarLoad);
        Assert.Same(a.FindBone("Bip001 Weapon"), weapon.mainObj!.Transform.Parent);
    }

    [Fact]
    public void The_first_build_waits_for_every_cell_and_the_hair_even_when_the_body_is_first()
    {
        var a = Complex();
        Pause();
        // The cells are asked for before there is a body, so the first show has to wait for them.
        a.SetAvatarCell(3, 300001);
        a.SetAvatarCell(2, 200001);
        a.CreateMain(AvatarWorld.HeroModel, "hero", 1000001);   // the body's bundles are in place: it is loaded now
        Assert.NotNull(a.loadAvatarMain);
        Assert.True(a.loadAvatarMain!.isLoaded);
        // The body is loaded but is held in loadAvatarMain, and avatarMain stays null until the
        // last cell is in.
        Assert.False(a.isReady);

        Arrive(SwordA, Wing);
        Assert.False(a.isReady);   // the hair still holds the show
        Assert.Null(a.avatarMain);

        Arrive(Hair);
        Assert.True(a.isReady);
        Assert.NotNull(a.avatarMain);
        Assert.Same(root.Transform, a.avatarMain!.Transform.Parent);
        Assert.All(a.dicAvatarCell.Values, c => Assert.True(c.isVisble));
        // The three are the weapon, the wing and the hair, which is kept as a cell under kind 10.
        Assert.Equal(3, a.dicAvatarCell.Count);
        Assert.True(a._isHairLoaded);
        Assert.Same(a.FindBone("Bip001 Head"), a.dicAvatarCell[10].mainObj!.Transform.Parent);
    }

    [Fact]
    public void A_play_before_the_body_ends_at_once_and_plays_when_the_body_arrives()
    {
        var a = Complex();
        int ends = 0;
        a.Play("Run", () => ends++);
        // The callback runs at once and is not kept, so a caller is not left waiting for a body
        // that may never come. The action name is remembered and played later.
        Assert.Equal(1, ends);
        Assert.Null(a.actEndCallback);
        a.CreateMain(AvatarWorld.HeroModel, "hero", 0);
        Assert.True(a.isReady);
        Assert.Equal("Run", a.avatarMain!.curAnimationName);
        Assert.True(a.mainAnimator!.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void Create_main_twice_changes_nothing_and_another_model_while_loading_drops_the_first()
    {
        var a = Complex();
        a.CreateMain(AvatarWorld.HeroModel, "hero", 0);
        var body = a.avatarMain;
        // The same path and clip key match the shown body, so no load is started.
        a.CreateMain(AvatarWorld.HeroModel, "hero", 0);
        Assert.Same(body, a.avatarMain);
        Assert.Null(a.loadAvatarMain);

        Pause();
        a.SetAvatarCell(6, 600002);           // the body by display id: loads behind the shown one
        var first = a.loadAvatarMain!;
        // Row 600002 asked for this model with the clips of "hero"; the null key makes this a
        // different request, and the load in flight is replaced.
        a.CreateMain(Hero2, null, 0);         // same path, other clip key: a new load
        Assert.NotSame(first, a.loadAvatarMain);
        // Destruction takes effect on the step, so IsAlive is read after it.
        w.Step();
        Assert.False(first.IsAlive);
        Assert.Same(body, a.avatarMain);      // the old body stays until its successor has loaded

        a.Play("Stand");
        Arrive(Hero2);
        Assert.NotSame(body, a.avatarMain);
        Assert.Equal(Hero2, a.avatarMain!.modelUrl);
        w.Step();
        Assert.False(body!.IsAlive);
    }

    [Fact]
    public void A_body_row_without_a_model_keeps_the_body_and_logs()
    {
        var a = Complex();
        a.CreateMain(AvatarWorld.HeroModel, "hero", 0);
        // Id 777 has no row, so there is no model to load and the path of the shown body must
        // stay.
        a.SetAvatarCell(6, 777);
        Assert.Contains("EquipDisplayInfo error \t6\t777", w.Lines);
        Assert.Null(a.loadAvatarMain);
        Assert.Equal(AvatarWorld.HeroModel, a.mainModelId);
    }

    [Fact]
    public void A_hidden_kind_is_held_without_parts_and_shows_when_the_bit_clears()
    {
        var a = Complex();
        Pause();
        // The bit is cleared before the cell is asked for, so the bundle arrives for a kind that
        // is already hidden.
        a.SetAvatarCellVisible(2, false);
        a.SetAvatarCell(2, 200001);
        Arrive(Wing);
        a.CreateMain(AvatarWorld.HeroModel, "hero", 0);
        var wing = a.dicAvatarCell[2];
        Assert.False(wing.isVisble);
        // The cell is held in dicAvatarCell, but no parts have been made for it.
        Assert.False(wing.isCreated);

        a.SetAvatarCellVisible(2, true);
        Assert.True(wing.isVisble);
        // Showing the wing uses the bundle that already arrived and queues no new request.
        Assert.Equal(0, Queued(Wing));
    }

    [Fact]
    public void Removing_a_kind_while_its_successor_loads_removes_the_shown_cell_and_drops_the_successor()
    {
        var a = Complex();
        // Sword A is put in directly, so its cell is shown within the SetAvatarCell call, and only
        // B is left loading after the pause.
        w.Put(SwordA, held[SwordA]);
        a.CreateMain(AvatarWorld.HeroModel, "hero", 0);
        a.SetAvatarCell(3, 300001);
        var shown = a.dicAvatarCell[3];
        var part = shown.mainObj!;
        Pause();
        a.SetAvatarCell(3, 300002);
        // An id of 0 takes the kind off: the shown cell goes at once, and -1 is stored as the
        // kind's id.
        a.SetAvatarCell(3, 0);
        Assert.Empty(a.dicAvatarCell);
        Assert.Equal(-1, a.dicAvatarCellIds[3]);
        w.Step();
        Assert.False(part.IsAlive);

        // B's bundle comes in after the removal and must not bring the weapon back.
        Arrive(SwordB);
        Assert.Empty(a.dicAvatarCell);
        Assert.Empty(a.dicAvatarLoad);
    }

    [Fact]
    public void Scale_and_action_asked_before_arrival_apply_at_arrival()
    {
        var a = Complex();
        a.CreateMain(AvatarWorld.HeroModel, "hero", 0);
        Pause();
        a.SetAvatarCell(3, 300001);
        // There is no cell to scale yet, so the value waits in dicAvatarCellScaleCache, and the
        // action name likewise in dicAvatarCellAniName. Both entries must be gone once the cell
        // has taken them.
        a.SetAvatarCellEquipScale(3, 2f);
        int ends = 0;
        a.PlayCellAni(3, "Attack", () => ends++);
        Arrive(SwordA);
        Assert.Equal(new Vector3(2f), a.dicAvatarCell[3].mainObj!.Transform.LocalScale);
        Assert.Empty(a.dicAvatarCellScaleCache);
        Assert.Empty(a.dicAvatarCellAniName);
    }

    [Fact]
    public void An_afterimage_without_hair_holds_the_body_copy_only()
    {
        var a = Complex();
        // With no body there is nothing to copy, and the result is null.
        Assert.Null(a.CreateShadowThing());
        a.CreateMain(AvatarWorld.HeroModel, "hero", 0);
        a.Play("Run");
        var shadow = a.CreateShadowThing()!;
        var copy = Assert.Single(shadow.list).gameObject!;
        Assert.Same(shadow.Transform, copy.Transform.Parent);
        shadow.lifeTime = 0.1f;
        // Five steps outlast the lifetime of 0.1, after which the shadow destroys itself.
        w.Step(5);
        Assert.False(shadow.IsAlive);
    }

    [Fact]
    public void The_lite_kind_shows_its_body_at_once_and_ignores_cells()
    {
        var a = AvatarControl.Create(false);
        Assert.IsType<AvatarControlLite>(a);
        a.objRoot = root;
        // The height is given before the body exists and has to be applied when the body is
        // created.
        a.UpdateAvatarY(0.5f);
        a.CreateMain(AvatarWorld.HeroModel, "hero", 1000001);
        a.SetAvatarCell(3, 300001);
        a.Play("Attack");
        var body = ((AvatarControlLite)a).avatarMain!;
        Assert.Same(root.Transform, body.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), body.Transform.LocalPosition);
        // The lite kind reports -1 here even though an action is playing.
        Assert.Equal(-1f, a.GetNormalizedTime());
        Assert.Equal("Attack", a.curAnimationName);
        Assert.NotNull(a.bodyRenderC);
        // Counts cannot be negative, so a sum of 0 means that neither the sword nor the hair was
        // requested.
        Assert.Equal(0, Queued(SwordA) + Queued(Hair));
    }

    [Fact]
    public void Debug_info_names_the_held_and_loading_cells()
    {
        var a = Complex();
        Pause();
        a.SetAvatarCell(3, 300001);
        // The body's bundles are in place but its hair is not, so the avatar is still waiting when
        // the report is written, and the hair is listed as cell 10.
        a.CreateMain(AvatarWorld.HeroModel, "hero", 1000001);
        a.DebugInfo();
        var lines = w.Lines;
        Assert.Contains("DebugInfo", lines);
        Assert.Contains("loadAvatarMain", lines);
        Assert.Contains("needWaitHairLoaded, isloaded : False", lines);
        Assert.Contains("loading cell : 3", lines);
        Assert.Contains("loading cell : 10", lines);
    }
}
