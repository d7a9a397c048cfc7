using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary><c>pb.conv</c> (the wire conversions of single integers and floats) and <c>pb.io</c> (whole-file reads and writes).</summary>
internal static unsafe class PbModules
{
    public static void Open(LuaState s, PbContext lib)
    {
        IntPtr L = s.Handle;
        NewTable(L);
        // decode_int32 and decode_uint32 are the very functions encode_int32 and encode_uint32
        Conv(s, lib, "encode_int32", v => (int)v, unsigned: true, alias: "decode_int32");
        Conv(s, lib, "encode_uint32", v => (uint)v, unsigned: true, alias: "decode_uint32");
        Conv(s, lib, "encode_sint32", v => (uint)(((int)v << 1) ^ ((int)v >> 31)), unsigned: true);
        Conv(s, lib, "decode_sint32", v => (int)((uint)v >> 1) ^ -(int)((uint)v & 1), unsigned: false);
        Conv(s, lib, "encode_sint64", v => (v << 1) ^ (v >> 63), unsigned: true);
        Conv(s, lib, "decode_sint64", v => (long)((ulong)v >> 1) ^ -(v & 1), unsigned: false);
        s.SetFunction("encode_float", l =>
        {
            PbValues.PushInteger(l, lib.State, BitConverter.SingleToUInt32Bits((float)Number(l, "encode_float")), unsigned: true);
            return 1;
        }, context: "pb.conv.encode_float");
        s.SetFunction("decode_float", l => { lua_pushnumber(l, BitConverter.UInt32BitsToSingle((uint)Integer(l, "decode_float"))); return 1; }, context: "pb.conv.decode_float");
        s.SetFunction("encode_double", l =>
        {
            PbValues.PushInteger(l, lib.State, BitConverter.DoubleToInt64Bits(Number(l, "encode_double")), unsigned: true);
            return 1;
        }, context: "pb.conv.encode_double");
        s.SetFunction("decode_double", l => { lua_pushnumber(l, BitConverter.Int64BitsToDouble(Integer(l, "decode_double"))); return 1; }, context: "pb.conv.decode_double");
        LibraryTable.Publish(s, "pb.conv", null);
        Pop(L, 1);

        NewTable(L);
        s.SetFunction("read", l =>
        {
            string? name = lua_type(l, 1) > TNil ? ToStr(l, 1) : null;
            try
            {
                if (name == null)
                {
                    using var stdin = Console.OpenStandardInput();
                    using var ms = new MemoryStream();
                    stdin.CopyTo(ms);
                    PushBytes(l, ms.ToArray());
                }
                else PushBytes(l, File.ReadAllBytes(name));
                return 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return FileFailure(l, name ?? "stdin", e);
            }
        }, context: "pb.io.read");
        s.SetFunction("write", l =>
        {
            using var stdout = Console.OpenStandardOutput();
            for (int i = 1; i <= lua_gettop(l); i++) stdout.Write(PbContext.Data(l, i, "write"));
            lua_settop(l, Math.Max(lua_gettop(l), 1));
            return 1;
        }, context: "pb.io.write");
        s.SetFunction("dump", l =>
        {
            string name = ToStr(l, 1) ?? throw new LibraryError("bad argument #1 to 'dump' (string expected, got " + LuaState.TypeName(lua_type(l, 1)) + ")");
            try
            {
                using var f = File.Create(name);
                for (int i = 2; i <= lua_gettop(l); i++) f.Write(PbContext.Data(l, i, "dump"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return FileFailure(l, name, e);
            }
            return 1;
        }, context: "pb.io.dump");
        LibraryTable.Publish(s, "pb.io", null);
        Pop(L, 1);
    }

    /// <summary>C's failure triple: nil, "NAME: strerror", errno.</summary>
    public static int FileFailure(IntPtr L, string name, Exception e)
    {
        var (text, errno) = e switch
        {
            FileNotFoundException or DirectoryNotFoundException => ("No such file or directory", 2),
            UnauthorizedAccessException when Directory.Exists(name) => ("Is a directory", 21),
            UnauthorizedAccessException => ("Permission denied", 13),
            _ => ("Input/output error", 5),
        };
        lua_settop(L, 0);
        lua_pushnil(L);
        PushString(L, name + ": " + text);
        lua_pushinteger(L, errno);
        return 3;
    }

    static void Conv(LuaState s, PbContext lib, string name, Func<long, long> f, bool unsigned, string? alias = null)
    {
        s.SetFunction(name, l =>
        {
            PbValues.PushInteger(l, lib.State, f(Integer(l, name)), unsigned);
            return 1;
        }, context: "pb.conv." + name);
        if (alias == null) return;
        RawGetField(s.Handle, -1, name);
        RawSetField(s.Handle, -2, alias);
    }

    static long Integer(IntPtr L, string fn)
    {
        int t = lua_type(L, 1);
        if (t != TNumber && t != TString) throw new LibraryError($"bad argument #1 to '{fn}' (number/string expected, got {LuaState.TypeName(t)})");
        if (!PbValues.TryInteger(L, 1, out ulong u)) throw new LibraryError($"integer format error: '{ToStr(L, 1)}'");
        return unchecked((long)u);
    }

    static double Number(IntPtr L, string fn)
    {
        int t = lua_type(L, 1);
        if (!PbValues.TryNumber(L, 1, out double d)) throw new LibraryError($"bad argument #1 to '{fn}' (number expected, got {LuaState.TypeName(t)})");
        return d;
    }
}
