/*
 * Tests the login record, a string of fields separated by apostrophes, from validation to
 * encryption. Helps.checkLoginData returns a one-digit code for a refused record and Base64 cipher
 * text for an accepted one, so the tests tell them apart by value and length. The public key is
 * static state in Helps; the round trip swaps in a key pair of its own and must put the old key
 * back. The last theory covers loading the key settings.
 */
using System.Security.Cryptography;
using System.Text;

namespace Protocol.Tests;

public class LoginRecordTests
{
    /// <summary>
    /// Fields count from 0, so f7 is the eighth and f11 the twelfth; the rest stay empty.
    /// </summary>
    private static string Record(int fields, string f7 = "", string f11 = "") =>
        string.Join("'", Enumerable.Range(0, fields).Select(i => i == 7 ? f7 : i == 11 ? f11 : ""));

    /// <summary>
    /// Twelve fields are too few and give "0". Length is measured in UTF-8 bytes, and 21 is too
    /// long. With both fields too long the answer is "1", so field 7 is checked before field 11.
    /// </summary>
    [Theory]
    [InlineData(12, "", "", "0")]
    [InlineData(13, "123456789012345678901", "", "1")]
    [InlineData(13, "七个中文字符串", "", "1")]                      // 7 characters, 21 UTF-8 bytes
    [InlineData(13, "", "123456789012345678901", "2")]
    [InlineData(13, "123456789012345678901", "123456789012345678901", "1")]
    public void Refusals(int fields, string f7, string f11, string expected)
    {
        Assert.Equal(expected, Helps.checkLoginData(Record(fields, f7, f11)));
    }

    [Fact]
    public void Accepted_record_is_enciphered_with_the_settings_key()
    {
        // The build's key from protocol.settings.json: 1024 bits, so 128 cipher bytes, 172 Base64 characters.
        var key = LoginKeySettings.Load().PublicKeyXml;
        Assert.Contains("<Modulus>", key);
        using (var rsa = RSA.Create()) { rsa.FromXmlString(key); Assert.Equal(1024, rsa.KeySize); }
        var a = Helps.checkLoginData(Record(13, "12345678901234567890", "x"));
        Assert.Equal(172, a.Length);
    }

    [Fact]
    public void Enciphering_is_randomised_and_deciphers_with_the_private_key()
    {
        using var rsa = RSA.Create(1024);
        var saved = Helps.LoginPublicKey;
        Helps.LoginPublicKey = rsa.ToXmlString(false);
        try
        {
            // A fourteenth field is accepted, and the decryption below shows that it is enciphered
            // along with the others.
            var record = Record(13, "user", "zone") + "'extra";
            var one = Helps.checkLoginData(record);
            var two = Helps.checkLoginData(record);
            Assert.NotEqual(one, two);
            Assert.Equal((172, 172), (one.Length, two.Length));
            var priv = rsa.ToXmlString(true);
            Assert.Equal(record, Helps.RSADecrypt(priv, one));
            Assert.Equal(record, Helps.RSADecrypt(priv, two));
            // With a 128-byte key, PKCS#1 v1.5 padding leaves room for 117 bytes, so 118 cannot
            // fit.
            Assert.ThrowsAny<CryptographicException>(() => Helps.RSAEncrypt(new string('a', 118)));
            Assert.Throws<FormatException>(() => Helps.RSADecrypt(priv, "not base64!"));
            Assert.ThrowsAny<CryptographicException>(() => Helps.RSADecrypt(priv, Convert.ToBase64String(new byte[128])));
        }
        finally
        {
            Helps.LoginPublicKey = saved;
        }
    }

    /// <summary>
    /// A missing property and an explicit null must end in the same exception, which names the
    /// property to fill in.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"loginPublicKeyPieces\": null}")]
    public void Settings_file_without_key_is_a_clear_error(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), $"protocol-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json, Encoding.UTF8);
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => LoginKeySettings.Load(path));
            Assert.Contains("loginPublicKeyPieces", e.Message);
            Assert.Throws<InvalidOperationException>(() => LoginKeySettings.Load(path + ".missing"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
