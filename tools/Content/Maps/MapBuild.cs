using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Tools.Content.Maps;

/// <summary>
/// Everything generated from one map recipe, deterministically: the ground height field and its collision
/// triangles and model, the navigation mesh (ground cells minus walls and rocks, grown by the agent radius,
/// with the recipe's areas), the scene template, the per-map configuration and the mini-map.
/// </summary>
public sealed partial class MapBuild
{
    public const int GroundLayer = 9, SceneLayer = 10, WallLayer = 12;
    public MapRecipe Recipe { get; }
    readonly int nx, nz;

    public MapBuild(MapRecipe recipe)
    {
        Recipe = recipe;
        nx = Math.Max(1, (int)MathF.Round(recipe.size[0] / recipe.cell));
        nz = Math.Max(1, (int)MathF.Round(recipe.size[1] / recipe.cell));
    }

    /// <summary>The recipe's walls, then the border along the four edges (south, north, west, east).</summary>
    public List<MapRecipe.Block> Walls()
    {
        var e = Recipe.edge;
        float x = Recipe.size[0], z = Recipe.size[1], t = e.thickness;
        var walls = new List<MapRecipe.Block>(Recipe.walls);
        foreach (var r in new[] { new[] { 0, 0, x, t }, [0, z - t, x, z], [0, t, t, z - t], [x - t, t, x, z - t] })
            walls.Add(new MapRecipe.Block { rect = r, height = e.height, style = e.style });
        return walls;
    }

    /// <summary>Ground height at (x, z): smooth hills on a flat plane.</summary>
    public float Height(float x, float z)
    {
        float h = 0;
        foreach (var hill in Recipe.hills)
        {
            float d = Vector2.Distance(new(x, z), new(hill.at[0], hill.at[1]));
            if (d < hill.radius) h += hill.height * 0.5f * (1 + MathF.Cos(MathF.PI * d / hill.radius));
        }
        return h;
    }

    Vector3 Point(int i, int k) { float x = i * Recipe.cell, z = k * Recipe.cell; return new(x, Height(x, z), z); }

    /// <summary>Collision triangles of the ground: two per cell, facing up.</summary>
    public PhysicsMesh GroundMesh()
    {
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (int k = 0; k <= nz; k++) for (int i = 0; i <= nx; i++) verts[k * (nx + 1) + i] = Point(i, k);
        var idx = new int[nx * nz * 6];
        int o = 0;
        for (int k = 0; k < nz; k++)
            for (int i = 0; i < nx; i++)
            {
                int a = k * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                // clockwise seen from above in (x, z): the face points up
                idx[o++] = a; idx[o++] = d; idx[o++] = b;
                idx[o++] = a; idx[o++] = c; idx[o++] = d;
            }
        return new PhysicsMesh(verts, idx) { Name = "GroundMesh" };
    }

    /// <summary>The ground as a model, in tiles of 32 × 32 cells (each tile stays under 65,536 vertices).</summary>
    public byte[] GroundModel()
    {
        const int tile = 32;
        var b = new GlbBuilder();
        var material = b.Colour("Ground", new Vector4(0.42f, 0.6f, 0.32f, 1));
        for (int tz = 0; tz < nz; tz += tile)
            for (int tx = 0; tx < nx; tx += tile)
            {
                var d = new MeshData();
                for (int k = tz; k < Math.Min(tz + tile, nz); k++)
                    for (int i = tx; i < Math.Min(tx + tile, nx); i++)
                    {
                        Vector3 p00 = Point(i, k), p10 = Point(i + 1, k), p01 = Point(i, k + 1), p11 = Point(i + 1, k + 1);
                        var n = Vector3.Normalize(Vector3.Cross(p01 - p00, p10 - p00));
                        d.Quad(p01, p11, p10, p00, n);
                    }
                string name = $"Ground_{tx / tile}_{tz / tile}";
                var mesh = b.Model.CreateMesh(name);
                b.Primitive(mesh, d, material);
                b.Scene.CreateNode(name).Mesh = mesh;
            }
        DrawnBlocks(b);
        return b.ToGlb();
    }

