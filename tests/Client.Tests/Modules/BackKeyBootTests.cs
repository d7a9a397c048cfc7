/*
 * Boots the sample game against a demo server and drives it with injected keys and clicks to check
 * what Escape does with and without an open window. Shown reads the module table to tell which
 * windows are visible, and a recording application service counts quit requests. The steps build
 * on each other: each expects the windows left by the one before, so their order matters.
 */
using Engine;
using Tools;

namespace Client.Tests.Modules;

/// <summary>Escape as the back key in the booted sample game: the scripts read it and the main view closes or asks to quit.</summary>
public class BackKeyBootTests
{
    static void Escape(ClientFixture f)
    {
        // The key stays pressed for exactly one frame. Left in the set, it would count as pressed
        // in later frames too, and one Escape could close a window and then open the prompt.
        PointerInput.keysPressed.Add(KeyCode.Escape);
        f.Host.Step(1 / 30f);
        PointerInput.keysPressed.Clear();
        f.Host.Step(1 / 30f, 3);
    }

    static void Click(ClientFixture f, string name)
    {
        PointerInput.injected = true;
        // The reset runs even if the click fails, so injected pointer state does not leak into
        // later input.
        try { PointerClicks.Click(f, PointerClicks.Shown(name)); }
        finally { PointerInput.Reset(); }
    }

    /// <summary>
    /// An entry in the table is not enough: it may be null, destroyed or inside an inactive parent,
    /// and each of these counts as not shown.
    /// </summary>
    static bool Shown(string module) =>
        ModuleManager.instance.dicModules.TryGetValue(module, out var m) && m != null && m.IsAlive && m.GameObject.ActiveInHierarchy;

    [Fact]
    public async Task Escape_closes_the_open_window_then_asks_to_quit_and_the_prompt_s_buttons_answer()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        var app = new RecordingAppService();
        // The service is static state shared with other tests, so the old one is kept and put back
        // in the finally block.
        var before = Application.Service;
        Application.Service = app;
        try
        {
            Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null && MainCityModule.instance?.sceneLogic is GameSceneLogic
                && !GameScene.instance.isBusy, 12000, 60), boot.Log());
            // Windows that the start-up scripts may have opened are closed first, since the first
            // Escape would otherwise close one of them.
            foreach (var open in new[] { "SampleWindowUI", "ChatWindowUI" })
                if (Shown(open)) AppFacade.instance!.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(open, ModuleParams.act_Close, "", false));
            f.Host.Step(1 / 30f, 3);

            // a window open: Escape closes it and asks nothing
            LuaMain.instance!.luaState!.DoString("SampleWindow.Open()", "test");
            Assert.True(f.Host.StepUntil(() => Shown("SampleWindowUI"), 300, 30), boot.Log());
            Escape(f);
            Assert.False(Shown("SampleWindowUI"));
            Assert.False(Shown("TipConfirmUI"));

            // none open: the quit prompt with the configured texts; Cancel closes it and the game goes on
            Escape(f);
            Assert.True(f.Host.StepUntil(() => Shown("TipConfirmUI"), 300, 30), boot.Log());
            var prompt = ModuleManager.instance.dicModules["TipConfirmUI"];
            Assert.IsAssignableFrom<UITopWindow>(prompt);
            Assert.Equal("系统提示 System", prompt.Transform.FindDeep("Title")!.GameObject.GetComponent<Widgets.UILabel>()!.text);
            Assert.Equal("确定退出游戏吗? Quit the game?", prompt.Transform.FindDeep("Text")!.GameObject.GetComponent<Widgets.UILabel>()!.text);
            Click(f, "Button_Cancel");
            Assert.False(Shown("TipConfirmUI"));
            Assert.Equal(0, app.quits);

            // Escape on the prompt closes it like any top window
            Escape(f);
            Assert.True(f.Host.StepUntil(() => Shown("TipConfirmUI"), 300, 30), boot.Log());
            Escape(f);
            Assert.False(Shown("TipConfirmUI"));
            Assert.Equal(0, app.quits);

            // OK quits
            Escape(f);
            Assert.True(f.Host.StepUntil(() => Shown("TipConfirmUI"), 300, 30), boot.Log());
            // Both buttons close the prompt; the quit count, 0 after Cancel and 1 here, tells them
            // apart.
            Click(f, "Button_Ok");
            Assert.Equal(1, app.quits);
            Assert.False(Shown("TipConfirmUI"));
            Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
        }
        finally { Application.Service = before; }
    }
}
