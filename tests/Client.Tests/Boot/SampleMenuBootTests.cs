using Engine;
using Tools;

namespace Client.Tests;

/// <summary>
/// The sample HUD's menu in the booted game: each screen native code offers the scripts opens from it with a click and
/// closes again with a click (the settings window, the race mode and photo mode by their close buttons, the war skill
/// bar by its menu line).
/// </summary>
public class SampleMenuBootTests
{
    static bool IsOpen(string module) =>
        ModuleManager.instance.dicModules.TryGetValue(module, out var m) && m.GameObject.ActiveInHierarchy && MainView.ins!.CheckUIIsShow(module);

    static GameObject Part(string module, string name) =>
        ModuleManager.instance.dicModules[module].Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException(module + " has no " + name);

    [Theory]
    [InlineData("Menu_Settings", "GameQualitySetUI")]
    [InlineData("Menu_Race", "RaceWindowUI")]
    [InlineData("Menu_Photo", "TakePhotoModuleUI")]
    [InlineData("Menu_WarSkills", "TerritorialWarSkillUI")]
    public async Task A_screen_opens_from_the_hud_menu_and_closes_again(string entry, string module)
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => f.Lines.Contains("MapTour: walking to map 1002"), 12000, 60), boot.Log());
        f.Host.Step(1 / 30f, 10);
        void Open()
        {
            PointerClicks.Click(f, PointerClicks.Shown("Button_Menu"));
            Assert.True(IsOpen("SampleMenuUI"), boot.Log());
            PointerClicks.Click(f, Part("SampleMenuUI", entry), 10);
            Assert.False(IsOpen("SampleMenuUI"), "the menu makes way for the screen");
        }
        PointerInput.injected = true;
        try
        {
            Open();
            Assert.True(f.Host.StepUntil(() => IsOpen(module), 300, 20), boot.Log());
            if (module == "TerritorialWarSkillUI") Open();
            else PointerClicks.Click(f, Part(module, "Button_Close"), 10);
            Assert.True(f.Host.StepUntil(() => !IsOpen(module), 120, 20), boot.Log());
        }
        finally { PointerInput.Reset(); }
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception") || l.Contains("failed"));
    }
}
