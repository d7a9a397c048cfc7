using System.Buffers.Binary;
using System.Text;
using T = Scripting.Bits.LuaTablePackWrap.DATATYPE;

namespace Scripting.Bits;

public static partial class LuaTablePackWrap
{
    sealed class TooDeep : Exception { }

    /// <summary>
    /// Reads a packed value list (the server's) into a map: bools, 32-bit integers, 32-bit floats, texts and
    /// nested maps. The first value of a repeated key stays. Returns null for empty or unreadable data, and
    /// for data nested deeper than the writers allow.
    /// </summary>
    public static Dictionary<object, object>? unpackForCSharp(byte[]? bytes, Dictionary<object, object>? table, bool needEncode)
    {
        if (bytes == null || bytes.Length == 0) return null;
        table ??= new Dictionary<object, object>();
        try
        {
            byte[] body = needEncode ? PackEscape.Unescape(bytes) : bytes;
            var r = new PackReader(body);
            r.Bytes(4);
            return Entries(r, table, 0) ? table : null;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or TooDeep)
        {
            return null;
        }
    }

    static bool Entries(PackReader r, Dictionary<object, object> map, int depth)
    {
        if (depth > MaxDepth) throw new TooDeep();
        while (!r.AtEnd)
        {
            byte type = r.Byte();
            if (type == (byte)T.TypeTableTail || type == (byte)T.TypeEnd) return true;
            if (Scalar(r, type) is not { } key) return false;
            byte vtype = r.Byte();
            if (vtype == (byte)T.TypeTable)
            {
                var nested = new Dictionary<object, object>();
                map[key] = nested;
                Entries(r, nested, depth + 1); // a failure inside stays inside
                continue;
            }
            if (Scalar(r, vtype) is not { } value) return false;
            map.TryAdd(key, value);
        }
        return true;
    }

    static object? Scalar(PackReader r, byte type) => (T)type switch
    {
        T.TypeBoolean => r.Byte() != 0,
        T.TypeUint8 => (int)r.Byte(),
        T.TypeUint16 => (int)r.UInt16(),
        T.TypeUint32 => unchecked((int)r.UInt32()),
        T.TypeDouble => (float)r.Double(),
        T.TypeString8 => Encoding.UTF8.GetString(r.Bytes(r.Byte())),
        T.TypeString16 => Encoding.UTF8.GetString(r.Bytes(r.UInt16())),
        T.TypeString => Encoding.UTF8.GetString(r.Bytes(BinaryPrimitives.ReadInt32LittleEndian(r.Bytes(4)))),
        _ => null,
    };
}
