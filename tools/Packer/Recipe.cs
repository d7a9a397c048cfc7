/*
 * Reads the JSON list of bundles and plain files that make up the sample resources. Load
 * deserializes it into the small classes below and validates it before returning, so callers get
 * either a checked recipe or an exception naming the file.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tools.Packer;

/// <summary>samples/content/bundles.json: the bundles and plain files of the sample resource set.</summary>
public sealed class Recipe
{
    public int resVersion { get; set; } = 1;
    public List<BundleRecipe> bundles { get; set; } = new();
    public List<FileRecipe> files { get; set; } = new();

    public const string FileName = "content/bundles.json";

    public static Recipe Load(string samplesDir)
    {
        var path = Path.Combine(samplesDir, FileName);
        if (!File.Exists(path)) throw new FileNotFoundException("content recipe missing: " + path, path);
        try
        {
            // A file holding just the JSON value null deserializes to null and is reported as
            // empty; malformed text ends in the catch below, which adds the path.
            var r = JsonSerializer.Deserialize<Recipe>(File.ReadAllText(path), options) ?? throw new InvalidDataException(path + ": empty");
            r.Validate(path);
            return r;
        }
        catch (JsonException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
    }

    void Validate(string origin)
    {
        // Bundles and plain files share one set that ignores case, so "ui/a.kbnd" and "UI/A.kbnd"
        // clash even across the two lists.
        var paths = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var b in bundles)
        {
            // The suffix check is case-sensitive, unlike the kind check below: ".KBND" is refused.
            if (!b.path.EndsWith(".kbnd", StringComparison.Ordinal)) throw new InvalidDataException($"{origin}: bundle {b.path} must end in .kbnd");
            if (!paths.Add(b.path)) throw new InvalidDataException($"{origin}: {b.path} listed twice");
            foreach (var e in b.entries)
                if (!Enum.TryParse<Client.KbndKind>(e.kind, true, out _)) throw new InvalidDataException($"{origin}: {b.path}/{e.name}: unknown kind {e.kind}");
        }
        foreach (var f in files)
            if (!paths.Add(f.path)) throw new InvalidDataException($"{origin}: {f.path} listed twice");
    }

    /// <summary>
    /// Lets the hand-edited recipe carry comments and trailing commas, which the serializer refuses
    /// by default.
    /// </summary>
    static readonly JsonSerializerOptions options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
}

public sealed class BundleRecipe
{
    public string path { get; set; } = "";
    public List<EntryRecipe> entries { get; set; } = new();
}

public sealed class EntryRecipe
{
    public string name { get; set; } = "";
    public string kind { get; set; } = "";
    /// <summary>"file:RELATIVE", "font:sample" or "gen:GENERATOR[:ARGS]".</summary>
    public string source { get; set; } = "";
}

public sealed class FileRecipe
{
    public string path { get; set; } = "";
    public string source { get; set; } = "";
}
