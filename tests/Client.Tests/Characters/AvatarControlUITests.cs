/*
 * Tests AvatarControlUI, which puts a character model or a single equipment cell under an
 * interface node. The constructor gives the parent node layer 8 and fills the static row table;
 * the tests then create a model or cell, drive it through the interface object and look at the
 * resulting tree, its layer, rotation and action. AllOnLayer checks a whole tree, because one node
 * on a different layer would break the rule that a model follows its parent's layer.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Tools.Content;
using Client.Tests.Resources;

namespace Client.Tests.Characters;

[Collection(EngineCollection.Name)]
public sealed class AvatarControlUITests : IDisposable
{
    readonly AvatarWorld w = new();
    /// <summary>
    /// Stands in for the interface window; its layer is set before anything is created under it,
    /// since the models take it over.
    /// </summary>
    readonly Transform parent = new GameObject("UIModel").Transform;

    public AvatarControlUITests()
    {
        parent.GameObject.Layer = 8;
        w.Put("AvatarRes/Model/Model_sword.kbnd", AvatarWorld.Model("Model_sword", Props.Sword(new(0.8f, 0.8f, 0.9f, 1))));
        var sword = new EquipDisplayInfo { modelId = "sword", type = 3, scale = 1 };
        // The same thing is named twice, so that a test can tell one copy of the model from two.
        sword.thing.AddRange(["Weapon_sword", "Weapon_sword"]);
        Config_AvatarCellInfo.dicCellInfo = new()
        {
            [300001] = AvatarCellInfo.FromRow(new EquipDisplayInfo { modelId = "sword", scale = 1 }),
            [300005] = AvatarCellInfo.FromRow(sword),
        };
    }

    public void Dispose()
    {
        // The table is static and outlives the test, so it is emptied before the world goes.
        Config_AvatarCellInfo.dicCellInfo = new();
        w.Dispose();
    }

    static void AllOnLayer(Transform t, int layer)
    {
        Assert.Equal(layer, t.GameObject.Layer);
        // Goes down through the children, so a wrong layer fails at the first node that has it.
        for (int i = 0; i < t.ChildCount; i++) AllOnLayer(t.GetChild(i), layer);
    }

    [Fact]
    public void A_model_from_a_bundle_path_gets_its_avatar_rooted_at_the_model_root()
    {
        var ui = new AvatarControlUI();
        ui.CreateModelByUrl(AvatarWorld.HeroModel, parent, "hero", "Run");
        var avatar = Assert.IsType<AvatarControlComplex>(ui.renderCharacter!.avatarControl);
        Assert.True(avatar.isReady);
        Assert.Same(ui.m_goRoot, avatar.objRoot);
        Assert.Equal("avatar_model", avatar.avatarMain!.Transform.Parent!.Name);
        Assert.Equal("Run", avatar.curAnimationName);
        Assert.False(avatar.avatarMaterial.useMipMaps);
        AllOnLayer(ui.m_goRoot!.Transform, 8);

        ui.Dispose();
        w.Step();
        // The pattern passes for a body that is null as well as for one that has been destroyed.
        Assert.False(avatar.avatarMain is { IsAlive: true });
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void A_character_model_stands_in_the_window_turned_and_plays_its_action_then_returns_to_the_default()
    {
        var ui = new AvatarControlUI();
        // The 180 is the turn about the y axis, which is read back from m_goRoot below.
        ui.CreateModel("hero", 0, parent, "hero", 0, 180, 0, "Stand", null);
        Assert.Equal("avatar_root", ui.m_atRoot!.Name);
        Assert.Same(parent, ui.m_atRoot.Transform.Parent);
        Assert.Equal("hero", ui.m_atCharacter!.Name);
        Assert.Equal(180f, ui.m_goRoot!.Transform.LocalEulerAngles.Y, 2);
        var avatar = ui.renderCharacter!.avatarControl!;
        Assert.Equal("Stand", avatar.curAnimationName);
        w.Step();
        AllOnLayer(ui.m_atRoot.Transform, 8);

        ui.PlayerAction("Stand", 2f);             // already playing: not even the speed changes
        Assert.Equal(1f, avatar.animationSpeed);
        ui.PlayerAction("Attack", 2f);
        Assert.Equal("Attack", avatar.curAnimationName);
        float length = avatar.GetAnimationTime("Attack");
        // At speed 2 the clip lasts half its length, and the world runs 30 steps a second. A clip
        // of 1 second needs 15 steps, and 6 more leave room for the return to the default action.
        w.Step((int)MathF.Ceiling(length / 2f * 30f) + 6);
        Assert.Equal("Stand", avatar.curAnimationName);
        Assert.Equal(2f, avatar.animationSpeed);  // the played action's speed stays

        // hidden, the model's tree goes to the hidden layer; shown, back onto the interface layer
        ui.renderCharacter!.Hide();
        AllOnLayer(ui.renderCharacter.container!.Transform, GameLayer.HIDE);
        ui.renderCharacter.Show();
        AllOnLayer(ui.renderCharacter.container.Transform, 8);

        // The turn is added to the current one: 180 - 540 = -360, which is a whole turn and reads
        // as 0. Had it replaced the old angle, -540 would read as 180 and the check would fail.
        ui.SetRotDelta(0, -540, 0);
        Assert.Equal(0f, ui.m_goRoot.Transform.LocalEulerAngles.Y, 2);
        ui.SetModelColor(1, 0, 0, 1);
        Assert.Equal(new Color(1, 0, 0, 1), ui.avatarMaterial!.GetColor());
    }

    [Fact]
    public void A_moving_cell_plays_the_action_at_the_speed_it_was_given()
    {
        // This cell uses the hero with its clips, because a cell needs a skeleton movie to play an
        // action.
        Config_AvatarCellInfo.dicCellInfo[100101] = AvatarCellInfo.FromRow(new EquipDisplayInfo { modelId = "hero", aniId = "hero", type = 1, scale = 1 });
        var ui = new AvatarControlUI();
        ui.CreateCell(parent, 1, 100101, 0, 0, 0, "Stand", null);
        // Unlike the other cells here, the movie is not taken as loaded on return, so the host is
        // stepped until it is.
        Assert.True(w.Fx.Host.StepUntil(() => ui.m_avatarCell?.skeletonMovie is { isLoaded: true }, 60, 10));
        var movie = ui.m_avatarCell!.skeletonMovie!;
        ui.PlayerAction("Run", 2f);
        Assert.Equal("Run", movie.curAnimationName);
        Assert.Equal(2f, movie.animator!.speed);
    }

    [Fact]
    public void A_cell_of_kind_three_with_two_things_shows_one_copy_of_the_model_and_calls_back()
    {
        var ui = new AvatarControlUI();
        int calls = 0;
        ui.CreateCell(parent, 3, 300005, 0, 90, 0, "Stand", () => calls++);
        // The bundle is in place, so the callback has run before CreateCell returns.
        Assert.Equal(1, calls);
        // The root is named after the kind and the id.
        Assert.Equal("3_300005", ui.m_goRoot!.Name);
        var cell = ui.m_avatarCell!;
        Assert.Single(cell.dicPart);
        Assert.Same(ui.m_goRoot.Transform, cell.mainObj!.Transform.Parent);
        Assert.Equal(90f, ui.m_goRoot.Transform.LocalEulerAngles.Y, 2);
        // With a cell and no character, the interface hands out the cell's own material.
        Assert.Same(cell.avatarMaterial, ui.avatarMaterial);
        Assert.Single(cell.avatarMaterial.dicItems);
        AllOnLayer(ui.m_goRoot.Transform, 8);
    }

    [Fact]
    public void Settings_and_actions_on_an_empty_interface_avatar_do_nothing()
    {
        // Nothing has been created, so the calls below have no model to act on; they must not
        // throw, and the getters return zero or null.
        var ui = new AvatarControlUI();
        ui.SetShadowShow(true, 1);
        ui.SetModelColor(1, 0, 0, 1);
        ui.SetPosition(1, 2, 3);
        ui.PlayerAction("Run", 1);
        ui.PlayDefaultAction();
        Assert.Equal(0f, ui.GetGlossPower());
        Assert.Null(ui.avatarMaterial);
        Assert.Equal(Vector3.Zero, ui.Pos);
        ui.Dispose();
    }

    [Fact]
    public void A_cell_without_a_row_logs_and_still_calls_back()
    {
        var ui = new AvatarControlUI();
        int calls = 0;
        ui.CreateCell(parent, 3, 404, 0, 0, 0, "Stand", () => calls++);
        Assert.Contains("EquipDisplayInfo error \t3\t404", w.Lines);
        // A missing row must not leave the caller waiting: the callback still comes once, and the
        // cell object exists without a model.
        Assert.Equal(1, calls);
        Assert.Null(ui.m_avatarCell!.mainObj);
    }
}
