/*
 * Lets list items and tree nodes be written in Lua. On Awake each renderer has
 * LuaRenderScript.Create make a script object for its luaClassName and look up its methods; later
 * calls run the native base where there is one to run, then the script. The two renderers share
 * LuaRenderScript because they have different base classes, and only tree nodes use SetOpen.
 * Release ends the link when the item is destroyed.
 */
using Engine;
using Scripting;

namespace Client;

/// <summary>The script side of a renderer: the script object made for the item and its methods.</summary>
sealed class LuaRenderScript
{
    public LuaTable? luaObj;
    public LuaFunction? fnSetData, fnSetSelected, fnUpdateUI, fnSetOpen;

    /// <summary>
    /// Never returns null. If the script object can't be made, the result is blank: SetData and
    /// SetSelected then throw when called, while UpdateUI does nothing.
    /// </summary>
    public static LuaRenderScript Create(GameObject go, string luaClassName, bool tree)
    {
        var s = new LuaRenderScript();
        var proxy = LuaBehaviourProxy.CreateLuaProxy(go, luaClassName);
        if (proxy == null)
        {
            Log.Error("no script object for the renderer class \"" + luaClassName + "\" on " + go.Name);
            return s;
        }
        // Has to come before luaObj is read on the next line.
        proxy.Init();
        s.luaObj = proxy.luaObj;
        if (s.luaObj == null) return s;
        s.fnSetData = LuaModuleProxy.Field(s.luaObj, "SetData") as LuaFunction;
        s.fnSetSelected = LuaModuleProxy.Field(s.luaObj, "SetSelected") as LuaFunction;
        // Looked up for tree nodes only, so SetOpen on a list item's script would throw.
        if (tree) s.fnSetOpen = LuaModuleProxy.Field(s.luaObj, "SetOpen") as LuaFunction;
        s.fnUpdateUI = LuaModuleProxy.Field(s.luaObj, "UpdateUI") as LuaFunction;
        return s;
    }

    /// <summary>
    /// Disposes the functions fetched here but only lets go of the table, which came from the
    /// LuaBehaviourProxy. A second call finds nulls and does nothing.
    /// </summary>
    public void Release()
    {
        fnSetData?.Dispose(); fnSetSelected?.Dispose(); fnSetOpen?.Dispose(); fnUpdateUI?.Dispose();
        fnSetData = fnSetSelected = fnSetOpen = fnUpdateUI = null;
        luaObj = null;
    }

    static LuaFunction Need(LuaFunction? f, string name) =>
        f ?? throw new InvalidOperationException("the renderer's script class has no " + name);

    public void SetData(object? data) => Need(fnSetData, "SetData").Call(luaObj, data);
    public void SetSelected(bool value) => Need(fnSetSelected, "SetSelected").Call(luaObj, value);
    public void SetOpen(bool value) => Need(fnSetOpen, "SetOpen").Call(luaObj, value);
    /// <summary>
    /// UpdateUI is optional for a script class, unlike the three methods above.
    /// </summary>
    public void UpdateUI() => fnUpdateUI?.Call(luaObj);
}

/// <summary>A list item whose behaviour is a script object of <see cref="luaClassName"/>.</summary>
public class LuaUIItemRender : UIItemRender
{
    public string luaClassName = "";
    /// <summary>
    /// A blank script stands in until Awake, so luaObj and getDataByName give null rather than
    /// fail.
    /// </summary>
    LuaRenderScript script = new();

    public LuaTable? luaObj => script.luaObj;

    /// <summary>
    /// Reads luaClassName at this moment, so the name must be set before Awake runs; a later change
    /// has no effect.
    /// </summary>
    protected override void Awake() => script = LuaRenderScript.Create(GameObject, luaClassName, false);

    public override void SetData(object? data)
    {
        // The base goes first, so the script already finds the new data on the native item.
        base.SetData(data);
        script.SetData(data);
    }

    /// <summary>
    /// Goes to the script alone and skips the base, so a selected look has to come from the script.
    /// </summary>
    public override void SetSelected(bool value) => script.SetSelected(value);

    public override void UpdateUI()
    {
        base.UpdateUI();
        script.UpdateUI();
    }

    /// <summary>
    /// Reads the field through the class as well, so inherited script values are found. Without a
    /// script object the answer is null.
    /// </summary>
    public override object? getDataByName(string name) => script.luaObj == null ? null : LuaModuleProxy.Field(script.luaObj, name);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        script.Release();
    }
}

/// <summary>A tree-view node whose behaviour is a script object of <see cref="luaClassName"/>.</summary>
public class LuaUITreeNodeRender : UITreeNodeRender
{
    public string luaClassName = "";
    LuaRenderScript script = new();

    public LuaTable? luaObj => script.luaObj;

    /// <summary>
    /// Passing true makes Create look up SetOpen, which the isOpen setter needs.
    /// </summary>
    protected override void Awake() => script = LuaRenderScript.Create(GameObject, luaClassName, true);

    public override void SetData(object? data)
    {
        base.SetData(data);
        script.SetData(data);
    }

    public override void SetSelected(bool value) => script.SetSelected(value);

    public override void UpdateUI()
    {
        base.UpdateUI();
        script.UpdateUI();
    }

    /// <summary>Writing stores the state and always tells the script object, changed or not.</summary>
    public override bool isOpen
    {
        get => base.isOpen;
        set
        {
            base.isOpen = value;
            script.SetOpen(value);
        }
    }

    protected override void OnDestroy()
    {
        // The base cleans up first, while the script functions can still be called.
        base.OnDestroy();
        script.Release();
    }
}