    /// <summary>
    /// The drawn side of every wall, rock and house: a box over exactly the span its collider takes
    /// (<see cref="Span"/>), houses with a roof on top, and a bright pad on each entrance, one mesh per look.
    /// </summary>
    void DrawnBlocks(GlbBuilder b)
    {
        var looks = new Dictionary<string, MeshData>();
        MeshData Look(string name) => looks.TryGetValue(name, out var d) ? d : looks[name] = new MeshData();
        foreach (var (block, fallback) in Walls().Select(w => (w, "wall")).Concat(Recipe.rocks.Select(r => (r, "rock"))))
        {
            var r = block.rect;
            var (y0, top) = Span(block);
            var look = block.style ?? fallback;
            Look(look).Box(new Vector3(r[0], y0, r[1]), new Vector3(r[2], top, r[3]));
            if (look == "house") Roof(Look("roof"), r, top);
        }
        foreach (var m in Recipe.entrances)
        {
            float x = m.at[0], z = m.at[1], h = Height(x, z) + 0.03f, s = MathF.Max(1, m.radius * 0.8f);
            Look("gate").Quad(new(x - s, h, z + s), new(x + s, h, z + s), new(x + s, h, z - s), new(x - s, h, z - s), Vector3.UnitY);
        }
        foreach (var (name, d) in looks.OrderBy(l => l.Key, StringComparer.Ordinal))
        {
            var mesh = b.Model.CreateMesh("Block_" + name);
            b.Primitive(mesh, d, b.Colour("Block_" + name, LookColour(name)));
            b.Scene.CreateNode("Block_" + name).Mesh = mesh;
        }
    }

    static Vector4 LookColour(string look) => look switch
    {
        "wall" => new(0.56f, 0.55f, 0.58f, 1),
        "house" => new(0.86f, 0.78f, 0.62f, 1),
        "roof" => new(0.62f, 0.26f, 0.18f, 1),
        "fence" => new(0.52f, 0.37f, 0.22f, 1),
        "cliff" => new(0.4f, 0.36f, 0.3f, 1),
        "gate" => new(0.96f, 0.8f, 0.24f, 1),
        _ => new(0.46f, 0.43f, 0.39f, 1),
    };

    /// <summary>A four-sided roof over the rectangle, its ridge a third of the shorter side above the eaves.</summary>
    static void Roof(MeshData d, float[] r, float eaves)
    {
        float rise = MathF.Min(r[2] - r[0], r[3] - r[1]) / 3;
        var apex = new Vector3((r[0] + r[2]) / 2, eaves + rise, (r[1] + r[3]) / 2);
        Vector3 a = new(r[0], eaves, r[1]), b = new(r[2], eaves, r[1]), c = new(r[2], eaves, r[3]), e = new(r[0], eaves, r[3]);
        d.Triangle(b, a, apex); d.Triangle(c, b, apex); d.Triangle(e, c, apex); d.Triangle(a, e, apex);
    }

    /// <summary>The bottom and top of a block: sunk to the lowest ground under its corners, standing its height above the centre.</summary>
    public (float bottom, float top) Span(MapRecipe.Block block)
    {
        var r = block.rect;
        float cx = (r[0] + r[2]) / 2, cz = (r[1] + r[3]) / 2;
        float y0 = MathF.Min(MathF.Min(Height(r[0], r[1]), Height(r[2], r[3])), MathF.Min(Height(r[0], r[3]), Height(r[2], r[1])));
        return (y0, MathF.Max(Height(cx, cz), y0) + block.height);
    }

    bool Blocked(List<MapRecipe.Block> blocks, float x, float z)
    {
        float r = Recipe.agentRadius;
        foreach (var w in blocks)
            if (x > w.rect[0] - r && x < w.rect[2] + r && z > w.rect[1] - r && z < w.rect[3] + r) return true;
        return false;
    }

