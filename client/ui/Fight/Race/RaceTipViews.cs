/*
 * Supplies the template objects that the race damage manager instantiates for its numbers and coin
 * bursts. Template prefers the prefab from the interface bundle, then a template built earlier,
 * and only then builds one from plain widgets. Either builder ends by putting on the root the tip
 * component that the manager later fetches from the copies.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>The two race tip templates built in code, for when the scene interface bundle has none.</summary>
public static class RaceTipViews
{
    public const string HurtDisplay = "RaceFightSoulUIHurtDisplay", Coin = "RaceFightSoulUICoin";
    public const int CoinNodes = 9;
    static readonly Dictionary<string, GameObject> built = new();

    /// <summary>The template of that name from "UI/ModuleUI/SceneUI.bundle.kbnd", else the one built here.</summary>
    public static GameObject Template(string name)
    {
        // The bundle is asked only when its data is already loaded, so this never starts a load. A
        // name it lacks falls through to the built template.
        if (GameVars.loader is { } loader && loader.IsLoadedData(SceneCharacterHead3DLogic.SceneUIBundle)
            && AssetsManager.LoadPrefab(SceneCharacterHead3DLogic.SceneUIBundle, name) is { } fromBundle) return fromBundle;
        // A cached template counts only while it is alive and belongs to the current engine host;
        // otherwise it is rebuilt and its entry overwritten.
        if (built.TryGetValue(name, out var t) && t.IsAlive && t.Host == EngineHost.Current) return t;
        // Any name other than Coin gets the number template.
        return built[name] = name == Coin ? BuildCoin() : BuildHurtDisplay();
    }

    static GameObject BuildHurtDisplay()
    {
        var root = GameObject.CreateTemplate(HurtDisplay);
        root.Layer = GameLayer.UI_LAYER;
        var text = Child(root, "ui");
        var label = text.AddComponent<UILabel>();
        label.fontSize = 26;
        label.alignment = UILabel.Alignment.Center;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.color = new Color32(255, 236, 90, 255);
        label.depth = 20;
        var tips = root.AddComponent<RaceMirrorFightDamageTips>();
        tips.label = label;
        return root;
    }

    static GameObject BuildCoin()
    {
        var root = GameObject.CreateTemplate(Coin);
        root.Layer = GameLayer.UI_LAYER;
        for (int i = 0; i < CoinNodes; i++)
        {
            var coin = Child(root, "coin" + i);
            var sprite = Child(coin, "sprite").AddComponent<UISprite>();
            sprite.SetDimensions(28, 28);
            sprite.color = Color32.White;
            // Depths run from 10 to 18, giving the nine sprites a fixed drawing order.
            sprite.depth = 10 + i;
        }
        root.AddComponent<RaceMirrorFightCoinTips>();
        return root;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        return go;
    }
}
