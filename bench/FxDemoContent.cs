/*
 * Prepares what an interface effect demo loads: Use writes a particle effect bundle to disk,
 * points the global paths and a new loader at that folder, seeds the loader with the hero's model
 * and clips from memory, and puts one character row and one effect row in the config cache.
 * InterfaceRoot builds the root and its camera apart from that. The names tie the pieces together:
 * the row's "hero" matches Model_hero and Clip_hero, and "uistar" matches the bundle file.
 */
using System.Numerics;
using Client;
using Client.LoadUtil;
using ConfigData;
using Engine;
using Tools.Content;
using Widgets;

namespace Bench;

/// <summary>What the interface effect demos stand on: the sample figure and an interface particle effect in a loader, their rows, an interface root.</summary>
static class FxDemoContent
{
    public const int NpcId = 9001, EffectId = 9101;

    public static void Use(string dir)
    {
        // At 90 particles a second living 1.6 s each, about 144 are alive at once. The texture
        // asset "spark" has to match the entry name in the bundle written below.
        var effect = """
            { "name": "uistar", "components": [
              { "type": "ParticleSystem", "fields": {
                "loop": true, "duration": 1, "startLifetime": 1.6, "startSpeed": 140, "startSize": 26, "coneAngle": 180,
                "rateOverTime": 90, "startColor": [ 1, 0.85, 0.3, 1 ], "endColor": [ 1, 0.2, 0.6, 0 ], "texture": { "asset": "spark" } } } ] }
            """;
        var path = Path.Combine(dir, "Effect/uistar.kbnd");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, KbndFormat.Write([
            new KbndEntry("uistar.prefab", KbndKind.Template, System.Text.Encoding.UTF8.GetBytes(effect)),
            new KbndEntry("spark", KbndKind.Texture, Textures.Swatch(8, (255, 230, 150, 255)))]));
        GameVars.streamingAssetUrl = dir + "/";
        GameVars.localCacheAssetPath = Path.Combine(dir, "cache") + "/";
        GameVars.fileStr = "file://";
        var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        loader.BaseUrl = GameVars.streamingAssetUrl;
        GameVars.loader = loader;
        AssetBundleLoader.AddAutoDecodeUrl("Effect");
        // Stores an asset under the converted address, so a lookup has to use the same conversion
        // to find it.
        void Put(string url, object data) => loader.data[LoaderTools.ConvertUrl(url)] = data;
        Put("AvatarRes/Model/Model_hero.kbnd", Model("Model_hero", Figure.Model(new(0.3f, 0.55f, 0.9f, 1))));
        Put("AvatarRes/Clips/Clip_hero.kbnd", AssetBundle.Create(KbndFormat.Write(
            Figure.ClipNames.Select(n => new KbndEntry(n, KbndKind.Clip, Figure.Clip(n))).ToArray()), "Clip_hero"));
        var npc = new herotemplate { id = NpcId, modelId = "hero", aniId = "hero", Scale = 1 };
        npc.Interfaceposition.AddRange([0, 0, 0, 0.55f, 0, 200, 0]);
        // Replaces the whole cached table of the type, so ids other than this one are not in it.
        ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate> { [NpcId] = npc };
        ConfigManager.dbCache[typeof(EffectInfo)] = new Dictionary<int, EffectInfo> { [EffectId] = new() { id = EffectId, imgId = "uistar" } };
    }

    static GameObject Model(string name, byte[] glb) =>
        (GameObject)AssetBundle.Create(KbndFormat.Write([new KbndEntry(name, KbndKind.Model, glb)]), name).LoadAsset(name)!;

    /// <summary>The interface root with its camera, as the client's boot makes it.</summary>
    public static UIRoot InterfaceRoot()
    {
        var go = new GameObject("UI Root") { Layer = 8 };
        var root = go.AddComponent<UIRoot>();
        var camObj = new GameObject("Camera") { Layer = 8 };
        camObj.Transform.SetParent(go.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        // 1 << 8 is 256, the bit of layer 8 alone, which is the layer given to the root here and
        // to panels and widgets in FxDemoBase.
        cam.cullingMask = 1 << 8;
        cam.orthographic = true;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.depth = 1;
        camObj.AddComponent<UICamera>();
        GameVars.uiCamera = cam;
        GameLayer.NameLayers();
        return root;
    }
}
