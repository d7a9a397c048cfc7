/*
 * Tests one AvatarCell, a piece of equipment or a mount, against a small avatar that owns a real
 * skeleton. The constructor loads the body, puts the model bundles into the loader and fills the
 * static row table; the tests then take a cell through load, show, hide and dispose. TestAvatar
 * supplies the bones and the action map that the cell works on, and records the replays it asks
 * for. Engine objects go away on a step, so checks on destroyed parts come after w.Step.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Tools.Content;
using Client.Tests.Resources;

namespace Client.Tests.Characters;

/// <summary>An avatar stand-in: the sample figure as body under a root, recording the actions replayed.</summary>
sealed class TestAvatar : IAvatarCellOwner
{
    public readonly SkeletonMovie body;
    public readonly List<string> replays = new();
    public Transform objRoot { get; } = new GameObject("avatar").Transform;
    public Transform? bodyObj => body.Transform;
    public string? curAction { get; set; }
    public Dictionary<string, string> dicReplaceAct { get; } = new();
    public AvatarMaterial avatarMaterial { get; } = new();

    public TestAvatar(SkeletonMovie body)
    {
        this.body = body;
        body.Transform.SetParent(objRoot, false);
    }

    public Transform? FindBone(string boneName) => body.FindBone(boneName);
    /// <summary>
    /// The name is looked up in the map at the moment of the call, so the record shows whether the
    /// cell changed the map before or after asking for the replay.
    /// </summary>
    public void ReplayAction(string name) => replays.Add(dicReplaceAct.GetValueOrDefault(name, name));
}

[Collection(EngineCollection.Name)]
public sealed class AvatarCellTests : IDisposable
{
    readonly AvatarWorld w = new();
    readonly TestAvatar avatar;

    /// <summary>
    /// The body is loaded and stepped before TestAvatar wraps it, so its bones can be found when a
    /// cell binds.
    /// </summary>
    public AvatarCellTests()
    {
        var hero = w.Hero();
        hero.Load();
        w.Step();
        avatar = new TestAvatar(hero);
        w.Put("AvatarRes/Model/Model_sword.kbnd", AvatarWorld.Model("Model_sword", Props.Sword(new(0.8f, 0.8f, 0.9f, 1))));
        w.Put("AvatarRes/Model/Model_horse.kbnd", AvatarWorld.Model("Model_horse", Props.Mount(new(0.45f, 0.3f, 0.2f, 1))));
        // The rows differ in what they can bind to: 300001 names a bone the body has, 300009 one
        // it lacks, 300003 adds an effect whose bone "Tip" exists nowhere, and 100101 is a mount
        // that names the node to carry the body.
        Config_AvatarCellInfo.dicCellInfo = new()
        {
            [300001] = AvatarWorld.Info(new EquipDisplayInfo { modelId = "sword", scale = 1 }, "Bip001 Weapon"),
            [300009] = AvatarWorld.Info(new EquipDisplayInfo { modelId = "sword", scale = 1 }, "Bip001 Tail"),
            [300003] = AvatarWorld.Info(new EquipDisplayInfo { modelId = "sword", scale = 1, effect = { "glow" }, efBoneName = { "Tip" } }, "Bip001 Weapon"),
            [100101] = AvatarWorld.Info(new EquipDisplayInfo { modelId = "horse", attachType = 1, body_Stand = "Ride", body_move = "Ride", scale = 1 }, "Mount_horse"),
        };
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Makes and loads a cell that has not been shown yet. The callback is set before Load because
    /// it fires inside that call, and the count of exactly 1 also catches a second arrival.
    /// </summary>
    AvatarCell Cell(int type, int id)
    {
        var cell = new AvatarCell(type, id) { avatar = avatar };
        var arrived = 0;
        cell.fnLoaded = _ => arrived++;
        cell.Load();
        Assert.Equal(1, arrived); // bundles in place: the arrival comes within the call
        return cell;
    }

    [Fact]
    public void A_weapon_binds_to_the_body_bone_and_parks_when_hidden()
    {
        var cell = Cell(3, 300001);
        cell.Show();
        var part = Assert.Single(cell.dicPart.Keys);
        Assert.Same(avatar.FindBone("Bip001 Weapon"), part.Transform.Parent);
        Assert.True(part.ActiveInHierarchy);
        Assert.Single(avatar.avatarMaterial.dicItems);

        cell.Hide();
        Assert.False(part.ActiveSelf);
        // Hiding keeps the part alive but moves it off the weapon bone to the cache root; only
        // Dispose destroys it.
        Assert.Equal(SkeletonMovie.cacheRootName, part.Transform.Parent!.Name);
        cell.Dispose();
        w.Step();
        Assert.False(part.IsAlive);
        Assert.Empty(avatar.avatarMaterial.dicItems);
    }

    [Fact]
    public void A_missing_bone_logs_and_leaves_the_part_unparented()
    {
        var cell = Cell(3, 300009);
        cell.Show();
        Assert.Contains("装备绑定失败!\tbonename:Bip001 Tail\tAvatarRes/Model/Model_sword.kbnd", w.Lines);
        Assert.Null(Assert.Single(cell.dicPart.Keys).Transform.Parent);
    }

    [Fact]
    public void A_missing_row_logs_and_the_cell_still_arrives()
    {
        // The helper has already checked that fnLoaded fired once, even though id 999 has no row.
        var cell = Cell(3, 999);
        Assert.Contains("EquipDisplayInfo error \t3\t999", w.Lines);
        cell.Show();
        Assert.Empty(cell.dicPart);
    }

    [Fact]
    public void A_mount_carries_the_body_and_replaces_the_move_action_while_shown()
    {
        // The running action must be set before Show, as the cell replays it once the replacement
        // is in the map.
        avatar.curAction = "Run";
        var cell = Cell(1, 100101);
        cell.Show();
        Assert.Equal("Ride", avatar.dicReplaceAct["Run"]);
        Assert.Equal("Ride", avatar.dicReplaceAct["Stand_Idle"]);
        Assert.Equal(new[] { "Ride" }, avatar.replays);
        var mount = Assert.Single(cell.dicPart.Keys);
        Assert.Same(avatar.objRoot, mount.Transform.Parent);
        // The hierarchy is turned round: the mount hangs under the avatar's root and the body
        // under a node of the mount.
        Assert.Equal("Mount_horse", avatar.body.Transform.Parent!.Name);

        cell.Hide();
        Assert.Empty(avatar.dicReplaceAct);
        // The second replay is recorded as "Run" and not "Ride", which proves that the map was
        // cleared before the replay.
        Assert.Equal(new[] { "Ride", "Run" }, avatar.replays);
        Assert.Same(avatar.objRoot, avatar.body.Transform.Parent);
        Assert.Equal(Vector3.Zero, avatar.body.Transform.LocalPosition);
    }

    [Fact]
    public void Effects_loading_after_the_show_bind_again_and_the_cell_joins_the_material_state_after_the_last()
    {
        w.Put("Effect/glow.kbnd", new object());
        var cell = Cell(3, 300003);                 // the cell's bundles are in place
        // The loader's data is keyed by the lower-case path, unlike the path given to Put.
        // Removing the entry after the cell has arrived leaves only the effect waiting.
        w.Loader.data.Remove("effect/glow.kbnd");   // but the effect's bundle has gone: it loads again
        w.Loader.PauseLoad(true);
        var template = GameObject.CreateTemplate("glow");
        cell.Show();
        // The parts hold both the sword and the effect, and the component tells them apart.
        var effect = cell.dicPart.Keys.Select(p => p.GetComponent<EffectThing>()).Single(e => e != null)!;
        Assert.False(cell.isAllLoaded);
        Assert.Empty(avatar.avatarMaterial.dicItems);
        Assert.Same(cell.mainObj!.Transform, effect.Transform.Parent);   // the sword has no "Tip": bound to the sword
        Assert.Contains("mainObj装备特效绑定失败!\tbonename:Tip\tAvatarRes/Model/Model_sword.kbnd", w.Lines);

        // The template goes in before the bundle arrives, because the bundle is a bare object with
        // no model in it.
        UEffectMovie.dicCacheTemplate["Effect/glow.kbnd"] = template;
        w.Put("Effect/glow.kbnd", new object());
        w.Loader.PauseLoad(false);
        Assert.True(effect.isLoaded);
        Assert.True(cell.isAllLoaded);
        Assert.Single(avatar.avatarMaterial.dicItems);
        // The first failure was logged at Show and the second when the effect arrived, so a count
        // of 2 shows that the binding ran again.
        Assert.Equal(2, w.Lines.Count(l => l.StartsWith("mainObj装备特效绑定失败!")));   // bound a second time

        cell.Dispose();
        w.Step();
        Assert.False(effect.IsAlive);
    }
}
