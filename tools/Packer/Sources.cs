/*
 * Resolves each source text of a recipe to bytes, which the packer puts into bundles or stores as
 * files. `Get` answers from a cache keyed by the whole text and otherwise has `Make` split off the
 * scheme, which reads a sample file, fetches the font face or hands the remaining parts to
 * `Generate`. Map generators also share one `MapBuild` per map name, so both caches live as long
 * as the instance. Malformed or unknown text throws instead of yielding empty data.
 */
using System.Globalization;
using System.Numerics;
using Tools.Content;
using Tools.Content.Maps;

namespace Tools.Packer;

/// <summary>Turns a recipe source text into bytes: a sample file, the sample font, or generated art.</summary>
public sealed class Sources(string samplesDir)
{
    readonly Dictionary<string, byte[]> cache = new();
    /// <summary>
    /// Separate from the byte cache because "gen:map-scene:x" and "gen:map-navmesh:x" are different
    /// keys there, yet both need the build of map "x".
    /// </summary>
    readonly Dictionary<string, MapBuild> maps = new();

    /// <summary>
    /// A repeated source returns the same array instance, so changing the result in place would
    /// alter what later callers get. A source that throws leaves no cache entry.
    /// </summary>
    public byte[] Get(string source)
    {
        if (cache.TryGetValue(source, out var b)) return b;
        return cache[source] = Make(source);
    }

    byte[] Make(string source)
    {
        // Only the first colon splits: "gen:swatch:1,2,3,4" gives scheme "gen" and rest
        // "swatch:1,2,3,4", while "font" alone gives an empty rest.
        int colon = source.IndexOf(':');
        string scheme = colon < 0 ? source : source[..colon], rest = colon < 0 ? "" : source[(colon + 1)..];
        switch (scheme)
        {
            case "file":
                var full = Path.GetFullPath(Path.Combine(samplesDir, rest));
                // `GetFullPath` has already resolved any ".." parts, and the added separator stops
                // a sibling such as "samples2" from matching "samples".
                if (!full.StartsWith(Path.GetFullPath(samplesDir) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    throw new InvalidDataException("source outside the samples folder: " + source);
                if (!File.Exists(full)) throw new FileNotFoundException("source missing: " + full, full);
                return File.ReadAllBytes(full);
            case "font":
                return Fonts.SampleFace(samplesDir);
            case "gen":
                return Generate(rest.Split(':'));
            default:
                throw new InvalidDataException("unknown source: " + source);
        }
    }

    MapBuild Map(string name)
    {
        if (!maps.TryGetValue(name, out var m)) maps[name] = m = new MapBuild(MapRecipe.Load(samplesDir, name));
        return m;
    }

    /// <summary>
    /// Colons separate arguments and commas separate the numbers within one. A missing argument
    /// fails on the array index; surplus ones are ignored.
    /// </summary>
    byte[] Generate(string[] a) => a[0] switch
    {
        "map-scene" => System.Text.Encoding.UTF8.GetBytes(Map(a[1]).SceneTemplate()),
        "map-collision" => Map(a[1]).GroundMesh().ToBytes(),
        "map-navmesh" => Map(a[1]).NavMesh().ToBytes(),
        "map-ground" => Map(a[1]).GroundModel(),
        "map-minimap" => Map(a[1]).MiniMap(),
        "map-decor" => Map(a[1]).DecorModel(),
        "map-config" => Map(a[1]).Config(),
        "ground" => Meshes.Ground(),
        "ground-texture" => Textures.Ground(),
        "loading-bg" => Textures.LoadingBackground(512, 288, Rgb(a[1]), Rgb(a[2])),
        "swatch" => Textures.Swatch(32, Rgba(a[1])),
        "face-atlas" => FaceAtlas.Png(),
        "icon-atlas" => IconAtlas.Png(I(a[1])[0]),
        "box" => Meshes.Box(a[1], Colour(a[2]), V3(a[3])),
        "pyramid" => Meshes.Pyramid(a[1], Colour(a[2]), F(a[3])[0], F(a[3])[1]),
        "cylinder" => Meshes.Cylinder(a[1], Colour(a[2]), F(a[3])[0], F(a[3])[1]),
        "guide" => Meshes.Guide(a[1], Colour(a[2]), a[3]),
        "figure" => Figure.Model(Colour(a[1]), a.Length > 2 ? F(a[2])[0] : 1f),
        "sword" => Props.Sword(Colour(a[1])),
        "wings" => Props.Wings(Colour(a[1])),
        "mount" => Props.Mount(Colour(a[1])),
        "hair" => Props.Hair(Colour(a[1])),
        "hat" => Props.Hat(Colour(a[1])),
        "hit" => Sounds.Hit(),
        "step" => Sounds.Step(),
        "swing" => Sounds.Swing(),
        "music" => Sounds.Music(),
        "clip" => Figure.Clip(a[1]),
        "click" => Sounds.Click(),
        "chime" => Sounds.Chime(),
        _ => throw new InvalidDataException("unknown generator: " + string.Join(":", a)),
    };

    /// <summary>
    /// Invariant culture keeps "0.5" the same number on every machine, whatever its decimal sign.
    /// </summary>
    static float[] F(string s) => s.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
    static int[] I(string s) => s.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
    static (int, int, int) Rgb(string s) { var v = I(s); return (v[0], v[1], v[2]); }
    static (int, int, int, int) Rgba(string s) { var v = I(s); return (v[0], v[1], v[2], v[3]); }
    static Vector3 V3(string s) { var v = F(s); return new(v[0], v[1], v[2]); }
    /// <summary>
    /// Alpha is optional here, unlike in `Rgba`: "1,0,0" becomes (1, 0, 0, 1).
    /// </summary>
    static Vector4 Colour(string s) { var v = F(s); return new(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1); }
}
