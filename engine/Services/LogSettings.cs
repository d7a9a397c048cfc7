using System.Text.Json;

namespace Engine;

/// <summary>
/// The bounds of the log file from "Settings/log.json" beside the program: <c>maxFileBytes</c>, the size at which
/// "log.txt" is rotated to one previous file, and <c>maxLineChars</c>, the longest message (or stack) written whole.
/// </summary>
public sealed record LogSettings(long maxFileBytes, int maxLineChars)
{
    public const string FileName = "Settings/log.json";

    static LogSettings? current;

    /// <summary>The settings of this build, read once from the program folder.</summary>
    public static LogSettings Current
    {
        get => current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
        set => current = value;
    }

    public static LogSettings Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("log settings missing: " + path, path);
        return Parse(File.ReadAllText(path), path);
    }

    public static LogSettings Parse(string json, string origin = "settings")
    {
        Raw raw;
        try { raw = JsonSerializer.Deserialize<Raw>(json) ?? throw new InvalidDataException("empty"); }
        catch (JsonException e) { throw new InvalidDataException($"{origin}: {e.Message}", e); }
        if (raw.maxFileBytes is not > 0) throw new InvalidDataException($"{origin}: maxFileBytes must be above 0");
        if (raw.maxLineChars is not > 0) throw new InvalidDataException($"{origin}: maxLineChars must be above 0");
        return new LogSettings(raw.maxFileBytes.Value, raw.maxLineChars.Value);
    }

    sealed class Raw
    {
        public long? maxFileBytes { get; set; }
        public int? maxLineChars { get; set; }
    }
}
