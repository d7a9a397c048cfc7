namespace Client;

/// <summary>
/// Object keys from the scripts name local files and CDN addresses: a key is accepted only as plain relative
/// segments ("a/b.jpg") whose full local path stays inside the root.
/// </summary>
public static class CloudKey
{
    public static bool IsSafe(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 512) return false;
        if (key[0] == '/' || key.Contains('\\') || key.Contains(':') || key.Contains('%')) return false;
        foreach (var c in key) if (char.IsControl(c)) return false;
        foreach (var seg in key.Split('/'))
            if (seg.Length == 0 || seg == "." || seg == ".." || seg.Trim().Length == 0) return false;
        return !Path.IsPathRooted(key);
    }

    /// <summary>The key's file under the root, or null when the key is unsafe or would leave the root.</summary>
    public static string? LocalPath(string root, string? key)
    {
        if (!IsSafe(key)) return null;
        var full = Path.GetFullPath(Path.Combine(root, key!));
        var prefix = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The key as a URL path: each segment escaped, the slashes kept.</summary>
    public static string UrlPath(string key) => string.Join('/', key.Split('/').Select(Uri.EscapeDataString));
}
