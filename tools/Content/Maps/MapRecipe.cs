using System.Text.Json;

namespace Tools.Content.Maps;

/// <summary>
/// A map recipe (samples/maps/{name}.json): ground size and hills, walls, rocks and occluders (boxes on the ground),
/// navigation areas, entrances, jump points, go-around plots and the lighting. Coordinates are world x and z.
/// </summary>
public sealed class MapRecipe
{
    public string name { get; set; } = "";
    public float[] size { get; set; } = [64, 64];
    public float cell { get; set; } = 1f;
    public float agentRadius { get; set; } = 0.4f;
    public List<Hill> hills { get; set; } = new();
    public List<Block> walls { get; set; } = new();
    public List<Block> rocks { get; set; } = new();
    /// <summary>Walls drawn as boxes that turn see-through while they hide the hero from the camera.</summary>
    public List<Block> occluders { get; set; } = new();
    public List<AreaRect> areas { get; set; } = new();
    public List<Marker> entrances { get; set; } = new();
    public List<Marker> jumps { get; set; } = new();
    /// <summary>Go-around plots ("StoryClientNpc" ids) the scene holds, one scene character each.</summary>
    public List<int> goArounds { get; set; } = new();
    public Lighting lighting { get; set; } = new();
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
        r.name = name;
        return r;
    }
}
