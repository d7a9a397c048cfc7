using System.Security.Cryptography;
using System.Text;

namespace Protocol;

/// <summary>The login record check and the RSA helpers offered to the scripts.</summary>
public static class Helps
{
    private static string? publicKeyXml;

    /// <summary>The login public key (XML key-value form); loaded from the settings file on first use.</summary>
    public static string LoginPublicKey
    {
        get => publicKeyXml ??= LoginKeySettings.Load().PublicKeyXml;
        set => publicKeyXml = value;
    }

    /// <summary>
    /// "0" for fewer than 13 apostrophe-separated fields, "1" when field 7 and "2" when field 11 has more
    /// than 20 UTF-8 bytes; otherwise the whole record enciphered by <see cref="RSAEncrypt"/>.
    /// </summary>
    public static string checkLoginData(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var fields = content.Split('\'');
        if (fields.Length < 13) return "0";
        if (Encoding.UTF8.GetByteCount(fields[7]) > 20) return "1";
        if (Encoding.UTF8.GetByteCount(fields[11]) > 20) return "2";
        return RSAEncrypt(content);
    }

    /// <summary>UTF-8 bytes enciphered with the login public key (PKCS #1 v1.5), as Base64.</summary>
    public static string RSAEncrypt(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var rsa = RSA.Create();
        rsa.FromXmlString(LoginPublicKey);
        return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(content), RSAEncryptionPadding.Pkcs1));
    }

    /// <summary>Base64 cipher text deciphered with the given private key (XML key-value form), as UTF-8 text.</summary>
    public static string RSADecrypt(string privatekey, string content)
    {
        ArgumentNullException.ThrowIfNull(privatekey);
        ArgumentNullException.ThrowIfNull(content);
        using var rsa = RSA.Create();
        rsa.FromXmlString(privatekey);
        return Encoding.UTF8.GetString(rsa.Decrypt(Convert.FromBase64String(content), RSAEncryptionPadding.Pkcs1));
    }
}
