/*
 * Holds typed preferences in a dictionary and mirrors them to a JSON file. The constructor fills
 * the dictionary from that file, and getters then answer from memory alone. Setters go through
 * Set, which saves the whole dictionary when a value differs; deletions save as well. Parse reads
 * the same three sections that Serialize writes, so the two must change together.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persistent key-value preferences (int, float, string) kept in one JSON file and rewritten atomically at
/// every change. A key holds one value of one type; reading it as another type gives the default.
/// An unreadable file is logged, kept aside as "&lt;file&gt;.bad", and the store starts empty.
/// </summary>
public sealed class PrefsStore
{
    public const string DefaultFileName = "prefs.json";

    enum Kind { Int, Float, String }
    /// <summary>
    /// Only the slot matching Kind carries the value; the others stay 0 or null, so the generated
    /// equality compares just type and value.
    /// </summary>
    readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    /// <summary>
    /// Held during the file write as well as the change, so files are written in the order of the
    /// changes.
    /// </summary>
    readonly object gate = new();
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public string FilePath { get; }

    public PrefsStore(string folder, string fileName = DefaultFileName)
    {
        FilePath = Path.Combine(folder, fileName);
        Load();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        // The cast loses nothing: Int is filled only from 32-bit values, in SetInt and Parse.
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        // Text is not null for this kind, since SetString turns null into "" and Parse rejects a
        // null string.
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return entries.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (entries.Remove(key)) Save();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            entries.Clear();
            Save();
        }
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // An equal value of the same type skips the disk write. Going from int 1 to float 1
            // differs in Kind, so it replaces the entry and saves. NaN equals NaN here, so storing
            // it twice writes once.
            if (entries.TryGetValue(key, out var old) && old.Equals(entry)) return;
            entries[key] = entry;
            Save();
        }
    }

    void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The entry stays in the dictionary, so the next save that succeeds writes it too,
            // because each save covers all entries.
            Log.Error($"Preferences: cannot write {FilePath}: {e.Message}; the change is kept in memory only");
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ToArray, as that flushes its buffered text into the
        // stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            foreach (var (section, kind) in Sections)
            {
                w.WriteStartObject(section);
                foreach (var (key, e) in entries)
                {
                    if (e.Kind != kind) continue;
                    switch (kind)
                    {
                        case Kind.Int: w.WriteNumber(key, e.Int); break;
                        // Round-trip text; NaN and infinities as strings (JSON has no literal for them).
                        case Kind.Float: w.WriteString(key, e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                        default: w.WriteString(key, e.Text); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The order matters when loading: if a file has "a" under both "int" and "string", the later
    /// section wins and "a" is a string.
    /// </summary>
    static readonly (string, Kind)[] Sections = { ("int", Kind.Int), ("float", Kind.Float), ("string", Kind.String) };

    /// <summary>
    /// Runs only from the constructor, before another thread can hold the store, so it takes no
    /// lock.
    /// </summary>
    void Load()
    {
        var temp = AtomicFile.TempPathFor(FilePath);
        try
        {
            // A temporary file left by a crash before its rename is an incomplete write: drop it.
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: cannot remove the stale {temp}: {e.Message}");
        }

        if (!File.Exists(FilePath)) return;
        try
        {
            Parse(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException or DecoderFallbackException)
        {
            // Parse may have added entries before it threw; clearing them avoids a half-loaded
            // store.
            entries.Clear();
            var bad = FilePath + ".bad";
            // Moving frees the path for the next save. An earlier ".bad" file is overwritten, so
            // only the latest is kept.
            try { File.Move(FilePath, bad, overwrite: true); }
            catch (Exception me) when (me is IOException or UnauthorizedAccessException) { bad = "(not kept: " + me.Message + ")"; }
            Log.Error($"Preferences file {FilePath} is unreadable ({e.Message}); kept it as {bad} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Here the content was not judged bad, so the file is left where it is.
            entries.Clear();
            Log.Error($"Preferences file {FilePath} cannot be read ({e.Message}); started with empty preferences");
        }
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var (section, kind) in Sections)
        {
            if (!root.TryGetProperty(section, out var obj)) continue;
            if (obj.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section}\" is not an object");
            foreach (var p in obj.EnumerateObject())
            {
                // A wrong JSON type, a null or an int outside 32 bits (such as 3000000000) throws,
                // and Load then rejects the whole file, not just this key. A name repeated within
                // a section keeps its last value.
                entries[p.Name] = kind switch
                {
                    Kind.Int => new Entry(kind, p.Value.GetInt32(), 0, null),
                    Kind.Float => new Entry(kind, 0, float.Parse(p.Value.GetString() ?? throw new FormatException($"float \"{p.Name}\" is null"),
                        NumberStyles.Float, CultureInfo.InvariantCulture), null),
                    _ => new Entry(kind, 0, 0, p.Value.GetString() ?? throw new FormatException($"string \"{p.Name}\" is null")),
                };
            }
        }
    }
}
