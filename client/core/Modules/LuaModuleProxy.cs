/*
 * Ties a native Module to the script object that implements it. Create asks the scripts for the
 * object, stores it on the module and looks up its step functions once; Module's trigger methods
 * then call the steps here. Each step passes luaObj as the first argument, the self of a Lua
 * method. The proxy owns the table and the functions and releases them in OnDestroy, after which
 * the steps can no longer be used.
 */
using Engine;
using Scripting;

namespace Client;

/// <summary>Forwards a Lua module's steps to its Lua object (made by the scripts' "AddLuaComponent").</summary>
public class LuaModuleProxy : Component
{
    public LuaTable? luaObj;
    public string luaClass = "";
    public LuaFunction? fnShow, fnClose, fnDispose, fnModuleAwake, fnEnterScene, fnOutScene;

    /// <summary>The scripts' "AddLuaComponent", fetched once and kept.</summary>
    public static LuaFunction? AddLuaComponentFn => LuaPort.GetPoolLuaFun(LuaPort.call_addLuaComponet);

    /// <summary>
    /// Attaches the proxy and sets module.luaModule before the script runs, so both remain on the
    /// module if a later check throws.
    /// </summary>
    public static LuaModuleProxy Create(string luaClass, Module module)
    {
        var proxy = module.GameObject.AddComponent<LuaModuleProxy>();
        module.luaModule = proxy;
        proxy.luaClass = luaClass;
        var add = AddLuaComponentFn ?? throw new InvalidOperationException("the scripts have no AddLuaComponent function");
        var results = add.Invoke(module.GameObject, luaClass);
        // An empty result, or a first result that is not a table, becomes null and throws on the
        // next line.
        proxy.luaObj = results.Length > 0 ? results[0] as LuaTable : null;
        if (proxy.luaObj == null) throw new InvalidOperationException("AddLuaComponent gave no Lua object for " + luaClass);
        // Gives the script its way back to the native module.
        proxy.luaObj["moduleIns"] = module;
        // A missing function is only stored as null here; the error comes when the step is first
        // needed.
        proxy.fnShow = Fn(proxy.luaObj, "Show");
        proxy.fnClose = Fn(proxy.luaObj, "Close");
        proxy.fnDispose = Fn(proxy.luaObj, "TriggerDispose");
        proxy.fnModuleAwake = Fn(proxy.luaObj, "TriggerModuleAwake");
        proxy.fnEnterScene = Fn(proxy.luaObj, "EnterScene");
        proxy.fnOutScene = Fn(proxy.luaObj, "OutScene");
        return proxy;
    }

    /// <summary>
    /// A field that is missing or isn't a function gives null.
    /// </summary>
    static LuaFunction? Fn(LuaTable t, string name) => Field(t, name) as LuaFunction;

    /// <summary>A field of a script object, looked up through its class (metatable) as the scripts see it.</summary>
    public static object? Field(LuaTable t, string name) => t.State is LuaMainState main ? main.GetField(t, name) : t[name];

    static LuaFunction Need(LuaFunction? f, string name, string luaClass) =>
        f ?? throw new InvalidOperationException("Lua module " + luaClass + " has no function " + name);

    /// <summary>
    /// The one optional step: without TriggerModuleAwake it does nothing, whereas the steps below
    /// throw and name the class.
    /// </summary>
    public void ModuleAwake() => fnModuleAwake?.Call(luaObj);
    public void Show(object? data) => Need(fnShow, "Show", luaClass).Call(luaObj, data);
    public void Close() => Need(fnClose, "Close", luaClass).Call(luaObj);
    /// <summary>
    /// Must run before OnDestroy, which sets fnDispose to null and would make this throw.
    /// </summary>
    public void DisposeStep() => Need(fnDispose, "TriggerDispose", luaClass).Call(luaObj);
    public void EnterScene(float sceneId, float time) => Need(fnEnterScene, "EnterScene", luaClass).Call(luaObj, sceneId, time);
    public void OutScene(float sceneId, float time) => Need(fnOutScene, "OutScene", luaClass).Call(luaObj, sceneId, time);

    protected override void OnDestroy()
    {
        luaObj?.Dispose();
        fnShow?.Dispose(); fnClose?.Dispose(); fnDispose?.Dispose();
        fnModuleAwake?.Dispose(); fnEnterScene?.Dispose(); fnOutScene?.Dispose();
        luaObj = null;
        fnShow = fnClose = fnDispose = fnModuleAwake = fnEnterScene = fnOutScene = null;
    }
}
