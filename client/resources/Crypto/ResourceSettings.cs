using System.Text.Json;

namespace Client;

/// <summary>
/// The build's resource settings: scramble heads, the package cipher's key and round constant, the DES pass
/// phrase, the default resource base URL, the stall interval of transfers, the cap on version files and the bounds of unpacking a package. Read from "Settings/resources.json" beside the program; the tools
/// that produce the resources read the same file.
/// </summary>
public sealed class ResourceSettings
{
    public const string FileName = "Settings/resources.json";

    public byte[] assetHead { get; init; } = [];
    public byte[] varnHead { get; init; } = [];
    public uint[] cipherKey { get; init; } = [];
    public uint cipherDelta { get; init; }
    public string desKey { get; init; } = "";
    public string rootUrl { get; init; } = "";
    /// <summary>Seconds a resource transfer may go without a byte before it counts as failed.</summary>
    public double stallSeconds { get; init; } = DefaultStallSeconds;
    /// <summary>The largest version list or app record taken from the resource server, in bytes.</summary>
    public long maxListBytes { get; init; } = DefaultMaxListBytes;
    /// <summary>The largest entry of a package (script or configuration package) once unpacked, in bytes.</summary>
    public long maxEntryBytes { get; init; } = DefaultMaxEntryBytes;
    /// <summary>The most bytes one package unpacks to, all entries together.</summary>
    public long maxPackageBytes { get; init; } = DefaultMaxPackageBytes;

    public const double DefaultStallSeconds = 20;
    public const long DefaultMaxListBytes = 16L << 20;
    public const long DefaultMaxEntryBytes = 32L << 20;
    public const long DefaultMaxPackageBytes = 192L << 20;

    static ResourceSettings? current;

    /// <summary>The settings of this build, read once from the program folder.</summary>
    public static ResourceSettings Current
    {
        get => current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
        set => current = value;
    }

    public static ResourceSettings Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("resource settings missing: " + path, path);
        return Parse(File.ReadAllText(path), path);
    }

    public static ResourceSettings Parse(string json, string origin = "settings")
    {
        Raw raw;
        try { raw = JsonSerializer.Deserialize<Raw>(json) ?? throw new InvalidDataException("empty"); }
        catch (JsonException e) { throw new InvalidDataException($"{origin}: {e.Message}", e); }
        var s = new ResourceSettings
        {
            assetHead = Hex(raw.assetHead, 32, "assetHead", origin),
            varnHead = Hex(raw.varnHead, 14, "varnHead", origin),
            cipherKey = raw.cipherKey ?? [],
            cipherDelta = raw.cipherDelta,
            desKey = raw.desKey ?? "",
            rootUrl = raw.rootUrl ?? "",
            stallSeconds = raw.stallSeconds ?? DefaultStallSeconds,
            maxListBytes = raw.maxListBytes ?? DefaultMaxListBytes,
            maxEntryBytes = raw.maxEntryBytes ?? DefaultMaxEntryBytes,
            maxPackageBytes = raw.maxPackageBytes ?? DefaultMaxPackageBytes,
        };
        if (s.stallSeconds <= 0) throw new InvalidDataException($"{origin}: stallSeconds must be above 0");
        if (s.maxListBytes <= 0) throw new InvalidDataException($"{origin}: maxListBytes must be above 0");
        if (s.maxEntryBytes <= 0 || s.maxEntryBytes > int.MaxValue) throw new InvalidDataException($"{origin}: maxEntryBytes must be above 0 and below 2 GiB");
        if (s.maxPackageBytes <= 0) throw new InvalidDataException($"{origin}: maxPackageBytes must be above 0");
        if (s.cipherKey.Length != 4) throw new InvalidDataException($"{origin}: cipherKey needs 4 words");
        if (s.desKey.Length == 0) throw new InvalidDataException($"{origin}: desKey is empty");
        return s;
    }

    static byte[] Hex(string? text, int length, string field, string origin)
    {
        byte[] b;
        try { b = Convert.FromHexString(text ?? ""); }
        catch (FormatException) { throw new InvalidDataException($"{origin}: {field} is not hexadecimal"); }
        if (b.Length != length) throw new InvalidDataException($"{origin}: {field} needs {length} bytes, has {b.Length}");
        return b;
    }

    sealed class Raw
    {
        public string? assetHead { get; set; }
        public string? varnHead { get; set; }
        public uint[]? cipherKey { get; set; }
        public uint cipherDelta { get; set; }
        public string? desKey { get; set; }
        public string? rootUrl { get; set; }
        public double? stallSeconds { get; set; }
        public long? maxListBytes { get; set; }
        public long? maxEntryBytes { get; set; }
        public long? maxPackageBytes { get; set; }
    }
}
