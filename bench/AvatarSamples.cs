/*
 * Puts generated models, clips and equipment rows where avatar code looks them up, so a benchmark
 * can build dressed figures. Install sets two globals, GameVars.loader and
 * Config_AvatarCellInfo.dicCellInfo, and must run before an avatar is made; Uninstall resets both,
 * which callers do in a finally block. The id constants are the row keys, and a row's modelId
 * pairs with a model url: SwordB, 300002, has "sword_b", stored as Model_sword_b.kbnd.
 */
using Client;
using Client.LoadUtil;
using ConfigData;
using Engine;
using Tools.Content;

namespace Bench;

/// <summary>
/// The sample avatar content held by the game loader as if loaded: the figure's model and clips ("hero"), the sword
/// pair, the wing, hair, hat and mount; and the cell rows of samples/config/EquipDisplayInfo.json.
/// </summary>
static class AvatarSamples
{
    /// <summary>
    /// Both the key Install stores the body under and the url callers pass to CreateMain, so the
    /// two cannot drift apart.
    /// </summary>
    public const string HeroModel = "AvatarRes/Model/Model_hero.kbnd";
    public const int SwordA = 300001, SwordB = 300002, Wing = 200001, Hair = 1000001, Hat = 2800001, Horse = 100101;

    public static GameLoader Install()
    {
        var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        GameVars.loader = loader;
        void Put(string url, object data) => loader.data[LoaderTools.ConvertUrl(url)] = data;
        Put(HeroModel, Model("Model_hero", Figure.Model(new(0.8f, 0.3f, 0.2f, 1))));
        // Clips are stored as a whole bundle with one entry per clip name, whereas a model is
        // stored as the object already taken out of its bundle.
        Put("AvatarRes/Clips/Clip_hero.kbnd", AssetBundle.Create(KbndFormat.Write(
            Figure.ClipNames.Select(n => new KbndEntry(n, KbndKind.Clip, Figure.Clip(n))).ToArray()), "Clip_hero"));
        Put("AvatarRes/Model/Model_sword.kbnd", Model("Model_sword", Props.Sword(new(0.8f, 0.8f, 0.9f, 1))));
        Put("AvatarRes/Model/Model_sword_b.kbnd", Model("Model_sword_b", Props.Sword(new(0.9f, 0.7f, 0.2f, 1))));
        Put("AvatarRes/Model/Model_wing.kbnd", Model("Model_wing", Props.Wings(new(0.9f, 0.9f, 1, 0.9f))));
        Put("AvatarRes/Model/Model_hair.kbnd", Model("Model_hair", Props.Hair(new(0.25f, 0.15f, 0.1f, 1))));
        Put("AvatarRes/Model/Model_hat.kbnd", Model("Model_hat", Props.Hat(new(0.2f, 0.3f, 0.6f, 1))));
        Put("AvatarRes/Model/Model_horse.kbnd", Model("Model_horse", Props.Mount(new(0.45f, 0.3f, 0.2f, 1))));
        // Replaces the whole table. The mount's row differs from the others: attachType 1, the
        // "Ride" action for both standing and moving, and hideWing set.
        Config_AvatarCellInfo.dicCellInfo = new()
        {
            [SwordA] = Info(new EquipDisplayInfo { modelId = "sword", scale = 1 }, "Bip001 Weapon"),
            [SwordB] = Info(new EquipDisplayInfo { modelId = "sword_b", scale = 1.2f }, "Bip001 Weapon"),
            [Wing] = Info(new EquipDisplayInfo { modelId = "wing", scale = 1 }, "Bip001 Spine1"),
            [Hair] = Info(new EquipDisplayInfo { modelId = "hair", scale = 1 }, "Bip001 Head"),
            [Hat] = Info(new EquipDisplayInfo { modelId = "hat", scale = 1 }, "Bip001 Head"),
            [Horse] = Info(new EquipDisplayInfo { modelId = "horse", attachType = 1, body_Stand = "Ride", body_move = "Ride", hideWing = 1, scale = 1 }, "Mount_horse"),
        };
        return loader;
    }

    /// <summary>
    /// Leaves a null loader and an empty table, not the values that were there before Install.
    /// </summary>
    public static void Uninstall()
    {
        GameVars.loader = null;
        Config_AvatarCellInfo.dicCellInfo = new();
    }

    /// <summary>
    /// Wraps the bytes in a one-entry bundle and loads that entry back, so name must serve as both
    /// entry name and lookup key.
    /// </summary>
    static GameObject Model(string name, byte[] glb) =>
        (GameObject)AssetBundle.Create(KbndFormat.Write([new KbndEntry(name, KbndKind.Model, glb)]), name).LoadAsset(name)!;

    /// <summary>
    /// Adds the bone to the row it is given, before the conversion reads it; pass a fresh row each
    /// time, or bones pile up.
    /// </summary>
    static AvatarCellInfo Info(EquipDisplayInfo row, string bone)
    {
        row.boneName.Add(bone);
        return AvatarCellInfo.FromRow(row);
    }
}
