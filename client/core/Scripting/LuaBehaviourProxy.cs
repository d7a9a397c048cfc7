using Engine;
using Scripting;

namespace Client;

/// <summary>Ties a scene object to a script object of a named script class and forwards its life events.</summary>
public class LuaBehaviourProxy : Component
{
    public LuaFunction? fnStart, fnEnable, fnDisable, fnDestroy;
    public string luaClass = "";
    /// <summary>Not copied: a copy of a template makes its own script object.</summary>
    [NonSerialized] public bool isInit;
    LuaTable? _luaObj;
    /// <summary>The script object was given to this proxy (a copy only holds its template's until it starts).</summary>
    bool owned;

    /// <summary>The script object (after <see cref="Init"/>).</summary>
    public LuaTable? luaObj
    {
        get { Init(); return _luaObj; }
        set => _luaObj = value;
    }

    /// <summary>Lets the scripts' "AddLuaComponent" make the script object; returns the component it attached.</summary>
    public static LuaBehaviourProxy? CreateLuaProxy(GameObject obj, string luaClassName)
    {
        var fn = LuaPort.GetPoolLuaFun(LuaPort.call_addLuaComponet);
        if (LuaRef.IsPresent(fn))
            foreach (var r in fn!.Invoke(obj, luaClassName)) (r as IDisposable)?.Dispose();
        return obj.GetComponent<LuaBehaviourProxy>();
    }

    /// <summary>The object's proxy (added when it has none) holding the script object and its class name.</summary>
    public static LuaBehaviourProxy AddLuaBehavior(GameObject obj, LuaTable luaobj)
    {
        var proxy = obj.GetComponent<LuaBehaviourProxy>() ?? obj.AddComponent<LuaBehaviourProxy>();
        if (!ReferenceEquals(proxy._luaObj, luaobj) && proxy.owned) proxy._luaObj?.Dispose();
        proxy._luaObj = luaobj;
        proxy.owned = true;
        var name = luaobj.State is LuaMainState main ? main.GetField(luaobj, "__cname") : luaobj["__cname"];
        proxy.luaClass = LuaConfigHelp.ToText(name);
        (name as IDisposable)?.Dispose();
        return proxy;
    }

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        if (!owned) _luaObj = null;   // copied from a template: that object is the template's
        if (!string.IsNullOrEmpty(luaClass)) CreateLuaProxy(GameObject, luaClass);
    }

    protected override void Awake() => Init();

    protected override void Start() => Call(fnStart);

    protected override void OnEnable() => Call(fnEnable);

    protected override void OnDisable() => Call(fnDisable);

    protected override void OnDestroy()
    {
        if (LuaRef.IsPresent(fnDestroy))
        {
            try { fnDestroy!.Call(); }
            finally { Release(); }
        }
        else Release();
    }

    void Release()
    {
        fnDestroy?.Dispose();
        fnStart?.Dispose();
        fnEnable?.Dispose();
        fnDisable?.Dispose();
        if (owned) _luaObj?.Dispose();
        _luaObj = null;
        fnStart = fnEnable = fnDisable = fnDestroy = null;
    }

    static void Call(LuaFunction? fn)
    {
        if (LuaRef.IsPresent(fn)) fn!.Call();
    }
}
