/*
 * Checks the conversions between Lua values and native data that LuaTools, CsInfoToLuaUtil and the
 * packed table format provide. Most tests need only a bare ScriptState; the one that reads
 * packaged files and logs starts a full ScriptWorld. Values are made on one side and read on the
 * other, by evaluating Lua code or through a global. The last tests cover the packed format: its
 * exact bytes, the native reader and its depth limit.
 */
using System.Text;
using Client;
using Engine;
using Scripting;

namespace Client.Tests;

public class ScriptDataTests
{
    /// <summary>
    /// Target for CreateDataFromLua, which matches Lua keys to property names. The ids list has no
    /// setter, so its elements have to be added to the existing list.
    /// </summary>
    public sealed class Record
    {
        public int level { get; set; }
        public float speed { get; set; }
        public string? name { get; set; }
        public List<int> ids { get; } = new();
    }

    [Fact]
    public void Tables_and_native_lists_convert_both_ways()
    {
        using var s = new ScriptState();
        // The null must leave a hole at index 2 and not pull the 3 forward, so positions stay
        // meaningful to scripts.
        var t = LuaTools.ArrayToLuaTable(new object?[] { "a", null, 3 });
        s.Lua.SetGlobal("t", t);
        Assert.Equal("a,nil,3", s.Eval("return tostring(t[1]) .. ',' .. tostring(t[2]) .. ',' .. tostring(t[3])"));
        Assert.Equal(0, LuaTools.ArrayToLuaTable(Array.Empty<int>()).Length);

        var mixed = (LuaTable)s.Eval("return { 'x', 7, 'y' }")!;
        // The number 7 is skipped, not turned into text. The overload below filters alike and
        // appends to the given list: "first", "x" and "y" make three.
        Assert.Equal(new[] { "x", "y" }, LuaTools.luaTableToList_string(mixed));
        var existing = new List<string> { "first" };
        Assert.Same(existing, LuaTools.GetLuaTableToList(mixed, existing));
        Assert.Equal(3, existing.Count);

        s.Lua.SetGlobal("paths", LuaTools.List_stringToLuaTable(new List<string> { "UI/A.kbnd", "UI/B.kbnd" }));
        Assert.Equal("UI/A.kbnd|UI/B.kbnd", s.Eval("return table.concat(paths, '|')"));
    }

    [Fact]
    public void Records_come_from_tables_with_integers_truncated()
    {
        using var s = new ScriptState();
        var r = LuaTools.CreateDataFromLua<Record>((LuaTable)s.Eval("return { level = -2.9, speed = 1.25, name = 'hero', ids = { 1, 2, 3.7 } }")!);
        // Truncation goes towards zero: -2.9 gives -2, where rounding down would give -3. The same
        // rule turns the 3.7 in ids into 3.
        Assert.Equal(-2, r.level);
        Assert.Equal(1.25f, r.speed);
        Assert.Equal("hero", r.name);
        Assert.Equal(new[] { 1, 2, 3 }, r.ids);

        Assert.Equal(2, LuaTools.GetFieldValue(2.9, typeof(int)));
        // A level that is absent, or is text as in the next line, raises an exception and does not
        // quietly yield a record with level 0.
        Assert.Throws<InvalidCastException>(() => LuaTools.CreateDataFromLua<Record>((LuaTable)s.Eval("return { speed = 1, ids = {} }")!));
        Assert.Throws<InvalidCastException>(() => LuaTools.CreateDataFromLua<Record>((LuaTable)s.Eval("return { level = 'x', speed = 1, ids = {} }")!));
    }

    [Fact]
    public void Scripts_read_schema_files_as_byte_strings_and_small_services()
    {
        using var w = new ScriptWorld();
        // a schema set of one empty file: the package's schema files must read
        w.StartUp(ScriptPackage.WithMain(ScriptPackage.MinimalMain, ("proto/role.pb", "\n\u0000")));
        // The content is a newline and a zero byte. A length of 2 shows that the zero byte did not
        // end the string on its way into Lua.
        Assert.Equal(2.0, w.Eval("return #LuaTools.LoadPBFile('proto/role.pb')"));
        // 4294967295 is above the signed 32-bit maximum, so the operands have to be treated as
        // unsigned for the result to be 255.
        Assert.Equal(255.0, w.Eval("return CsInfoToLuaUtil.UintAandB(4294967295, 255)"));
        string file = Path.Combine(w.F.Root, "notes", "a.txt");
        // Passing the path as a global avoids having to escape its backslashes inside Lua source.
        w.State.SetGlobal("file", file);
        w.State.DoString("CsInfoToLuaUtil.SaveStringToLocal('hello', file)");
        Assert.Equal("hello", w.Eval("return CsInfoToLuaUtil.ReadStringFromLocal(file)"));
        w.State.DoString("CsInfoToLuaUtil.ClearStringFromLocal(file)");
        // Clearing empties the file but leaves it in place; FileInfo.Length would throw if it were
        // gone.
        Assert.Equal(0, new FileInfo(file).Length);
        Assert.Equal("", w.Eval("return CsInfoToLuaUtil.ReadStringFromLocal(file .. '.missing')"));
        w.State.DoString("CsInfoToLuaUtil.ChangeFilterLogType(2)");
        Assert.Equal(LogLevel.Info, Log.MinLevel);
    }

