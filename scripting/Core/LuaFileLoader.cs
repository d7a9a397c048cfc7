using System.Text;

namespace Scripting;

/// <summary>
/// Serves script files to <c>require</c>, <c>dofile</c> and <see cref="LuaState.DoFile"/>.
/// The base loader reads from a folder on disk; the client installs its own subclass.
/// </summary>
public class LuaFileLoader
{
    /// <summary>Folder of the binding layer's own scripts, looked up second.</summary>
    public const string SystemFolder = "system/";

    public static LuaFileLoader? Instance { get; private set; }

    public string? RootFolder { get; set; }

    public LuaFileLoader() { Instance = this; }

    /// <summary>Forgets the installed loader (a new run).</summary>
    public static void Reset() => Instance = null;

    /// <summary>The bytes of a script, or null when there is none.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        if (RootFolder == null) return null;
        if (!fileName.EndsWith(".lua", StringComparison.Ordinal)) fileName += ".lua";
        // with its separator, so that a neighbour folder whose name begins with the root's is outside
        string root = Path.GetFullPath(RootFolder);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        foreach (var candidate in new[] { fileName, SystemFolder + fileName })
        {
            string full = Path.GetFullPath(Path.Combine(root, candidate));
            if (!full.StartsWith(root, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return File.ReadAllBytes(full);
        }
        return null;
    }

    /// <summary>The message shown when a script is missing.</summary>
    public virtual string FindFileError(string fileName) => "cannot find script " + fileName;

    internal static byte[]? Read(string name) => Instance?.ReadFile(name) is { } code ? SkipFirstLine(code) : null;

    /// <summary>
    /// As the stock file loader reads a script: a UTF-8 byte-order mark is dropped, and so is a first line that
    /// starts with '#' (its line break stays, so line numbers are unchanged).
    /// </summary>
    internal static byte[] SkipFirstLine(byte[] code)
    {
        int start = code.Length >= 3 && code[0] == 0xEF && code[1] == 0xBB && code[2] == 0xBF ? 3 : 0;
        if (code.Length > start && code[start] == '#')
        {
            int nl = Array.IndexOf(code, (byte)'\n', start);
            start = nl < 0 ? code.Length : nl;
        }
        return start == 0 ? code : code[start..];
    }

    internal static string Missing(string name) => Instance?.FindFileError(name) ?? "no script loader for " + name;

    internal static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
