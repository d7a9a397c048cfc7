/*
 * Tests the bridge between C# UI components and Lua: renderers that pass data, selection and open
 * state to a script object, and event delegates that call Lua functions. The Lua classes record
 * what they receive in log, and the functions count in the global ticks, so the tests read the
 * outcome back from Lua.
 */
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

public class LuaRendererTests
{
    const string Script = """
        function AddLuaComponent(go, cls)
          local o = setmetatable({ log = {} }, { __index = _G[cls] })
          LuaBehaviourProxy.AddLuaBehavior(go, o)
          return o
        end
        Node = {}
        function Node:SetData(d) self.log[#self.log + 1] = "data " .. tostring(d) end
        function Node:SetSelected(v) self.log[#self.log + 1] = "sel " .. tostring(v) end
        function Node:SetOpen(v) self.log[#self.log + 1] = "open " .. tostring(v) end
        Item = {}
        function Item:SetData(d) self.value = d end
        function Item:SetSelected(v) end
        ticks = 0
        function tick() ticks = ticks + 1 end
        function destroyed() ticks = ticks + 100 end
        """;

    [Fact]
    public void Renderers_forward_to_their_script_object_and_setting_isOpen_always_tells_it()
    {
        using var w = new UiWorld();
        Bindings.Register(w.lua);
        w.lua.DoString(Script);
        var go = new GameObject("n");
        // The object is inactive while the component is added, so luaClassName is set before
        // activation ties the renderer to its script object.
        go.SetActive(false);
        var node = go.AddComponent<LuaUITreeNodeRender>();
        node.luaClassName = "Node";
        go.SetActive(true);
        node.SetData(7);
        node.SetSelected(true);
        node.isOpen = true;
        // The repeated assignment is deliberate: the log must hold "open true" twice, so the
        // setter may not skip an unchanged value.
        node.isOpen = true;
        Assert.True(node.isOpen);
        Assert.Equal(7L, Convert.ToInt64(node.GetData()));
        var log = ((Scripting.LuaTable)node.luaObj!["log"]!).Sequence().Select(o => o?.ToString()).ToList();
        Assert.Equal(new[] { "data 7", "sel true", "open true", "open true" }, log);

        var ig = new GameObject("i");
        ig.SetActive(false);
        var item = ig.AddComponent<LuaUIItemRender>();
        item.luaClassName = "Item";
        ig.SetActive(true);
        item.SetData("sword");
        Assert.Equal("sword", item.getDataByName("value"));
        item.UpdateUI();   // the class has no UpdateUI: only the base step runs
    }

    [Fact]
    public void Event_delegates_run_once_or_always_and_destroying_the_listener_calls_fnDestroy_once()
    {
        using var w = new UiWorld();
        w.lua.DoString(Script);
        var go = new GameObject("btn");
        var button = go.AddComponent<UIButton>();
        // The last argument makes this delegate run once. The first click runs both delegates and
        // the second only the other one, so ticks is 2 + 1 = 3.
        LuaUIEventListener.AddEvent_EventDelegate(button, button.onClick, w.lua.GetFunction("tick")!, true);
        LuaUIEventListener.AddEvent_EventDelegate(go, button.onClick, w.lua.GetFunction("tick")!);
        button.OnClick();
        button.OnClick();
        Assert.Equal(3L, Convert.ToInt64(w.lua.GetGlobal("ticks")));
        var listener = LuaUIEventListener.GetListener(go);
        // Both functions stay listed, the spent one included, and both registrations share one
        // listener although one was made through the button and the other through its object.
        Assert.Equal(2, listener.listFunctions!.Count);
        listener.fnDestroy = w.lua.GetFunction("destroyed");
        listener.onClick += _ => { };
        EngineObject.DestroyImmediate(listener);
        // fnDestroy adds 100 to the 3 ticks, so 103 shows that it ran exactly once; 203 would mean
        // twice.
        Assert.Equal(103L, Convert.ToInt64(w.lua.GetGlobal("ticks")));
        Assert.Null(listener.listFunctions);
        Assert.Null(listener.onClick);
    }
}
