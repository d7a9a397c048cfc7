/*
 * Fades the scene from its first lightmap to another one and calls back at the end. StartLerp
 * loads the target through the game's loader, and LightMapChange then sets up the output image and
 * the end time. Update calls Step each frame until the time is up, and End installs the target
 * map. InversionStart swaps the two maps and runs the same path back without loading.
 */
using Engine;

namespace Client;

/// <summary>
/// Cross-fades the scene's lightmap to a loaded one over <see cref="lerpTime"/> real seconds (or back again). The
/// blend runs through the "Game/BlendLightMapLerp" material's values; images held in memory are mixed on the CPU.
/// </summary>
public class SceneLightMapLerpChange : Component
{
    public float lerpTime = 10;
    public Material? material;
    public string lightMapName = "light_test_black";
    public Texture? backLightMap, renderLightMap, loadLightMap;
    public RenderTexture? currRT;
    public bool isWorking;
    public float endTime;
    Action? _fnFinish;

    public void StartLerp(string url, Action? fnFinish)
    {
        lightMapName = url;
        _fnFinish = fnFinish;
        var maps = LightmapSettings.lightmaps;
        // Only the first lightmap takes part; the scene's list is cut down to that single entry.
        backLightMap = maps.Length > 0 ? maps[0].lightmapColor : null;
        if (backLightMap != null) LightmapSettings.lightmaps = [new LightmapData { lightmapColor = backLightMap }];
        string bundle = UrlManager.GetLightMapUrl(url);
        var loader = GameVars.loader;
        if (loader == null) return;
        var item = new LoadUtil.LoadDataItem { urlArr = [bundle], priority = LoadUtil.LoadDataItem.pri_normal };
        item.fnComplete = () =>
        {
            loadLightMap = AssetsManager.LoadtFromBundle<Texture>(bundle, url);
            // The fade begins only once the texture is there; if it is missing, nothing starts and
            // fnFinish is not called.
            if (loadLightMap != null) LightMapChange();
        };
        loader.LoadItem(item);
    }

    public void TestStatr() => StartLerp(lightMapName, null);

    public void InversionStart(Action? fnFinish)
    {
        (loadLightMap, backLightMap) = (backLightMap, loadLightMap);
        _fnFinish = fnFinish;
        if (backLightMap != null) LightmapSettings.lightmaps = [new LightmapData { lightmapColor = backLightMap }];
        LightMapChange();
    }

    void LightMapChange()
    {
        // The output takes the size of the current map, else of the loaded one, else 1 by 1.
        int w = backLightMap?.Width ?? loadLightMap?.Width ?? 1, h = backLightMap?.Height ?? loadLightMap?.Height ?? 1;
        renderLightMap = new TextureAsset("scene1_render_lightmap", w, h, new byte[w * h * 4]);
        endTime = Time.RealtimeSinceStartup + lerpTime;
        currRT = new RenderTexture(w, h, 24, RenderTextureFormat.ARGBFloat) { useMipMap = true };
        isWorking = true;
        Step();
    }

    protected override void Update()
    {
        if (isWorking) Step();
    }

    void Step()
    {
        float r = endTime - Time.RealtimeSinceStartup;
        // Checked before the division below, so a lerpTime of 0 ends at once instead of dividing
        // by zero.
        if (r <= 0) { End(); return; }
        if (material == null)
        {
            // Built on the first step of a fade and destroyed in End, so the next fade binds its
            // own target map.
            material = new Material(ShaderManager.instance.LoadShader("Game/BlendLightMapLerp", "BlendLightMapLerp") ?? Shader.Error);
            material.SetTexture("_DestTex", loadLightMap);
        }
        // Runs from 0 to 1: with a lerpTime of 10 and 7.5 seconds left, k is 0.25.
        float k = 1 - r / lerpTime;
        material.SetFloat("_LerpValue", k);
        Mix(k);
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = renderLightMap }];
    }

    void Mix(float k)
    {
        if (backLightMap is not TextureAsset a || loadLightMap is not TextureAsset b || renderLightMap is not TextureAsset o) return;
        // The blend goes byte by byte, so both images must have the same size and the output the
        // same length.
        if (a.Width != b.Width || a.Height != b.Height || o.Rgba.Length != a.Rgba.Length) return;
        var (pa, pb, po) = (a.Rgba, b.Rgba, o.Rgba);
        // Adding 0.5 rounds to the nearest value, as the cast cuts off: 10 towards 13 at k 0.5 is
        // 11.5 and becomes 12.
        for (int i = 0; i < po.Length; i++) po[i] = (byte)(pa[i] + (pb[i] - pa[i]) * k + 0.5f);
        o.SetPixels(o.Width, o.Height, po);
    }

    void End()
    {
        if (!isWorking) return;
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = loadLightMap }];
        isWorking = false;
        var fn = _fnFinish;
        // Cleared before the call, so a callback that starts another fade keeps the finish action
        // it sets.
        _fnFinish = null;
        fn?.Invoke();
        if (material != null) EngineObject.DestroyImmediate(material);
        material = null;
    }
}