    /// <summary>Area per navigation cell (255: blocked).</summary>
    public byte[] Cells()
    {
        var cells = new byte[nx * nz];
        var blocks = Walls().Concat(Recipe.rocks).Concat(Recipe.occluders).ToList();
        for (int k = 0; k < nz; k++)
            for (int i = 0; i < nx; i++)
            {
                float x = (i + 0.5f) * Recipe.cell, z = (k + 0.5f) * Recipe.cell;
                byte a = 0;
                foreach (var ar in Recipe.areas)
                    if (x > ar.rect[0] && x < ar.rect[2] && z > ar.rect[1] && z < ar.rect[3]) a = (byte)Math.Clamp(ar.area, 0, 31);
                cells[k * nx + i] = Blocked(blocks, x, z) ? NavMeshBuilder.Blocked : a;
            }
        return cells;
    }

    public NavMeshData NavMesh() => NavMeshBuilder.FromGrid(nx, nz, Recipe.cell, Vector3.Zero, Cells(), Height, maxMerge: 6);

    /// <summary>
    /// The scene tree: lighting on the root, the ground, walls, rocks, the entrance and jump markers, the go-around holders
    /// and the decoration (<see cref="SceneParts"/>).
    /// </summary>
    public string SceneTemplate()
    {
        var sb = new StringBuilder();
        var l = Recipe.lighting;
        sb.Append("{\"name\":\"SceneRoot\",\"components\":[{\"type\":\"SceneLighting\",\"fields\":{");
        sb.Append($"\"ambientColor\":{Ints(l.ambient)},\"sunColor\":{Ints(l.sun)},\"sunDirection\":{Floats(l.sunDirection)},");
        sb.Append($"\"fogColor\":{Ints(l.fog)},\"fogStart\":{F(l.fogStart)},\"fogEnd\":{F(l.fogEnd)}}}}}],\"children\":[");
        sb.Append($"{{\"name\":\"Ground\",\"layer\":{GroundLayer},\"components\":[{{\"type\":\"MeshCollider\",\"fields\":{{\"sharedMesh\":{{\"asset\":\"GroundMesh\"}}}}}}]}}");
        Blocks(sb, "Walls", "Wall", Walls(), WallLayer);
        Blocks(sb, "Rocks", "Rock", Recipe.rocks, SceneLayer);
        Occluders(sb);
        Markers(sb, "Entrances", "Entrance", Recipe.entrances);
        Markers(sb, "JumpPoints", "Jump", Recipe.jumps);
        GoArounds(sb);
        SceneParts(sb);
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>One scene character per go-around plot: the scene's holder of that plot's runner.</summary>
    void GoArounds(StringBuilder sb)
    {
        sb.Append(",{\"name\":\"GoAround\",\"children\":[");
        for (int i = 0; i < Recipe.goArounds.Count; i++)
        {
            if (i > 0) sb.Append(',');
            int id = Recipe.goArounds[i];
            sb.Append($"{{\"name\":\"GoAround_{id}\",\"components\":[{{\"type\":\"SceneGoAroundCharacter\",\"fields\":{{\"m_animalId\":{id}}}}}]}}");
        }
        sb.Append("]}");
    }

    void Blocks(StringBuilder sb, string group, string prefix, List<MapRecipe.Block> blocks, int layer)
    {
        sb.Append($",{{\"name\":\"{group}\",\"children\":[");
        for (int i = 0; i < blocks.Count; i++)
        {
            var r = blocks[i].rect;
            float cx = (r[0] + r[2]) / 2, cz = (r[1] + r[3]) / 2;
            var (y0, top) = Span(blocks[i]);
            if (i > 0) sb.Append(',');
            sb.Append($"{{\"name\":\"{prefix}_{i + 1}\",\"layer\":{layer},\"position\":{Floats([cx, (y0 + top) / 2, cz])},");
            sb.Append($"\"components\":[{{\"type\":\"BoxCollider\",\"fields\":{{\"size\":{Floats([r[2] - r[0], top - y0, r[3] - r[1]])}}}}}]}}");
        }
        sb.Append("]}");
    }

    /// <summary>Drawn boxes (the built-in cube scaled to the block) with a trigger box and the see-through marker.</summary>
    void Occluders(StringBuilder sb)
    {
        sb.Append(",{\"name\":\"Occluders\",\"children\":[");
        for (int i = 0; i < Recipe.occluders.Count; i++)
        {
            var r = Recipe.occluders[i].rect;
            float cx = (r[0] + r[2]) / 2, cz = (r[1] + r[3]) / 2, y0 = MathF.Min(Height(r[0], r[1]), Height(r[2], r[3]));
            if (i > 0) sb.Append(',');
            sb.Append($"{{\"name\":\"Occluder_{i + 1}\",\"layer\":{SceneLayer},\"position\":{Floats([cx, y0, cz])},");
            sb.Append($"\"scale\":{Floats([r[2] - r[0], Recipe.occluders[i].height, r[3] - r[1]])},\"components\":[");
            sb.Append("{\"type\":\"MeshFilter\",\"fields\":{\"sharedMesh\":{\"builtin\":\"Cube\"}}},");
            sb.Append("{\"type\":\"MeshRenderer\",\"fields\":{\"sharedMaterials\":[{\"builtin\":\"Default-Diffuse\"}]}},");
            sb.Append("{\"type\":\"BoxCollider\",\"fields\":{\"center\":[0,0.5,0],\"isTrigger\":true}},");
            sb.Append("{\"type\":\"SceneTransparentOcclusion\"}]}");
        }
        sb.Append("]}");
    }

    void Markers(StringBuilder sb, string group, string prefix, List<MapRecipe.Marker> markers)
    {
        sb.Append($",{{\"name\":\"{group}\",\"children\":[");
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (i > 0) sb.Append(',');
            sb.Append($"{{\"name\":\"{prefix}_{m.id}\",\"position\":{Floats([m.at[0], Height(m.at[0], m.at[1]), m.at[1]])}}}");
        }
        sb.Append("]}");
    }

