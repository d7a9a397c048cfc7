/*
 * Swaps the byte order of numbers, and splits shorts and ints into byte arrays. ByteStream passes
 * values its big-endian reader has already decoded through the ReadBigEndianTo methods, so the
 * swap yields the little-endian reading of the same stream bytes. Nothing here touches a stream or
 * keeps state.
 */
using System.Buffers.Binary;

namespace Protocol;

/// <summary>Stateless byte-order helpers: each turns a value's bytes around.</summary>
public static class BigerEndianUtil
{
    /// <summary>Reverses the array in place and returns it.</summary>
    public static byte[] ReverseBytes(byte[] bytes)
    {
        if (bytes.Length > 1) Array.Reverse(bytes);
        return bytes;
    }

    /// <summary>
    /// Stream bytes 01 02 decode big-endian to 0x0102, and the swap gives 0x0201. Swapping twice
    /// restores the value, whatever the machine's own byte order.
    /// </summary>
    public static short ReadBigEndianToShort(short value) => BinaryPrimitives.ReverseEndianness(value);
    public static ushort ReadBigEndianToUShort(short value) => BinaryPrimitives.ReverseEndianness((ushort)value);
    public static ushort ReadBigEndianToUShort(ushort value) => BinaryPrimitives.ReverseEndianness(value);
    public static int ReadBigEndianToInt(int value) => BinaryPrimitives.ReverseEndianness(value);
    public static uint ReadBigEndianToUInt(uint value) => BinaryPrimitives.ReverseEndianness(value);
    public static uint ReadBigEndianToUint(uint value) => BinaryPrimitives.ReverseEndianness(value);
    public static long ReadBigEndianToLong(long value) => BinaryPrimitives.ReverseEndianness(value);
    public static ulong ReadBigEndianToULong(ulong value) => BinaryPrimitives.ReverseEndianness(value);

    /// <summary>
    /// The swap works on the raw 32 bits, moved through an int without numeric conversion; a cast
    /// to int would drop the fraction.
    /// </summary>
    public static float ReadBigEndianToFloat(float value) =>
        BitConverter.Int32BitsToSingle(BinaryPrimitives.ReverseEndianness(BitConverter.SingleToInt32Bits(value)));

    public static double ReadBigEndianToDouble(double value) =>
        BitConverter.Int64BitsToDouble(BinaryPrimitives.ReverseEndianness(BitConverter.DoubleToInt64Bits(value)));

    /// <summary>The value's bytes, least significant first.</summary>
    public static byte[] GetBigEndianBytes(short value)
    {
        var b = new byte[2];
        // The order is fixed on every machine: 0x0102 gives 02 01.
        BinaryPrimitives.WriteInt16LittleEndian(b, value);
        return b;
    }

    /// <summary>The value's bytes, least significant first.</summary>
    public static byte[] GetBigEndianBytes(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return b;
    }
}
