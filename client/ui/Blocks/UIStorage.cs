using Engine;
using Scripting;

namespace Client;

/// <summary>One named part of a window template.</summary>
public class UIStorageItem : ICopiedWithClone
{
    public string key = "";
    public EngineObject? source;
    public string typeName = "";

    /// <summary>A window copy's item names the copy's part.</summary>
    public object CopyFor(CloneMap map) => new UIStorageItem { key = key, source = map.Remap(source), typeName = typeName };
}

/// <summary>A window's named parts, found by name instead of by path (native windows) or filled into a script table.</summary>
public class UIStorage : Component
{
    public UIStorageItem[]? items = Array.Empty<UIStorageItem>();
    public Dictionary<string, EngineObject>? dicItems;
    public bool isInit;

    protected override void Awake() => Enabled = false;

    protected override void OnDestroy()
    {
        items = null;
        dicItems = null;
    }

    void Init()
    {
        if (isInit) return;
        isInit = true;
        dicItems = new Dictionary<string, EngineObject>();
        if (items == null) return;
        foreach (var it in items)
            if (it != null && EngineObject.Alive(it.source)) dicItems[it.key ?? ""] = it.source!;
    }

    /// <summary>The part of that name, or null.</summary>
    public EngineObject? GetObject(string key)
    {
        Init();
        if (key != null && dicItems != null && dicItems.TryGetValue(key, out var o) && EngineObject.Alive(o)) return o;
        if (LogEnableVars.enableLoadLog) Log.Warning(string.Format("UIStorage not found key  {0}", key));
        return null;
    }

    /// <summary>Sets table[key] = part for every item in order (unset parts too).</summary>
    public void FillObjects(LuaTable table)
    {
        if (items == null) return;
        foreach (var it in items)
            if (it != null) table[it.key ?? ""] = EngineObject.Alive(it.source) ? it.source : null;
    }

    public static void FillTableAttr(LuaTable table, GameObject? obj)
    {
        if (obj == null) return;
        obj.GetComponent<UIStorage>()?.FillObjects(table);
    }

    /// <summary>Fills the table from the storage on its "gameObject".</summary>
    public static void FillTableAttr(LuaTable table)
    {
        if (table["gameObject"] is not GameObject go) throw new InvalidOperationException("lua脚本需要继承LuaBehaviour");
        FillTableAttr(table, go);
    }
}
