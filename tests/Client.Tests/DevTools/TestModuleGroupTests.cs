/*
 * Runs the test module from button click to reply: the group's Init registers a command and a
 * proxy on the facade, the window's send button starts the message, and the log lines of
 * ClientFixture show who handled it. The same message is then sent with no window, and again after
 * the group is disposed. A last test reads the platform flags that Lua scripts see.
 */
using Client;
using Engine;
using Scripting;
using Widgets;

namespace Client.Tests.DevTools;

public class TestModuleGroupTests
{
    /// <summary>
    /// Builds the window by hand. Both buttons are stored in UIStorage under their keys before
    /// TriggerModuleAwake runs, and afterwards the send button carries the onClick handler that the
    /// click test calls.
    /// </summary>
    static (TestMonoModule window, GameObject send) OpenWindow()
    {
        var go = new GameObject("TestMonoModule");
        var send = new GameObject("BtnSendToServer");
        send.Transform.SetParent(go.Transform, false);
        var close = new GameObject("BtnClose");
        close.Transform.SetParent(go.Transform, false);
        go.AddComponent<UIStorage>().items = new[]
        {
            new UIStorageItem { key = "BtnSendToServer", source = send },
            new UIStorageItem { key = "BtnClose", source = close },
        };
        var window = go.AddComponent<TestMonoModule>();
        window.moduleName = "TestMonoModule";
        window.TriggerModuleAwake();
        return (window, send);
    }

    /// <summary>
    /// Copies under the lock on the list, so the assertion compares a snapshot of the lines logged
    /// since index from.
    /// </summary>
    static List<string> After(ClientFixture f, int from) { lock (f.Lines) return f.Lines.Skip(from).ToList(); }

    [Fact]
    public void A_click_with_the_window_open_goes_through_command_and_proxy_and_the_reply_reaches_the_window()
    {
        using var f = new ClientFixture();
        var group = new TestMonoModuleGroup();
        group.Init();
        var (window, send) = OpenWindow();
        Assert.Contains("ModuleAwake", f.Lines);
        int from = f.Lines.Count;
        UIEventListener.Get(send).onClick!(send);
        // The first line is logged even without a window, as the next test shows; the other four
        // come only when the open window receives the reply.
        Assert.Equal(new[] { "发送数据到服务器 to serverdata", "HandleNotification", "SC_TEST_MESSAGE", "from serverdata!", "" }, After(f, from));
        window.Dispose();
        group.Dispose();
    }

    [Fact]
    public void With_the_window_closed_the_proxy_still_answers_and_after_the_group_is_gone_nothing_does()
    {
        using var f = new ClientFixture();
        var group = new TestMonoModuleGroup();
        group.Init();
        var facade = AppFacade.instance!;
        Assert.True(facade.HasProxy("TestModuleProxy"));
        int from = f.Lines.Count;
        facade.SendNotification("CS_TEST_MESSAGE", "to serverdata");
        Assert.Equal(new[] { "发送数据到服务器 to serverdata" }, After(f, from));
        group.Dispose();
        Assert.False(facade.HasProxy("TestModuleProxy"));
        Assert.False(facade.HasCommand("CS_TEST_MESSAGE"));
        // The fixture keeps its earlier lines, so the start index is taken again before checking
        // that the second send logs nothing.
        from = f.Lines.Count;
        facade.SendNotification("CS_TEST_MESSAGE", "to serverdata");
        Assert.Empty(After(f, from));
    }

    [Fact]
    public void The_scripts_see_the_android_player_flags()
    {
        using var f = new ClientFixture();
        using var lua = new LuaState();
        Bindings.Register(lua);
        var r = lua.DoString("local d = EngineEditorDefine return d.engineAndroid, d.engineEditor, d.engineEditorWin, d.engineEditorOsx, d.engineIos, d.engineWebgl");
        Assert.Equal(new object?[] { true, false, false, false, false, false }, r);
    }
}
