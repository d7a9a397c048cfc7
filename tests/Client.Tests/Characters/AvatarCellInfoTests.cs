/*
 * Checks how a display row becomes an AvatarCellInfo, and how display ids are chosen. The first
 * class builds rows in memory with Row, passes them to AvatarCellInfo.FromRow and checks the
 * bundle paths, bone bindings and flags that come out. The second calls the static choosers of
 * Config_AvatarCellInfo, which need the world it sets up around a test.
 */
using ConfigData;
using Client.Tests.Resources;

namespace Client.Tests.Characters;

public sealed class AvatarCellInfoTests
{
    /// <summary>
    /// Omitted lists stay empty and omitted strings are "", so a test names only the columns it is
    /// about.
    /// </summary>
    static EquipDisplayInfo Row(string model = "", string ani = "", string[]? things = null, string[]? bones = null,
        string[]? effects = null, string[]? efBones = null)
    {
        var r = new EquipDisplayInfo { id = 1, modelId = model, aniId = ani };
        r.thing.AddRange(things ?? []);
        r.boneName.AddRange(bones ?? []);
        r.effect.AddRange(effects ?? []);
        r.efBoneName.AddRange(efBones ?? []);
        return r;
    }

    [Theory]
    [InlineData(new[] { "Bip001 Weapon" }, "Bip001 Weapon")]
    [InlineData(new string[0], null)]
    public void A_model_without_things_gives_one_thing_on_the_first_bone(string[] bones, string? bone)
    {
        var c = AvatarCellInfo.FromRow(Row("sword", "sword", bones: bones));
        Assert.Equal("AvatarRes/Model/Model_sword.kbnd", c.resUrl);
        // The order is checked too: the model's bundle first, then its clips.
        Assert.Equal(new[] { "AvatarRes/Model/Model_sword.kbnd", "AvatarRes/Clips/Clip_sword.kbnd" }, c.allUrl);
        var t = Assert.Single(c.thingList!);
        Assert.Null(t.name);
        Assert.Equal(bone, t.bindInfo.boneName);
        // Row sets no scale, and the binding still comes out at full size.
        Assert.Equal(System.Numerics.Vector3.One, t.bindInfo.scale);
    }

    [Fact]
    public void Things_take_their_bones_by_index_and_a_short_bone_list_leaves_the_rest_unbound()
    {
        var c = AvatarCellInfo.FromRow(Row("set", things: ["Left", "Right"], bones: ["Bip001 L Hand"]));
        Assert.Equal(new[] { "Left", "Right" }, c.thingList!.Select(t => t.name));
        Assert.Equal(new[] { "Bip001 L Hand", null }, c.thingList!.Select(t => t.bindInfo.boneName));
    }

    [Fact]
    public void A_row_without_a_model_keeps_only_its_effects_which_share_a_bundle_per_name_before_the_at()
    {
        // The part before the "@" picks the bundle: "glow@a" and "glow@b" both need
        // Effect/glow.kbnd, so three effects give two entries in allUrl. The effects themselves
        // keep their full names, and an empty bone name becomes null.
        var c = AvatarCellInfo.FromRow(Row(ani: "ignored", effects: ["glow@a", "glow@b", "spark"], efBones: ["Bip001 Head", "", "Bip001 Spine"]));
        Assert.Null(c.resUrl);
        Assert.Null(c.thingList);
        Assert.Null(c.aniId);
        Assert.Equal(new[] { "Effect/glow.kbnd", "Effect/spark.kbnd" }, c.allUrl);
        Assert.Equal(new[] { "glow@a", "glow@b", "spark" }, c.effectList!.Select(e => e.imgId));
        Assert.Equal(new[] { "Effect/glow.kbnd", "Effect/glow.kbnd", "Effect/spark.kbnd" }, c.effectList!.Select(e => e.resUrl));
        Assert.Equal(new[] { "Bip001 Head", null, "Bip001 Spine" }, c.effectList!.Select(e => e.bindInfo.boneName));
    }

    /// <summary>
    /// The value 2 is there to show that a flag is compared with 1 and not merely tested for being
    /// nonzero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Flags_are_set_only_by_one(int value, bool set)
    {
        var r = Row("horse");
        r.hideWing = value; r.hideweapon = value; r.isAdaptGround = value;
        r.body_Stand = "Ride";
        var c = AvatarCellInfo.FromRow(r);
        Assert.Equal(set, c.hideWing);
        Assert.Equal(set, c.hideWeapon);
        Assert.Equal(set, c.needAdaptGround);
        Assert.Equal("Ride", c.body_Stand);
        // The two unset columns differ on purpose of this check: body_move turns into null, while
        // body_move_guest stays an empty string.
        Assert.Null(c.body_move);
        Assert.Equal("", c.body_move_guest);
    }
}

[Collection(EngineCollection.Name)]
public sealed class DisplayIdChooserTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for a test, so the world is built before it and torn
    /// down after it.
    /// </summary>
    readonly CharacterWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_cutscene_choosers_ask_the_scripts_only_for_item_id_zero()
    {
        // Item id 0 yields an id from the scripts, here 600000, whereas a nonzero id such as 77
        // comes back unchanged.
        Assert.Equal(600000, Config_AvatarCellInfo.CheckAndGetAniJobValidClothDispId(1, 1, 0));
        Assert.Equal(77, Config_AvatarCellInfo.CheckAndGetAniJobValidClothDispId(1, 1, 77));
        Assert.Equal(300000, Config_AvatarCellInfo.CheckAndGetAniJobValidWeaponDispId(1, 1, 0));
        Assert.Equal(88, Config_AvatarCellInfo.CheckAndGetAniJobValidWeaponDispId(1, 1, 88));
        Assert.Equal(5, Config_AvatarCellInfo.CheckAndGetJobValidHatDispId(1, 5));
        // Hair is not passed through like the hat above: 12 comes back as 1000012.
        Assert.Equal(1000012, Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(1, 1, 12));
    }
}
