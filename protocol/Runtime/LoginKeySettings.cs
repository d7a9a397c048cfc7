using System.Text.Json;

namespace Protocol;

/// <summary>
/// The login public key, read from "protocol.settings.json" beside the program (the build's value is in
/// protocol/settings/). Its five pieces are joined, each followed by a line break.
/// </summary>
public sealed class LoginKeySettings
{
    public const string FileName = "protocol.settings.json";

    public string[] loginPublicKeyPieces { get; set; } = [];

    public string PublicKeyXml => string.Concat(loginPublicKeyPieces.Select(p => p + "\n"));

    public static LoginKeySettings Load(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, FileName);
        LoginKeySettings? s;
        try
        {
            s = JsonSerializer.Deserialize<LoginKeySettings>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"cannot read the protocol settings file {path}: {e.Message}", e);
        }
        if (s == null || s.loginPublicKeyPieces == null || s.loginPublicKeyPieces.Length == 0)
            throw new InvalidOperationException($"the protocol settings file {path} has no loginPublicKeyPieces");
        return s;
    }
}
