/*
 * Looks up a light and a terrain renderer by name at each draw, prints their state as text and
 * offers buttons that change them. Only the gui helper is kept between draws, so a change made by
 * a button shows in the text at the next draw. An object that isn't found leaves its values blank
 * and its buttons without effect.
 */
using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// A test scene's report of its main light ("Directional light") and terrain renderer ("Scene1_1_Terrain02"), with
/// six buttons that change the terrain's material, its shadow receiving, or add a second light.
/// </summary>
public class TestLightShadow : Component
{
    public const string TerrainShaderName = "Scene/Terrain4Textures", TerrainShaderFile = "Terrain4Textures";
    static readonly Color32 Red = new(255, 0, 0, 255);
    readonly DevGui gui = new();

    protected override void Draw(DrawList list)
    {
        gui.Begin(list);
        var light = GameObject.Find("Directional light")?.GetComponent<Light>();
        var renderer = GameObject.Find("Scene1_1_Terrain02")?.GetComponent<Renderer>();
        var material = renderer?.sharedMaterial;
        // Null becomes an empty string, so a missing light or renderer leaves the label with
        // nothing after it instead of throwing.
        string S(object? v) => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        string[] lines =
        [
            "lights enabled count : " + Host.Render.lights.Count,
            "light main renderMode : " + S(light?.renderMode),
            "light main culling : " + S(light?.cullingMask),
            "light main shadow info : " + S(light?.shadows) + " : " + S(light?.shadowStrength),
            "renderer receiveShadows : " + (renderer == null ? "" : renderer.receiveShadows ? "True" : "False"),
            "renderer layer : " + S(renderer?.GameObject.Layer),
            "render renderQ : " + S(material?.renderQueue),
            "quality  shadowCascades : " + QualitySettings.shadowCascades,
        ];
        // The last of the eight lines (i = 7) lands at y = 70 + 210 = 280, just above the first
        // button at 300; a ninth would run into the buttons.
        for (int i = 0; i < lines.Length; i++) gui.Label(550, 70 + 30 * i, lines[i], 24, Red);
        // The button call stands left of the null test, here and below, so the button is called at
        // each draw even while its target is missing.
        if (gui.Button(550, 300, 200, 40, "测试1") && material != null) material.renderQueue = 2000;
        if (gui.Button(550, 350, 200, 40, "测试2") && material != null) material.renderQueue = 3000;
        if (gui.Button(550, 400, 200, 40, "测试3") && renderer != null) renderer.receiveShadows = !renderer.receiveShadows;
        // The shader is replaced only when loading gives one; otherwise the material keeps what it
        // has.
        if (gui.Button(550, 450, 200, 40, "测试4") && material != null && ShaderManager.instance.LoadShader(TerrainShaderName, TerrainShaderFile) is { } terrain)
            material.shader = terrain;
        if (gui.Button(550, 500, 200, 40, "测试5") && material != null && Shader.Find("Diffuse") is { } diffuse) material.shader = diffuse;
        // Each press creates one more light, turned like the main one but with its own fixed
        // intensity of 2.
        if (gui.Button(550, 550, 200, 40, "测试6") && light != null)
        {
            var extra = new GameObject("Directional light test");
            var l = extra.AddComponent<Light>();
            l.type = LightType.Directional;
            l.intensity = 2;
            extra.Transform.LocalRotation = light.Transform.LocalRotation;
        }
    }
}
