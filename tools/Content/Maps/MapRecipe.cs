using System.Text.Json;

namespace Tools.Content.Maps;

/// <summary>
/// A map recipe (samples/maps/{name}.json): ground size and hills, the border along its edges, walls, rocks and occluders (boxes on the ground),
/// navigation areas, entrances, jump points, go-around plots, the lighting, and the scene's decoration: water pools,
/// grass meadows and props (under one level-of-detail grid), groups shown gradually and spots where a hidden scene
/// fades in. Coordinates are world x and z.
/// </summary>
public sealed class MapRecipe
{
    public string name { get; set; } = "";
    public float[] size { get; set; } = [64, 64];
    public float cell { get; set; } = 1f;
    public float agentRadius { get; set; } = 0.4f;
    public List<Hill> hills { get; set; } = new();
    public List<Block> walls { get; set; } = new();
    /// <summary>The wall or cliff standing along every edge of the map, so the map is left only through a gate.</summary>
    public Edge edge { get; set; } = new();
    public List<Block> rocks { get; set; } = new();
    /// <summary>Walls drawn as boxes that turn see-through while they hide the hero from the camera.</summary>
    public List<Block> occluders { get; set; } = new();
    public List<AreaRect> areas { get; set; } = new();
    public List<Marker> entrances { get; set; } = new();
    public List<Marker> jumps { get; set; } = new();
    /// <summary>Go-around plots ("StoryClientNpc" ids) the scene holds, one scene character each.</summary>
    public List<int> goArounds { get; set; } = new();
    public Lighting lighting { get; set; } = new();
    /// <summary>Still water mirroring what stands over it.</summary>
    public List<Pool> water { get; set; } = new();
    /// <summary>Grass patches that bend behind the hero, covering each rectangle.</summary>
    public List<Meadow> grass { get; set; } = new();
    /// <summary>Lights the grass material is given (x, y, z, strength each).</summary>
    public List<float[]> grassLights { get; set; } = new();
    /// <summary>Small drawn boxes (crates, stalls, lamps); with the grass they are switched on only in the cells near the hero.</summary>
    public List<Prop> props { get; set; } = new();
    public ItemGrid itemGrid { get; set; } = new();
    /// <summary>Props that appear one a frame after the scene has started.</summary>
    public List<Prop> staged { get; set; } = new();
    /// <summary>Spots where a hidden scene fades into view as the hero comes near.</summary>
    public List<ShowSpot> showChanges { get; set; } = new();
    /// <summary>Bundles the map's scene needs besides its own ("Map/" + name), in load order.</summary>
    public List<string> depends { get; set; } = new();

    public sealed class Hill { public float[] at { get; set; } = [0, 0]; public float radius { get; set; } = 10; public float height { get; set; } = 2; }
    /// <summary>
    /// A box from (x0, z0) to (x1, z1), standing <c>height</c> on the ground; <c>style</c> picks how it is drawn
    /// ("wall", "rock", "house" with a roof, "fence"; walls draw as "wall" and rocks as "rock" when it is left out).
    /// </summary>
    public sealed class Block
    {
        public float[] rect { get; set; } = [0, 0, 1, 1];
        public float height { get; set; } = 2;
        public string? style { get; set; }
    }
    /// <summary>The border: <c>thickness</c> inward from each edge, <c>height</c> high, drawn in <c>style</c> ("wall", "cliff", …).</summary>
    public sealed class Edge
    {
        public float height { get; set; } = 4;
        public float thickness { get; set; } = 1;
        public string style { get; set; } = "wall";
    }
    /// <summary>A pool over the rectangle, its surface <c>level</c> above the ground at its centre.</summary>
    public sealed class Pool { public float[] rect { get; set; } = [0, 0, 1, 1]; public float level { get; set; } = 0.05f; }
    public sealed class Meadow { public float[] rect { get; set; } = [0, 0, 1, 1]; }
    /// <summary>A box of <c>size</c> (x, height, z) standing on the ground at (x, z), in an RGB colour.</summary>
    public sealed class Prop
    {
        public float[] at { get; set; } = [0, 0];
        public float[] size { get; set; } = [1, 1, 1];
        public float[] color { get; set; } = [0.6f, 0.5f, 0.4f];
    }
    /// <summary>The level-of-detail grid: cell size and the cells kept on around the hero's in each direction.</summary>
    public sealed class ItemGrid { public int cell { get; set; } = 30; public int show { get; set; } = 2; }
    /// <summary>A spot at (x, z) and the props of the scene hidden there.</summary>
    public sealed class ShowSpot { public float[] at { get; set; } = [0, 0]; public List<Prop> props { get; set; } = new(); }
    public sealed class AreaRect { public float[] rect { get; set; } = [0, 0, 1, 1]; public int area { get; set; } }
    public sealed class Marker
    {
        public int id { get; set; }
        public float[] at { get; set; } = [0, 0];
        public float[]? to { get; set; }
        public float radius { get; set; } = 2;
        public int linkMapId { get; set; }
    }
    public sealed class Lighting
    {
        public int[] ambient { get; set; } = [90, 90, 100];
        public int[] sun { get; set; } = [255, 244, 220];
        public float[] sunDirection { get; set; } = [-0.4f, -1f, -0.3f];
        public int[] fog { get; set; } = [170, 190, 210];
        public float fogStart { get; set; } = 40;
        public float fogEnd { get; set; } = 160;
    }

