/*
 * Boots the sample game against a demo server, waits until the hero exists, then sends two texts
 * through the same tip call. An unknown text key must open no window; the no-target key must show
 * its text.
 */
using Engine;
using Tools;

namespace Client.Tests;

/// <summary>The sample scripts' tip ports in the booted game: a tip shows in the pop-tip window, an empty one nowhere.</summary>
public class SamplePopTipBootTests
{
    [Fact]
    public async Task A_skill_tip_of_the_controls_shows_its_text_in_the_pop_tip_window()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null, 12000, 60), boot.Log());
        // Looked up anew on each call, since the module's entry can appear between calls; null
        // also covers an entry of another type.
        SystemPopTip? Window() => ModuleManager.instance.dicModules.TryGetValue("SystemPopTip", out var m) ? m as SystemPopTip : null;

        PopUpCenter.LuaChatTipUtilShowSysPopTip(LuaConfigHelp.GetUIText("UI_TEXT_NO_SUCH_TEXT"), false);
        // Ten frames give a wrongly opened window time to appear before its absence is checked.
        f.Host.Step(1 / 30f, 10);
        Assert.Null(Window());

        PopUpCenter.LuaChatTipUtilShowSysPopTip(LuaConfigHelp.GetUIText(ControlUICommand.NoTargetTip), false);
        Assert.True(f.Host.StepUntil(() => Window() is { IsAlive: true } w && w.GameObject.ActiveInHierarchy && w.m_tipNode!.ActiveSelf, 300, 20), boot.Log());
        Assert.Equal("No target in reach.", Window()!.m_labelInfo!.text);
        Assert.Contains("tip: No target in reach.", f.Lines);
        // A bare "tip: " line would betray an empty text that got through, so this covers the
        // first call too.
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception") || l == "tip: ");
    }
}
