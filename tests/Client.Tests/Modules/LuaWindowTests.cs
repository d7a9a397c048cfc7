/*
 * Opens a window whose behaviour is written in Lua, then checks its labels, draw list and pointer
 * input up to the point where the close button disposes it. The script plays the part of the
 * game's Lua side: it names the kind of each module, builds the view on first show and records its
 * life cycle in events. A second test covers a module whose kind is reported as 0.
 */
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

/// <summary>A Lua window module built from the scripts: a title, a close button and a list filled by a Lua item renderer.</summary>
public class LuaWindowTests
{
    /// <summary>
    /// The built flag keeps a second Show from adding the widgets again; only the list data is set
    /// anew. RegisterCloseEvent is what ties the button to closing the module, so without it the
    /// click would leave the window open.
    /// </summary>
    const string Script = """
        function LuaPort_CheckModuleType(name) if name == "Broken" then return 0 end return 1 end
        function AddLuaComponent(go, cls)
          local o = setmetatable({}, { __index = _G[cls] })
          o.gameObject = go
          LuaBehaviourProxy.AddLuaBehavior(go, o)
          return o
        end
        events = {}
        SampleWindow = {}
        function SampleWindow:Show(data)
          events[#events + 1] = "show"
          local view = self.gameObject
          if not self.built then
            UIFactory.AddBackground(view, 600, 400, "2a3142f0")
            UIFactory.AddLabel(view, "Title", data.title, 0, 160, 500, 40, 28, 2)
            local close = UIFactory.AddButton(view, "Button_Close", "关闭", 240, 160, 100, 40, 3)
            self.moduleIns:RegisterCloseEvent(close)
            self.list = UIFactory.AddList(view, "List", "SampleItem", 0, 100, 400, 40)
            self.built = true
          end
          self.list:SetLuaDataList(data.items)
        end
        function SampleWindow:Close() events[#events + 1] = "close" end
        function SampleWindow:TriggerDispose() events[#events + 1] = "dispose" end
        function SampleWindow:EnterScene(id, t) end
        function SampleWindow:OutScene(id, t) end
        SampleItem = {}
        function SampleItem:SetData(d) UIFactory.SetLabelText(self.gameObject, "Label", d) end
        function SampleItem:SetSelected(v) end
        sampleData = { title = "背包 Bag", items = { "剑 sword", "盾 shield", "药 potion" } }
        """;

    [Fact]
    public void A_lua_window_opens_with_its_list_and_its_close_button_closes_it_through_pointer_input()
    {
        using var w = new UiWorld();
        Bindings.Register(w.lua);
        w.lua.DoString(Script);
        var info = w.AddModule("SampleWindowUI", "", "UIPopupView");
        // The class name passed to AddModule is empty; isLuaCode and luaName pick the Lua class
        // instead, so both must be set before the module is opened.
        info.isLuaCode = true;
        info.luaName = "SampleWindow";

        UiWorld.Send("SampleWindowUI", ModuleParams.act_Open, w.lua.GetTable("sampleData"));
        var win = Assert.IsType<UIWindow>(ModuleManager.instance.dicModules["SampleWindowUI"]);
        Assert.Equal(3501, win.depth);
        var items = win.GameObject.GetComponentInChildren<UIItemList>()!.items;
        Assert.Equal(new[] { "剑 sword", "盾 shield", "药 potion" }, items.Select(i => UIFactory.GetLabel(i.GameObject, "Label")!.text));
        Assert.Equal("背包 Bag", UIFactory.GetLabel(win.GameObject, "Title")!.text);

        // A frame has to run before the draw list is read, so that it contains the new window's
        // text.
        w.fx.Host.Step(1 / 30f);
        var list = w.fx.Host.DrawList;
        var texts = Enumerable.Range(0, list.Count).Where(i => list[i].Kind == DrawKind.Text).Select(i => list.GetText(list[i]).ToString()).ToList();
        Assert.Contains("盾 shield", texts);

        // a press on the window's body reaches the window
        w.input.Down(640, 360);
        w.fx.Host.Step(1 / 30f);
        w.input.Up();
        w.fx.Host.Step(1 / 30f);
        Assert.Same(win.GameObject, UICamera.hoveredObject);

        // the close button sits at (240, 160) from the screen centre: screen (880, 200)
        w.input.Down(880, 200);
        w.fx.Host.Step(1 / 30f);
        w.input.Up();
        w.fx.Host.Step(1 / 30f);
        Assert.False(ModuleManager.instance.HasModule("SampleWindowUI"));
        var events = w.lua.GetTable("events")!.Sequence().Select(o => o?.ToString()).ToList();
        // The order matters: Close must reach the script before TriggerDispose, and each runs
        // once.
        Assert.Equal(new[] { "show", "close", "dispose" }, events);
    }

    [Fact]
    public void A_lua_module_of_kind_zero_raises_the_type_error()
    {
        using var w = new UiWorld();
        w.lua.DoString(Script);
        var info = w.AddModule("Broken", "");
        info.isLuaCode = true;
        info.luaName = "Broken";
        // LuaPort_CheckModuleType returns 0 for this name, and GetModule must turn that into an
        // exception naming the module instead of returning null.
        var e = Assert.Throws<InvalidOperationException>(() => ModuleManager.instance.GetModule("Broken"));
        Assert.Equal("Lua模块类型错误:Broken\t\t需要继承自LuaModule或者LuaWindowModule,或者检查StartUpCommand.lua是否有添加该界面", e.Message);
    }
}
