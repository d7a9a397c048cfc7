/*
 * Turns a packed byte stream back into Lua values, setting each key and value pair in the table
 * that the caller left on top of the stack. ReadTable loops over the pairs, has Scalar push
 * booleans, numbers and strings, and calls itself for nested tables. All levels share one reader,
 * so the parent goes on where the nested call stopped. When ReadTable returns, true or false, the
 * same table is on top again, with the pairs set before a failure still in it.
 */
using System.Buffers.Binary;
using static Scripting.Core.LuaApi;
using T = Scripting.Bits.LuaTablePackWrap.DATATYPE;

namespace Scripting.Bits;

/// <summary>Reads packed entries into the Lua table on top of the stack.</summary>
internal sealed class PackLuaReader
{
    readonly LuaState state;
    readonly IntPtr L;
    readonly PackReader r;

    public PackLuaReader(LuaState state, IntPtr L, PackReader reader) { this.state = state; this.L = L; r = reader; }

    /// <summary>False when the data cannot be read (nil for the script); structural errors throw script errors.</summary>
    public bool ReadTable(int depth)
    {
        if (depth > LuaTablePackWrap.MaxDepth || lua_checkstack(L, 4) == 0)
        {
            state.Log?.Invoke($"unpacktable - too many levels({depth})\n");
            return false;
        }
        while (true)
        {
            if (r.AtEnd) throw new ScriptError("error :: con't read DATATYPE : TypeEnd!");
            byte type = r.Byte();
            if (type == (byte)T.TypeTableTail) return true;
            if (type == (byte)T.TypeEnd)
            {
                if (!r.AtEnd) throw new ScriptError("error :: bytes read TypeEnd, but bytes read all!");
                return true;
            }
            if (!Scalar(type)) return false; // the key
            if (type == (byte)T.TypeDouble && double.IsNaN(ToNumber(L, -1, out _))) { Pop(L, 1); return false; } // not a valid Lua key
            byte vtype = r.Byte();
            if (vtype == (byte)T.TypeTable)
            {
                // The key is copied because lua_rawget consumes it while lua_rawset below still
                // needs it. A table already stored under the key is filled further, not replaced:
                // reading {a={y=2}} into {a={x=1}} leaves both x and y in a.
                lua_pushvalue(L, -1);
                if (lua_rawget(L, -3) != TTable)
                {
                    Pop(L, 1);
                    NewTable(L);
                }
                if (!ReadTable(depth + 1)) { Pop(L, 2); return false; }
            }
            else if (!Scalar(vtype)) { Pop(L, 1); return false; }
            lua_rawset(L, -3);
        }
    }

    bool Scalar(byte type)
    {
        switch ((T)type)
        {
            case T.TypeBoolean: lua_pushboolean(L, r.Byte() != 0 ? 1 : 0); return true;
            case T.TypeUint8: lua_pushinteger(L, r.Byte()); return true;
            case T.TypeUint16: lua_pushinteger(L, r.UInt16()); return true;
            // Widened to a 64-bit Lua integer, so 4294967295 stays positive, whereas
            // unpackForCSharp casts it to int and gets -1.
            case T.TypeUint32: lua_pushinteger(L, r.UInt32()); return true;
            case T.TypeDouble: lua_pushnumber(L, r.Double()); return true;
            case T.TypeString8: PushBytes(L, r.Bytes(r.Byte())); return true;
            case T.TypeString16: PushBytes(L, r.Bytes(r.UInt16())); return true;
            case T.TypeString:
                int n = BinaryPrimitives.ReadInt32LittleEndian(r.Bytes(4));
                PushBytes(L, r.Bytes(n));
                return true;
            default: return false;
        }
    }
}
