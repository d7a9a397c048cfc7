using Engine;
using Scripting;
using Tools;

namespace Client.Tests;

/// <summary>
/// The smithy in the booted sample game: opened from the HUD's menu, its close button runs the transition that the
/// scripts get from native code (the camera's manager with its picture, mask and root), which closes the window
/// underneath and hides itself again.
/// </summary>
public class SmithyTransitionBootTests
{
    static bool IsOpen(string module) =>
        ModuleManager.instance.dicModules.TryGetValue(module, out var m) && m.GameObject.ActiveInHierarchy && MainView.ins!.CheckUIIsShow(module);

    static GameObject Part(string module, string name) =>
        ModuleManager.instance.dicModules[module].Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException(module + " has no " + name);

    static object? Lua(string code) => LuaState.Main!.DoString(code, "smithy test")[0];

    [Fact]
    public async Task The_smithy_opens_from_the_menu_and_its_close_button_closes_it_through_the_transition()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => f.Lines.Contains("MapTour: walking to map 1002"), 12000, 60), boot.Log());
        f.Host.Step(1 / 30f, 10);
        Assert.Equal(true, Lua("return SmithyModuleUIManager.ins == nil"));
        PointerInput.injected = true;
        try
        {
            PointerClicks.Click(f, PointerClicks.Shown("Button_Menu"));
            PointerClicks.Click(f, Part("SampleMenuUI", "Menu_Smithy"), 10);
            Assert.True(f.Host.StepUntil(() => IsOpen("SmithyModuleUI"), 300, 20), boot.Log());

            // what the scripts reach: the manager on a camera's object, its picture a texture widget, both hidden
            Assert.Equal("SmithyCamera|false|false|true", Lua(
                "local s = SmithyModuleUIManager.ins " +
                "return s.GameObject.Name .. '|' .. tostring(s.texture.Enabled) .. '|' .. " +
                "tostring(s.blackMask.Enabled) .. '|' .. tostring(s.textureRoot ~= nil and s.safeArea ~= nil)"));
            Assert.IsType<UIFxTexture>(Lua("return SmithyModuleUIManager.ins.texture"));
            var smithy = SmithyModuleUIManager.ins!;
            Assert.NotNull(smithy.GameObject.GetComponent<Camera>());

            PointerClicks.Click(f, Part("SmithyModuleUI", "Button_Close"));
            Assert.True(f.Host.StepUntil(() => smithy.isTweening, 30, 20), boot.Log());
            Assert.True(smithy.texture!.Enabled && smithy.blackMask!.Enabled);
            Assert.Same(smithy.renderTexture, smithy.texture.shownTexture);
            Assert.Equal(true, Lua("return SmithyModuleUIManager.ins.isTweening"));
            Assert.True(f.Host.StepUntil(() => !smithy.isTweening, 300, 20), boot.Log());
            Assert.False(IsOpen("SmithyModuleUI"));
            Assert.False(smithy.texture.Enabled || smithy.blackMask.Enabled);

            // opened again, the same manager serves the next close
            PointerClicks.Click(f, PointerClicks.Shown("Button_Menu"));
            PointerClicks.Click(f, Part("SampleMenuUI", "Menu_Smithy"), 10);
            Assert.True(f.Host.StepUntil(() => IsOpen("SmithyModuleUI"), 300, 20), boot.Log());
            Assert.Same(smithy, SmithyModuleUIManager.ins);
            PointerClicks.Click(f, Part("SmithyModuleUI", "Button_Close"));
            Assert.True(f.Host.StepUntil(() => !IsOpen("SmithyModuleUI") && !smithy.isTweening, 300, 20), boot.Log());
        }
        finally { PointerInput.Reset(); }
        Assert.Equal(2, f.Lines.Count(l => l == "Smithy: closed"));
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception") || l.Contains("failed"));
    }
}
