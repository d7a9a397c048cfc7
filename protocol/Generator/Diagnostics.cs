using System.Text.RegularExpressions;

namespace ProtoGen;

/// <summary>Errors of the generator's own checks, located by searching the field or message in its file.</summary>
public sealed class Diagnostics(string protoDir)
{
    private readonly Dictionary<string, string[]> lines = new();
    public int ErrorCount { get; private set; }

    public static string Format(string dir, string file, int line, int col, bool error, string message)
    {
        var path = Path.IsPathRooted(file) ? file : Path.Combine(dir, file);
        return $"{path}({Math.Max(line, 1)},{Math.Max(col, 1)}): {(error ? "error" : "warning")} PROTOGEN: {message}";
    }

    /// <summary>Reports an error at the first line of <paramref name="file"/> matching <paramref name="pattern"/>.</summary>
    public void Error(string file, string pattern, string message)
    {
        ErrorCount++;
        if (!lines.TryGetValue(file, out var text))
        {
            var path = Path.Combine(protoDir, file);
            text = File.Exists(path) ? File.ReadAllLines(path) : [];
            lines[file] = text;
        }
        int at = 0;
        var re = new Regex(pattern);
        for (int i = 0; i < text.Length; i++)
            if (re.IsMatch(text[i])) { at = i + 1; break; }
        Console.Error.WriteLine(Format(protoDir, file, at, 1, true, message));
    }
}
