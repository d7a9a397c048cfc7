/*
 * Turns a row of the module table into a live module and keeps the counts that tell when its
 * resources may be dropped. GetModule copies the view template, attaches the module class, files
 * the result in dicModules and wakes it. DelModule takes the entry out and gives the counts back,
 * but leaves closing and disposing the object to its caller. ClearAllUnUseAssets later clears the
 * URLs whose count has come down to zero.
 */
using Engine;

namespace Client;

public partial class ModuleManager
{
    /// <summary>The created module, creating it when needed.</summary>
    public Module GetModule(string moduleName)
    {
        if (dicModules.TryGetValue(moduleName, out var existing)) return existing;
        var info = dicModuleInfo[moduleName];
        LockModuleAsset(moduleName);
        // An empty view URL gives a bare object to carry the module, while a URL whose template
        // can't be found throws inside CreateView.
        var view = CreateView(info.viewUrl, info.viewName) ?? new GameObject();
        var type = GetModuleClassType(moduleName) ?? throw new InvalidOperationException("no module class for " + moduleName);
        var module = (view.GetComponent(type) ?? view.AddComponent(type)) as Module
            ?? throw new InvalidOperationException(type.Name + " is not a module class (" + moduleName + ")");
        module.moduleName = moduleName;
        // The id equals the module name, so the window stack files it under that name and can hand
        // it to DelModule on closing.
        if (module is WindowModule w) w.winId = moduleName;
        view.Name = moduleName;
        // Filed before the proxy and the awake run, so a nested GetModule for the same name gets
        // this object and doesn't build a second one.
        dicModules[moduleName] = module;
        if (info.isLuaCode) LuaModuleProxy.Create(info.luaName, module);
        module.TriggerModuleAwake();
        return module;
    }

    public void DelModule(string moduleName)
    {
        // A name without an entry, such as the generated id of a window made by CreateWin, stops
        // here, so no lock is given back twice.
        if (!dicModules.Remove(moduleName)) return;
        FreeModuleAsset(moduleName);
    }

    public void CreateModuleAndHide(string moduleName)
    {
        void make() => GetModule(moduleName).GameObject.SetActive(false);
        if (!IsLoadedModule(moduleName)) LoadModule(moduleName, make);
        else make();
    }

    /// <summary>Builds a module's view template ahead of its first opening, when the view is one built in code.</summary>
    internal void BuildViewTemplate(string moduleName)
    {
        if (dicModuleInfo.TryGetValue(moduleName, out var info) && !string.IsNullOrEmpty(info.viewUrl))
            CodeTemplateAssets.Find(info.viewUrl, info.viewName ?? "");
    }

    /// <summary>A new copy of the view template, or null for an empty URL.</summary>
    public GameObject? CreateView(string? viewUrl, string? viewName)
    {
        if (string.IsNullOrEmpty(viewUrl)) return null;
        var template = ModuleAssets.loader.LoadPrefab(viewUrl, viewName ?? "");
        if (template == null) throw new InvalidOperationException("viewObj is null \t" + viewUrl + "\t" + viewName);
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>The native class of the module; for a Lua module the scripts' answer to "LuaPort_CheckModuleType".</summary>
    public Type? GetModuleClassType(string moduleName)
    {
        var info = dicModuleInfo[moduleName];
        if (!info.isLuaCode) return ComponentRegistry.Find(info.className);
        using var fn = LuaPort.GetLuaFun("LuaPort_CheckModuleType")
            ?? throw new InvalidOperationException("the scripts have no LuaPort_CheckModuleType");
        // No answer or a nil one counts as 0 and throws below; an unlisted number such as 4 gives
        // null, on which GetModule throws.
        var kind = fn.Invoke(info.luaName) is { Length: > 0 } r ? Convert.ToDouble(r[0] ?? 0.0) : 0.0;
        return kind switch
        {
            1 => typeof(UIWindow),
            2 => typeof(Module),
            3 => typeof(UITopWindow),
            0 => throw new InvalidOperationException("Lua模块类型错误:" + info.luaName + "\t\t需要继承自LuaModule或者LuaWindowModule,或者检查StartUpCommand.lua是否有添加该界面"),
            _ => null,
        };
    }

    public void LockModuleAsset(string moduleName)
    {
        foreach (var url in dicModuleInfo[moduleName].urlsList)
        {
            var key = url.ToLowerInvariant();
            // Two created modules sharing a URL bring its count to 2; deleting one leaves 1, so
            // the resource stays.
            dicUnUseAsset[key] = dicUnUseAsset.GetValueOrDefault(key, 0) + 1;
        }
    }

    public void FreeModuleAsset(string moduleName)
    {
        foreach (var url in dicModuleInfo[moduleName].urlsList)
        {
            var key = url.ToLowerInvariant();
            dicUnUseAsset[key] = dicUnUseAsset.GetValueOrDefault(key, 1) - 1;
        }
    }

    public void ClearAllUnUseAssets()
    {
        // The keys are copied to a list first because the loop removes entries from the same
        // dictionary.
        foreach (var key in dicUnUseAsset.Where(p => p.Value <= 0).Select(p => p.Key).ToList())
        {
            ModuleAssets.loader.ClearAsset(key);
            dicUnUseAsset.Remove(key);
        }
    }
}
