using System.Reflection;
using Engine;
using Scripting;

namespace Client;

/// <summary>Native lists, arrays and records to Lua tables and back; callbacks and schema files for the scripts.</summary>
public static class LuaTools
{
    static LuaMainState State => LuaMainState.instance ?? throw new InvalidOperationException("the Lua state does not exist");

    /// <summary>A new empty table on the script host's state.</summary>
    public static LuaTable NewLuaTable() => State.NewTable();

    /// <summary>Element i of the array at key i + 1 (a null element leaves its key absent).</summary>
    public static LuaTable ArrayToLuaTable(Array array)
    {
        var t = NewLuaTable();
        for (int i = 0; i < array.Length; i++) t[i + 1] = array.GetValue(i);
        return t;
    }

    public static LuaTable GetListToLuaTable<T>(List<T> list)
    {
        var t = NewLuaTable();
        for (int i = 0; i < list.Count; i++) t[i + 1] = list[i];
        return t;
    }

    public static LuaTable List_stringToLuaTable(List<string> list) => GetListToLuaTable(list);

    /// <summary>Every value of the table that is a <typeparamref name="T"/>, appended to the list (others skipped).</summary>
    public static List<T> GetLuaTableToList<T>(LuaTable table, List<T>? list = null)
    {
        list ??= new List<T>();
        foreach (var (_, value) in table.Pairs())
        {
            if (value is T v) list.Add(v);
            else (value as IDisposable)?.Dispose();
        }
        return list;
    }

    public static List<string> luaTableToList_string(LuaTable table) => GetLuaTableToList<string>(table);

    /// <summary>A new record whose public properties are read from the table's entries of the same names.</summary>
    public static T CreateDataFromLua<T>(LuaTable table) where T : new()
    {
        var record = new T();
        foreach (var p in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            object? v = table[p.Name];
            Type t = p.PropertyType;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (v is not LuaTable items) throw new InvalidCastException($"{typeof(T).Name}.{p.Name}: a table expected");
                var target = (System.Collections.IList)(p.GetValue(record) ?? throw new InvalidOperationException($"{typeof(T).Name}.{p.Name} is null"));
                Type element = t.GetGenericArguments()[0];
                int n = items.Length;
                for (int i = 1; i <= n; i++) target.Add(GetFieldValue(items[i], element));
                continue;
            }
            if (p.SetMethod is not { IsPublic: true }) continue;
            p.SetValue(record, GetFieldValue(v, t));
        }
        return record;
    }

    /// <summary>A Lua number for an integer field truncated toward zero, for a float field narrowed; other values unchanged.</summary>
    public static object? GetFieldValue(object? value, Type fieldType)
    {
        if (fieldType == typeof(int))
            return value is double d ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue)
                : throw new InvalidCastException("a number expected for an integer field, got " + Kind(value));
        if (fieldType == typeof(float))
            return value is double f ? (float)f : throw new InvalidCastException("a number expected for a float field, got " + Kind(value));
        return value;
    }

    static string Kind(object? v) => v == null ? "nil" : v.GetType().Name;

    public static bool IsType(object obj, Type type) => type.IsInstanceOfType(obj);

    public static Action<Module> Wrap_Action_Module(LuaFunction fn) => m => fn.Call(m);

    public static Action<ModuleParams> wrap_Action_ModuleParams(LuaFunction fn) => p => fn.Call(p);

    /// <summary>Attaches the object to the parent keeping its local placement (or resetting it).</summary>
    public static void setParent(GameObject obj, GameObject parent, bool updateLayer, bool reset)
    {
        if (updateLayer) obj.Layer = parent.Layer;
        var t = obj.Transform;
        if (reset)
        {
            t.SetParent(parent.Transform, false);
            t.LocalPosition = System.Numerics.Vector3.Zero;
            t.LocalRotation = System.Numerics.Quaternion.Identity;
            t.LocalScale = System.Numerics.Vector3.One;
            return;
        }
        var (pos, rot, scale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        t.SetParent(parent.Transform, false);
        (t.LocalPosition, t.LocalRotation, t.LocalScale) = (pos, rot, scale);
    }

    /// <summary>A file of the script package as a byte string (schema files).</summary>
    public static byte[] LoadPBFile(string path)
    {
        var loader = LuaFileLoader.Instance as CustomLuaLoader;
        return loader?.LoadPBFile(path) ?? throw new FileNotFoundException("LoadPBFile Error " + path);
    }

    public static string GetLuaWrapPath() => Directory.GetCurrentDirectory() + "/LuaCode/System/Wrap.lua";
}
