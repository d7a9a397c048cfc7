using System.Security.Cryptography;
using System.Text;

namespace Client;

/// <summary>
/// The script package's 64-bit block cipher (16 rounds, 128-bit key) and the DES text cipher with a Base64
/// text form ("/" written as "@"). Key, round constant and pass phrase come from the build's settings.
/// </summary>
public static class EncryptUtil
{
    const int Rounds = 16;

    public static uint[] key = (uint[])ResourceSettings.Current.cipherKey.Clone();
    public static string DESKey = ResourceSettings.Current.desKey;
    public static uint delta = ResourceSettings.Current.cipherDelta;
    public static readonly Encoding encoding = new UTF8Encoding(false);
    public static BinaryReader? reader { get => ClientRun.Current.loaders.reader; set => ClientRun.Current.loaders.reader = value; }
    public static BinaryWriter? write { get => ClientRun.Current.loaders.write; set => ClientRun.Current.loaders.write = value; }

    /// <summary>Pads the stream with zeros to whole blocks and enciphers it in place; position 0 afterwards.</summary>
    public static void Encrypt(MemoryStream buffer)
    {
        long pad = (8 - buffer.Length % 8) % 8;
        if (pad > 0) { buffer.Position = buffer.Length; buffer.Write(new byte[pad]); }
        Run(buffer, 0, encipher: true);
    }

    /// <summary>
    /// Deciphers the stream in place from <paramref name="offset"/>; position <paramref name="offset"/> afterwards.
    /// One trailing byte is left as it is; 2 to 7 trailing bytes are not whole blocks and are refused before
    /// anything is changed.
    /// </summary>
    public static void Decrypt(MemoryStream buffer, int offset)
    {
        long rest = (buffer.Length - offset) % 8;
        if (offset < 0 || offset > buffer.Length || rest > 1)
            throw new EndOfStreamException($"cipher text is not whole blocks: {buffer.Length - offset} bytes from offset {offset}");
        Run(buffer, offset, encipher: false);
    }

    static readonly object gate = new();

    static void Run(MemoryStream buffer, long start, bool encipher)
    {
        lock (gate) RunLocked(buffer, start, encipher);
    }

    static void RunLocked(MemoryStream buffer, long start, bool encipher)
    {
        reader = new BinaryReader(buffer, encoding, leaveOpen: true);
        write = new BinaryWriter(buffer, encoding, leaveOpen: true);
        buffer.Position = start;
        while (buffer.Position < buffer.Length - 1)
        {
            if (encipher) EncryptHandler(); else DecryptHandler();
        }
        buffer.Position = start;
    }

    static void EncryptHandler()
    {
        uint l = reader!.ReadUInt32(), r = reader.ReadUInt32(), sum = 0;
        uint k0 = key[0], k1 = key[1], k2 = key[2], k3 = key[3];
        for (int i = 0; i < Rounds; i++)
        {
            sum += delta;
            l += ((r << 4) + k0) ^ (r + sum) ^ ((r >> 5) + k1);
            r += ((l << 4) + k2) ^ (l + sum) ^ ((l >> 5) + k3);
        }
        WriteBack(l, r);
    }

    static void DecryptHandler()
    {
        uint l = reader!.ReadUInt32(), r = reader.ReadUInt32(), sum = unchecked(delta * Rounds);
        uint k0 = key[0], k1 = key[1], k2 = key[2], k3 = key[3];
        for (int i = 0; i < Rounds; i++)
        {
            r -= ((l << 4) + k2) ^ (l + sum) ^ ((l >> 5) + k3);
            l -= ((r << 4) + k0) ^ (r + sum) ^ ((r >> 5) + k1);
            sum -= delta;
        }
        WriteBack(l, r);
    }

    static void WriteBack(uint l, uint r)
    {
        write!.BaseStream.Position -= 8;
        write.Write(l);
        write.Write(r);
    }

    public static byte[] Md5(string text) => MD5.HashData(encoding.GetBytes(text));

    public static string EncryptDES(string text)
        => Convert.ToBase64String(ProcessDES(encoding.GetBytes(text), DESKey, true)).Replace("/", "@");

    public static string DecryptDES(string text)
        => encoding.GetString(ProcessDES(Convert.FromBase64String(text.Replace("@", "/")), DESKey, false));

    public static byte[] ProcessDES(byte[] data, string pass, bool isEncrypt)
    {
        var digest = Md5(pass);
        using var des = DES.Create();
        des.Key = digest[..8];
        des.IV = digest[8..16];
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        using var t = isEncrypt ? des.CreateEncryptor() : des.CreateDecryptor();
        return t.TransformFinalBlock(data, 0, data.Length);
    }
}
