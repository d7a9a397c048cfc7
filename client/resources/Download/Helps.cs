using System.Security.Cryptography;
using Engine;

namespace Client;

/// <summary>
/// File MD5, texture alpha and case-exact existence checks; the login record check and the RSA helpers of the protocol
/// layer's <see cref="Protocol.Helps"/> under the same name, as the scripts know them all from one class.
/// </summary>
public static class Helps
{
    /// <inheritdoc cref="Protocol.Helps.checkLoginData"/>
    public static string checkLoginData(string content) => Protocol.Helps.checkLoginData(content);

    /// <inheritdoc cref="Protocol.Helps.RSAEncrypt"/>
    public static string RSAEncrypt(string content) => Protocol.Helps.RSAEncrypt(content);

    /// <inheritdoc cref="Protocol.Helps.RSADecrypt"/>
    public static string RSADecrypt(string privatekey, string content) => Protocol.Helps.RSADecrypt(privatekey, content);

    /// <summary>A shared hasher for callers on the main thread (<see cref="GetFileMD5"/> does not use it).</summary>
    public static readonly MD5 md5Provider = MD5.Create();
    public const string md5Null = "[null]";

    /// <summary>Upper-case hexadecimal MD5 of a file's bytes; "[null]" when the file does not exist. Safe on any thread.</summary>
    public static string GetFileMD5(string path)
    {
        if (!File.Exists(path)) return md5Null;
        try
        {
            using var fs = File.OpenRead(path);
            return Convert.ToHexString(MD5.HashData(fs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GetFileMD5 " + path + ": " + e.Message);
            return md5Null;
        }
    }

    public static bool ContainerAlpha(TextureAsset? texture)
    {
        if (texture == null) return false;
        var rgba = texture.Rgba;
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return true;
        return false;
    }

    /// <summary>True when a file exists at <paramref name="checkUrl"/> with exactly that letter case.</summary>
    public static bool RealExists(string checkUrl)
    {
        // "file://" before an absolute path: the path keeps its leading "/".
        var path = checkUrl.StartsWith("file://", StringComparison.Ordinal) ? checkUrl["file://".Length..] : checkUrl;
        if (!File.Exists(path)) return false;
        var dir = Path.GetDirectoryName(path);
        var name = Path.GetFileName(path);
        var match = Directory.EnumerateFiles(string.IsNullOrEmpty(dir) ? "." : dir, name, new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive })
            .FirstOrDefault()?.Replace('\\', '/');
        if (match == path.Replace('\\', '/')) return true;
        Log.Error(string.Format("路径大小写拼写错误：{0}，真实路径：{1}", path, match));
        return false;
    }
}
