/*
 * Checks how a LuaBehaviourProxy component ties a GameObject to a Lua object, from creation to
 * destruction. The tests start the sample scripts in a ScriptWorld, make proxies from a class
 * name, a script's own object or a preset luaClass, then read the outcome from native fields and
 * from Lua globals.
 */
using Client;
using Engine;
using Scripting;

namespace Client.Tests;

public class LuaBehaviourProxyTests
{
    [Fact]
    public void A_script_class_drives_the_proxys_life_events()
    {
        using var w = new ScriptWorld();
        w.StartUp(ScriptPackage.Samples());
        var go = new GameObject("spinner");
        var proxy = LuaBehaviourProxy.CreateLuaProxy(go, "Spinner")!;
        Assert.NotNull(proxy);
        Assert.Equal("Spinner", proxy.luaClass);
        var obj = proxy.luaObj!;
        w.F.Host.Step(1f / 30);
        proxy.Enabled = false;
        proxy.Enabled = true;
        // The global keeps the Lua object reachable: destroying the GameObject ends the proxy's
        // own handle (obj.IsAlive turns false), and the events list is read only afterwards. The
        // destruction itself adds the last two entries, disable and destroy.
        w.State.SetGlobal("spinner", obj);
        EngineObject.DestroyImmediate(go);
        Assert.Equal("start,disable,enable,disable,destroy", w.Eval("return table.concat(spinner.events, ',')"));
        Assert.Null(proxy.fnStart);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void AddLuaBehavior_reuses_the_objects_proxy_and_a_template_class_name_makes_the_object()
    {
        using var w = new ScriptWorld();
        w.StartUp(ScriptPackage.Samples());
        var go = new GameObject("holder");
        w.State.SetGlobal("holder", go);
        w.State.DoString("""
local A = class("KindA") local B = class("KindB")
first = LuaBehaviourProxy.AddLuaBehavior(holder, A.New())
second = LuaBehaviourProxy.AddLuaBehavior(holder, B.New())
""");
        Assert.Same(w.State.GetGlobal("first"), w.State.GetGlobal("second"));
        Assert.Single(go.GetComponents<LuaBehaviourProxy>());
        Assert.Equal("KindB", go.GetComponent<LuaBehaviourProxy>()!.luaClass);

        // a proxy whose class name is set in the scene data asks the scripts for its object at creation
        var scene = new GameObject("from-scene");
        // While the object is inactive the new component does not initialise, which leaves time to
        // set luaClass before SetActive(true) triggers the lookup.
        scene.SetActive(false);
        var preset = scene.AddComponent<LuaBehaviourProxy>();
        preset.luaClass = "Spinner";
        scene.SetActive(true);
        Assert.True(preset.isInit);
        Assert.Equal("Spinner", LuaConfigHelp.ToText(w.State.GetField(preset.luaObj!, "__cname")));
    }
}