    /// <summary>The per-map configuration: one DB_MapConfig message, no dependencies.</summary>
    public byte[] Config()
    {
        using var ms = new MemoryStream();
        var cfg = new ConfigData.DB_MapConfig { mapName = Recipe.name };
        cfg.depend_list.AddRange(Recipe.depends);
        ProtoBuf.Serializer.Serialize(ms, cfg);
        return ms.ToArray();
    }

    /// <summary>A top-down picture: ground shaded by height and area, walls and rocks dark, markers bright.</summary>
    public byte[] MiniMap(int size = 256)
    {
        var rgba = new byte[size * size * 4];
        float sx = Recipe.size[0] / size, sz = Recipe.size[1] / size;
        var cells = Cells();
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f) * sx, z = (size - 1 - py + 0.5f) * sz;   // north (+z) at the top
                int i = Math.Clamp((int)(x / Recipe.cell), 0, nx - 1), k = Math.Clamp((int)(z / Recipe.cell), 0, nz - 1);
                byte area = cells[k * nx + i];
                float shade = 0.75f + 0.05f * Height(x, z);
                (float r, float g, float b) c = area == NavMeshBuilder.Blocked ? (0.25f, 0.22f, 0.2f)
                    : area == 0 ? (0.45f * shade, 0.65f * shade, 0.35f * shade)
                    : (0.35f + 0.1f * (area % 3), 0.45f, 0.6f + 0.1f * (area % 2));
                int o = (py * size + px) * 4;
                rgba[o] = (byte)Math.Clamp(c.r * 255, 0, 255); rgba[o + 1] = (byte)Math.Clamp(c.g * 255, 0, 255);
                rgba[o + 2] = (byte)Math.Clamp(c.b * 255, 0, 255); rgba[o + 3] = 255;
            }
        foreach (var m in Recipe.entrances.Concat(Recipe.jumps))
        {
            int cx = (int)(m.at[0] / sx), cy = size - 1 - (int)(m.at[1] / sz);
            for (int dy = -2; dy <= 2; dy++) for (int dx = -2; dx <= 2; dx++)
            {
                int x = cx + dx, y = cy + dy;
                if (x < 0 || y < 0 || x >= size || y >= size) continue;
                int o = (y * size + x) * 4;
                rgba[o] = 250; rgba[o + 1] = 220; rgba[o + 2] = 60; rgba[o + 3] = 255;
            }
        }
        return PngEncoder.Encode(size, size, rgba);
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    static string Floats(float[] v) => "[" + string.Join(",", v.Select(F)) + "]";
    static string Ints(int[] v) => "[" + string.Join(",", v) + "]";
}
