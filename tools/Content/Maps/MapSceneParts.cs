using System.Numerics;
using System.Text;

namespace Tools.Content.Maps;

/// <summary>
/// The map's decoration in the scene template: water pools with their mirror, grass patches and props under the
/// level-of-detail grid, a group shown gradually and the spots where a hidden scene fades in. The meshes the pools
/// and the grass draw with are the map's decoration model (<see cref="DecorModel"/>, the bundle entry "Decor").
/// </summary>
public sealed partial class MapBuild
{
    public const string DecorModelName = "Decor";
    public const int WaterLayer = 4, HiddenLayer = 0;
    /// <summary>Side of one grass patch, blades in it, and the number of different patches the meadows repeat.</summary>
    public const float GrassPatch = 4;
    public const int GrassBlades = 360, GrassVariants = 4, GrassLightCount = 8;

    /// <summary>The meshes of the decoration: "Pool" (a unit square facing up) and the grass patches "Grass_0" … "Grass_3".</summary>
    public byte[] DecorModel()
    {
        var b = new GlbBuilder();
        var pool = new MeshData();
        pool.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), Vector3.UnitY);
        Add(b, "Pool", pool, b.Colour("Pool", new Vector4(0.2f, 0.45f, 0.6f, 1)));
        var grass = b.Colour("Grass", Vector4.One);
        for (int i = 0; i < GrassVariants; i++) Add(b, "Grass_" + i, Blades(GrassPatch, GrassBlades, i + 1), grass);
        return b.ToGlb();
    }

    static void Add(GlbBuilder b, string name, MeshData d, SharpGLTF.Schema2.Material mat)
    {
        var mesh = b.Model.CreateMesh(name);
        b.Primitive(mesh, d, mat);
        b.Scene.CreateNode(name).Mesh = mesh;
    }

    /// <summary>A square patch of thin blades; local y is the height the grass shader bends by, tips lighter than roots.</summary>
    static MeshData Blades(float size, int blades, int seed)
    {
        var rng = new Random(seed);
        var d = new MeshData();
        for (int i = 0; i < blades; i++)
        {
            float x = (rng.NextSingle() - 0.5f) * size, z = (rng.NextSingle() - 0.5f) * size;
            float a = rng.NextSingle() * MathF.PI, h = 0.45f + rng.NextSingle() * 0.35f, g = (150 + rng.Next(90)) / 255f;
            var side = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.06f;
            uint o = (uint)d.Positions.Count;
            d.Positions.AddRange([new Vector3(x, 0, z) - side, new Vector3(x, 0, z) + side, new Vector3(x, h, z)]);
            d.Normals.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
            d.Uvs.AddRange([new(0, 0), new(1, 0), new(0.5f, 1)]);
            var root = new Vector4(0.16f, g / 2, 0.12f, 1);
            d.Colors.AddRange([root, root, new Vector4(g / 2, g, 0.24f, 1)]);
            d.Indices.AddRange([o, o + 1, o + 2]);
        }
        return d;
    }

    /// <summary>True when the scene draws with the decoration model, so the map's bundle must carry it.</summary>
    public bool NeedsDecor => Recipe.water.Count > 0 || Recipe.grass.Count > 0;

    void SceneParts(StringBuilder sb)
    {
        Water(sb);
        SceneItems(sb);
        Staged(sb);
        ShowChanges(sb);
    }

    /// <summary>
    /// Each pool: the unit square scaled to its rectangle on the "Water" layer, drawn by the water shader, and its mirror
    /// through its own plane. The mirror leaves out the water and the ground (the ground's model also holds the walls
    /// and rocks), which it would see from below.
    /// </summary>
    void Water(StringBuilder sb)
    {
        int mask = ~((1 << WaterLayer) | (1 << GroundLayer));
        sb.Append(",{\"name\":\"Water\",\"children\":[");
        for (int i = 0; i < Recipe.water.Count; i++)
        {
            var p = Recipe.water[i];
            var r = p.rect;
            float cx = (r[0] + r[2]) / 2, cz = (r[1] + r[3]) / 2;
            string name = $"Pool_{i + 1}";
            if (i > 0) sb.Append(',');
            sb.Append($"{{\"name\":\"{name}\",\"layer\":{WaterLayer},\"position\":{Floats([cx, Height(cx, cz) + p.level, cz])},");
            sb.Append($"\"scale\":{Floats([r[2] - r[0], 1, r[3] - r[1]])},\"components\":[");
            sb.Append($"{{\"type\":\"MeshFilter\",\"fields\":{{\"sharedMesh\":{Mesh("Pool")}}}}},");
            sb.Append("{\"type\":\"MeshRenderer\",\"fields\":{\"sharedMaterials\":[{\"material\":\"Water\",\"shader\":\"Scene/WaterReflect\"}]}},");
            sb.Append($"{{\"type\":\"Reflection\",\"fields\":{{\"Panel\":{{\"object\":\"Water/{name}\"}},\"m_initLayer\":{mask}}}}}]}}");
        }
        sb.Append("]}");
    }

    const string GrassMaterial = "{\"material\":\"Grass\",\"shader\":\"Scene/GrassTrail\"}";

    /// <summary>
    /// The grass patches over every meadow, each with its trail ring, and the props, under one root whose grid keeps
    /// only the cells near the hero switched on; the grass material gets the recipe's lights.
    /// </summary>
    void SceneItems(StringBuilder sb)
    {
        if (Recipe.grass.Count == 0 && Recipe.props.Count == 0) return;
        var g = Recipe.itemGrid;
        sb.Append(",{\"name\":\"SceneItems\",\"components\":[");
        sb.Append($"{{\"type\":\"SceneItemCustomLod\",\"fields\":{{\"areaLenght\":{g.cell},\"showArea\":{g.show}}}}}");
        if (Recipe.grass.Count > 0)
        {
            var lights = Enumerable.Range(0, GrassLightCount)
                .Select(i => i < Recipe.grassLights.Count ? Floats(Recipe.grassLights[i]) : "[0,0,0,0]");
            sb.Append($",{{\"type\":\"BindLightToGrass\",\"fields\":{{\"material\":{GrassMaterial},\"lightParams\":[{string.Join(",", lights)}]}}}}");
        }
        sb.Append("],\"children\":[");
        int n = 0;
        foreach (var m in Recipe.grass)
        {
            var r = m.rect;
            for (float z = r[1] + GrassPatch / 2; z <= r[3] - GrassPatch / 2 + 0.001f; z += GrassPatch)
                for (float x = r[0] + GrassPatch / 2; x <= r[2] - GrassPatch / 2 + 0.001f; x += GrassPatch)
                {
                    if (n > 0) sb.Append(',');
                    sb.Append($"{{\"name\":\"Grass_{n + 1}\",\"layer\":{SceneLayer},\"position\":{Floats([x, Height(x, z), z])},\"components\":[");
                    sb.Append($"{{\"type\":\"MeshFilter\",\"fields\":{{\"sharedMesh\":{Mesh("Grass_" + n % GrassVariants)}}}}},");
                    sb.Append($"{{\"type\":\"MeshRenderer\",\"fields\":{{\"sharedMaterials\":[{GrassMaterial}]}}}},");
                    sb.Append($"{{\"type\":\"PlayerWorlkPos\",\"fields\":{{\"material\":{GrassMaterial}}}}}]}}");
                    n++;
                }
        }
        for (int i = 0; i < Recipe.props.Count; i++)
        {
            if (n > 0) sb.Append(',');
            Prop(sb, $"Prop_{i + 1}", Recipe.props[i], Vector3.Zero, true, SceneLayer);
            n++;
        }
        sb.Append("]}");
    }

    /// <summary>The props to show gradually, switched off in the scene, under the root that switches them on one a frame.</summary>
    void Staged(StringBuilder sb)
    {
        sb.Append(",{\"name\":\"Staged\",\"components\":[{\"type\":\"SceneCoroutineShowRoot\"}],\"children\":[");
        for (int i = 0; i < Recipe.staged.Count; i++)
        {
            if (i > 0) sb.Append(',');
            Prop(sb, $"Staged_{i + 1}", Recipe.staged[i], Vector3.Zero, false, SceneLayer);
        }
        sb.Append("]}");
    }

    /// <summary>
    /// Each spot with its hidden scene: the props (placed in world coordinates) under the root the spot switches on, on
    /// the layer the spot's own camera draws.
    /// </summary>
    void ShowChanges(StringBuilder sb)
    {
        sb.Append(",{\"name\":\"ShowChanges\",\"children\":[");
        for (int i = 0; i < Recipe.showChanges.Count; i++)
        {
            var s = Recipe.showChanges[i];
            var at = new Vector3(s.at[0], Height(s.at[0], s.at[1]), s.at[1]);
            string name = $"ShowChange_{i + 1}";
            if (i > 0) sb.Append(',');
            sb.Append($"{{\"name\":\"{name}\",\"position\":{Floats([at.X, at.Y, at.Z])},\"components\":[");
            sb.Append($"{{\"type\":\"SceneShowChange\",\"fields\":{{\"m_root\":{{\"object\":\"ShowChanges/{name}/Hidden\"}}}}}}],");
            sb.Append("\"children\":[{\"name\":\"Hidden\",\"children\":[");
            for (int k = 0; k < s.props.Count; k++)
            {
                if (k > 0) sb.Append(',');
                Prop(sb, $"Hidden_{k + 1}", s.props[k], at, true, HiddenLayer);
            }
            sb.Append("]}]}");
        }
        sb.Append("]}");
    }

    /// <summary>A prop: the built-in cube scaled to its size, standing on the ground, placed relative to <paramref name="origin"/>.</summary>
    void Prop(StringBuilder sb, string name, MapRecipe.Prop p, Vector3 origin, bool active, int layer)
    {
        float x = p.at[0], z = p.at[1];
        var c = p.color;
        sb.Append($"{{\"name\":\"{name}\",\"layer\":{layer},");
        if (!active) sb.Append("\"active\":false,");
        sb.Append($"\"position\":{Floats([x - origin.X, Height(x, z) - origin.Y, z - origin.Z])},\"scale\":{Floats(p.size)},\"components\":[");
        sb.Append("{\"type\":\"MeshFilter\",\"fields\":{\"sharedMesh\":{\"builtin\":\"Cube\"}}},");
        sb.Append($"{{\"type\":\"MeshRenderer\",\"fields\":{{\"sharedMaterials\":[{{\"material\":\"Prop {Floats(c)}\",\"shader\":\"Legacy Shaders/Diffuse\",\"color\":{Floats(c)}}}]}}}}]}}");
    }

    static string Mesh(string name) => $"{{\"asset\":\"{DecorModelName}\",\"mesh\":\"{name}\"}}";
}