    [Fact]
    public void Script_functions_become_module_callbacks()
    {
        using var s = new ScriptState();
        var fn = (LuaFunction)s.Eval("return function(p) got = p.moduleName .. ':' .. p.action end")!;
        // The wrapper turns the Lua function into a native delegate, called here at once. The
        // function stores its result in the global got, because the delegate's caller receives
        // nothing back.
        LuaTools.wrap_Action_ModuleParams(fn)(new ModuleParams("BagUI", ModuleParams.act_Close));
        Assert.Equal("BagUI:1", s.Eval("return got"));
    }

    [Fact]
    public void setParent_keeps_the_local_placement_or_resets_it()
    {
        using var s = new ScriptState();
        var parent = new GameObject("parent") { Layer = 8 };
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        var child = new GameObject("child");
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        LuaTools.setParent(child, parent, updateLayer: true, reset: false);
        // The local numbers are kept, not the place in the world: preserving the world position
        // under a parent at x = 10 would have made the local x -9.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(8, child.Layer);
        LuaTools.setParent(child, parent, updateLayer: false, reset: true);
        Assert.Equal(System.Numerics.Vector3.Zero, child.Transform.LocalPosition);
    }

    /// <summary>
    /// Each table has a single key, so Lua's unspecified iteration order cannot change the bytes.
    /// The first two rows pack the same table with the two writers, whose output differs.
    /// </summary>
    [Theory]
    [InlineData("return bits.packtableNoEncode({ a = 1 })", "01 01 00 00 09 01 61 01 01 08")]
    [InlineData("return bits.packtable({ a = 1 })", "01 01 3D 30 3D 30 09 01 61 01 01 08")]
    [InlineData("return bits.packtableNoEncode({ t = { true } })", "01 01 00 00 09 01 74 06 01 01 00 01 07 08")]
    public void Packed_table_fixtures(string code, string hex)
    {
        using var s = new ScriptState();
        Assert.Equal(hex, Hex(s.Eval(code)));
        // Wraps the packing call in the matching reader: "return bits.packtable({ a = 1 })"
        // becomes "return bits.unpacktable(bits.packtable({ a = 1 })).a or 1". The "or 1" serves
        // the third row, whose table has no a.
        Assert.Equal(1.0, s.Eval(code.Replace("return ", "return bits.unpack" + (code.Contains("NoEncode") ? "tableNoEncode(" : "table(")) + ").a or 1"));
    }

    /// <summary>
    /// Going through UTF-8 gives one byte per character only below 0x80, which holds for the
    /// fixtures above.
    /// </summary>
    static string Hex(object? luaString) => luaString is string str
        ? string.Join(" ", Encoding.UTF8.GetBytes(str).Select(b => b.ToString("X2")))
        : "(none)";

    [Fact]
    public void Server_value_lists_read_natively_and_a_depth_bomb_is_refused()
    {
        using var s = new ScriptState();
        // the scripts' writer makes the escaped value list the server would send
        byte[] bytes = Bytes(s, "return bits.packtable({ level = 12, name = 'hero', pos = { x = 1.5 } })");
        // The last argument says whether the input is escaped: true for packtable's output, false
        // for the unescaped bytes built by hand below. Whole numbers come back as int and
        // fractions as float.
        var map = Scripting.Bits.LuaTablePackWrap.unpackForCSharp(bytes, null, true)!;
        Assert.Equal(12, map["level"]);
        Assert.Equal("hero", map["name"]);
        Assert.Equal(1.5f, ((Dictionary<object, object>)map["pos"])["x"]);

        // 100000 nested tables: a reader without a depth limit overflows the stack and ends the process
        var bomb = new List<byte> { 1, 1, 0, 0 };
        for (int i = 0; i < 100_000; i++) bomb.AddRange(new byte[] { 1, 1, 6 });
        bomb.Add(8);
        // Refusal shows as a null result, not an exception, so callers have to check for it.
        Assert.Null(Scripting.Bits.LuaTablePackWrap.unpackForCSharp(bomb.ToArray(), null, false));
        // 20 levels are what the writer allows, and they read
        var deep = new List<byte> { 1, 1, 0, 0 };
        // Nineteen nested tables inside the root make the 20 permitted levels, and the second loop
        // closes those nineteen before the final byte.
        for (int i = 0; i < 19; i++) deep.AddRange(new byte[] { 1, 1, 6 });
        deep.AddRange(new byte[] { 1, 1, 0, 1 });
        for (int i = 0; i < 19; i++) deep.Add(7);
        deep.Add(8);
        Assert.NotNull(Scripting.Bits.LuaTablePackWrap.unpackForCSharp(deep.ToArray(), null, false));
    }

    /// <summary>The bytes of a Lua string result, taken in Lua as a list of byte values.</summary>
    static byte[] Bytes(ScriptState s, string code)
    {
        // The code carries its own return, so it is wrapped in a function to be usable as an
        // expression. Fetching byte values as numbers keeps those of 0x80 and above from being
        // altered by string conversion.
        var t = (LuaTable)s.Eval("local v = (function() " + code + " end)() local r = {} for i = 1, #v do r[i] = v:byte(i) end return r")!;
        return t.Sequence().Select(v => (byte)(double)v!).ToArray();
    }
}
