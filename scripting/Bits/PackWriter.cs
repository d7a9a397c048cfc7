/*
 * Walks a Lua table depth first and appends each pair to one byte list as a type byte followed by
 * its data. Write puts the version in front and TypeEnd behind, Table handles the pairs and nested
 * tables, and Scalar picks the encoding through Number and String. An unsupported key or value
 * anywhere makes every level return false, so Write gives null and never a partial body. Each
 * level leaves the Lua stack as it found it.
 */
using System.Buffers.Binary;
using static Scripting.Core.LuaApi;
using T = Scripting.Bits.LuaTablePackWrap.DATATYPE;

namespace Scripting.Bits;

/// <summary>Packs a Lua table of booleans, numbers, strings and nested tables. Strings are carried byte for byte.</summary>
internal sealed class PackWriter
{
    readonly LuaState state;
    readonly IntPtr L;
    /// <summary>
    /// Shared by all nesting levels and not cleared by Write, so use a new instance for each body.
    /// </summary>
    readonly List<byte> output = new();

    public PackWriter(LuaState state, IntPtr L) { this.state = state; this.L = L; }

    /// <summary>The packed body of the table at <paramref name="idx"/>, or null when it cannot be packed.</summary>
    public byte[]? Write(int idx)
    {
        Int32(LuaTablePackWrap.packVersion);
        if (!Table(lua_absindex(L, idx), 0)) return null;
        output.Add((byte)T.TypeEnd);
        return output.ToArray();
    }

    void Int32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); output.AddRange(b.ToArray()); }

    bool Table(int idx, int depth)
    {
        // The outermost table has depth 0, so a table at depth MaxDepth is still packed and the
        // next level is refused. This also ends the walk of a table that contains itself. The two
        // slots are for the key and value of lua_next.
        if (depth > LuaTablePackWrap.MaxDepth || lua_checkstack(L, 2) == 0)
        {
            state.Log?.Invoke($"packtable - too many levels({depth})\n");
            return false;
        }
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            if (!Scalar(-2))
            {
                Report("packtable - 不支持的key值 - ", -2, depth);
                Pop(L, 2);
                return false;
            }
            if (lua_type(L, -1) == TTable)
            {
                output.Add((byte)T.TypeTable);
                // The nested call needs an absolute index, since its own pushes would shift what
                // -1 refers to.
                if (!Table(lua_absindex(L, -1), depth + 1)) { Pop(L, 2); return false; }
                output.Add((byte)T.TypeTableTail);
            }
            else if (!Scalar(-1))
            {
                Report("packtable - 不支持的value值 - ", -1, depth);
                Pop(L, 2);
                return false;
            }
            // Only the value goes; lua_next takes the key left on top to find the following pair.
            Pop(L, 1);
        }
        return true;
    }

    /// <summary>Writes a boolean, number or string; false for any other type.</summary>
    bool Scalar(int idx)
    {
        switch (lua_type(L, idx))
        {
            case TBoolean:
                output.Add((byte)T.TypeBoolean);
                output.Add(lua_toboolean(L, idx) != 0 ? (byte)1 : (byte)0);
                return true;
            case TNumber:
                Number(ToNumber(L, idx, out _));
                return true;
            case TString:
                // Reached only for real strings. lua_tolstring would turn a number into a string
                // in its stack slot, and a key changed that way would confuse lua_next.
                String(ToSpan(L, idx));
                return true;
            default:
                return false;
        }
    }

    void Number(double d)
    {
        Span<byte> b = stackalloc byte[8];
        // Whole numbers from 0 to 4294967295 take the smallest unsigned form: 200 is one byte, 300
        // is the two bytes 2C 01, 70000 takes four. Others, such as -1, 1.5, NaN and infinity,
        // fail the test and go out as doubles. The Lua subtype is therefore not kept: 3.0 is read
        // back as integer 3, and integer -1 as float -1.0.
        if (d >= 0 && d == Math.Floor(d) && d <= uint.MaxValue)
        {
            uint u = (uint)d;
            if (u <= byte.MaxValue) { output.Add((byte)T.TypeUint8); output.Add((byte)u); return; }
            if (u <= ushort.MaxValue) { output.Add((byte)T.TypeUint16); BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)u); output.AddRange(b[..2].ToArray()); return; }
            output.Add((byte)T.TypeUint32);
            BinaryPrimitives.WriteUInt32LittleEndian(b, u);
            output.AddRange(b[..4].ToArray());
            return;
        }
        output.Add((byte)T.TypeDouble);
        BinaryPrimitives.WriteDoubleLittleEndian(b, d);
        output.AddRange(b.ToArray());
    }

    void String(ReadOnlySpan<byte> s)
    {
        Span<byte> b = stackalloc byte[4];
        if (s.Length <= byte.MaxValue) { output.Add((byte)T.TypeString8); output.Add((byte)s.Length); }
        else if (s.Length < 65536) { output.Add((byte)T.TypeString16); BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)s.Length); output.AddRange(b[..2].ToArray()); }
        else { output.Add((byte)T.TypeString); BinaryPrimitives.WriteInt32LittleEndian(b, s.Length); output.AddRange(b.ToArray()); }
        output.AddRange(s.ToArray());
    }

    /// <summary>Reports an unsupported key or value through the scripts' print.</summary>
    void Report(string message, int idx, int depth)
    {
        if (lua_checkstack(L, 3) == 0)
        {
            state.Log?.Invoke($"too many levels({depth})\n");
            return;
        }
        // Made absolute before the pushes below move the top. Slot 2 of the registry holds the
        // globals table, from which print is taken. If print fails, its error message is popped,
        // so the stack is unchanged either way.
        int abs = lua_absindex(L, idx);
        lua_rawgeti(L, RegistryIndex, 2);
        RawGetField(L, -1, "print");
        Remove(L, -2);
        PushString(L, message);
        lua_pushvalue(L, abs);
        if (PCall(L, 2, 0, 0) != 0) Pop(L, 1);
    }
}