    /// <summary>The decoration's numbers have their lengths, sizes are positive and the grid's cell too.</summary>
    static void Check(MapRecipe r, string name)
    {
        void Need(bool ok, string what) { if (!ok) throw new InvalidDataException($"map recipe {name}: {what}"); }
        static bool Rect(float[]? v) => v is { Length: 4 } && v[2] > v[0] && v[3] > v[1];
        void Props(IEnumerable<Prop> props, string kind)
        {
            foreach (var p in props)
                Need(p.at is { Length: 2 } && p.size is { Length: 3 } && p.size.All(s => s > 0) && p.color is { Length: 3 },
                    kind + " needs \"at\" [x, z], a positive \"size\" [x, y, z] and \"color\" [r, g, b]");
        }
        Need(r.water.All(w => Rect(w.rect)), "a water pool needs \"rect\" [x0, z0, x1, z1] with x1 > x0 and z1 > z0");
        Need(r.grass.All(g => Rect(g.rect)), "a grass meadow needs \"rect\" [x0, z0, x1, z1] with x1 > x0 and z1 > z0");
        Need(r.grassLights.All(l => l is { Length: 4 }) && r.grassLights.Count <= 8, "grassLights: at most 8 of [x, y, z, strength]");
        Need(r.edge != null && r.edge.height > 0 && r.edge.thickness > 0 && r.edge.thickness * 2 < Math.Min(r.size[0], r.size[1]),
            "edge needs a positive height and a thickness under half the map's size");
        Need(r.itemGrid.cell > 0 && r.itemGrid.show >= 0, "itemGrid needs a positive cell and a show of 0 or more");
        Props(r.props, "a prop");
        Props(r.staged, "a staged prop");
        foreach (var s in r.showChanges)
        {
            Need(s.at is { Length: 2 }, "a show-change spot needs \"at\" [x, z]");
            Props(s.props, "a hidden prop");
        }
    }

    static readonly JsonSerializerOptions options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="InvalidDataException">an unsafe name, a missing file or bad JSON</exception>
    public static MapRecipe Load(string samplesDir, string name)
    {
        if (name.Length == 0 || name.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '_'))
            throw new InvalidDataException("map name must be letters, digits and '_': " + name);
        var path = Path.Combine(samplesDir, "maps", name + ".json");
        if (!File.Exists(path)) throw new InvalidDataException("map recipe missing: " + path);
        MapRecipe? r;
        try { r = JsonSerializer.Deserialize<MapRecipe>(File.ReadAllBytes(path), options); }
        catch (JsonException e) { throw new InvalidDataException($"map recipe {name}: {e.Message}"); }
        if (r == null || r.size.Length != 2 || r.size[0] <= 0 || r.size[1] <= 0 || r.cell <= 0)
            throw new InvalidDataException($"map recipe {name}: needs a positive size [x, z] and cell");
        Check(r, name);
        r.name = name;
        return r;
    }
}
