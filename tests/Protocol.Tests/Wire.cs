/*
 * Converts between hex text and bytes and runs ProtoCodec on top, so tests can state and compare
 * payloads as text.
 */
using Protocol;

namespace Protocol.Tests;

/// <summary>Hex helpers for payload fixtures ("0D 00 00 80 3F", spaces optional).</summary>
internal static class Wire
{
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static string Hex(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2")));

    public static string Hex(object message) => Hex(ProtoCodec.Encode(message));

    /// <summary>
    /// Turns "0d0000" into "0D 00 00", so fixtures with other spacing or case compare equal.
    /// </summary>
    public static string Norm(string hex) => Hex(Bytes(hex));

    public static T Decode<T>(string hex) => ProtoCodec.Decode<T>(Bytes(hex));

    public static T With<T>(Action<T> set) where T : new()
    {
        var m = new T();
        set(m);
        return m;
    }
}
