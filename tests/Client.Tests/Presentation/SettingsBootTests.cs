using Engine;
using Tools;
using Widgets;

namespace Client.Tests.Presentation;

/// <summary>The settings window in the booted sample game, whose town does not start the quality model itself.</summary>
public class SettingsBootTests
{
    [Fact]
    public async Task The_scripts_open_the_settings_in_the_town_and_its_four_pages_show_the_stored_settings()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null && MainCityModule.instance?.sceneLogic is GameSceneLogic, 12000, 60), boot.Log());
        Assert.True(MainCityModule.GetCurrentMapId() is > 0 and <= 999999);
        Assert.Null(GameQualityManager.ins);
        PlayerPrefs.SetInt(PlayerPrefsMacro.Quality, 1);                  // a player who chose before:
        PlayerPrefs.SetInt(PlayerPrefsMacro.Game_Quality_Value, 2095);   // the minimum preset

        LuaMain.instance!.luaState!.DoString(
            "AppFacade.instance:SendNotification(\"HANDLE_MODULE\", ModuleParams.New(\"GameQualitySetUI\", ModuleParams.act_Open, nil, false), nil)", "test");
        Assert.True(f.Host.StepUntil(() => ModuleManager.instance.dicModules.TryGetValue("GameQualitySetUI", out var m) && m.GameObject.ActiveInHierarchy, 300, 30), boot.Log());
        var win = (GameQualitySetUI)ModuleManager.instance.dicModules["GameQualitySetUI"];
        f.Host.Step(1f / 30f, 3);
        var system = win.Transform.FindDeep("SystemPage")!.GameObject.GetComponent<GameQualitySystemSetWidget>()!;
        Assert.Equal(0, system.m_tabPanel!.selectedIndex);           // the stored minimum preset
        Assert.False(system.m_btnOutLine!.value);                    // outlines limited by it

        var pages = new[] { "SystemPage", "DisplayPage", "SoundPage", "PlayerPage" };
        for (int i = 0; i < pages.Length; i++)
        {
            win.m_tabPanel!.selectedIndex = i;
            f.Host.Step(1f / 30f, 2);
            Assert.True(win.Transform.FindDeep(pages[i])!.GameObject.ActiveInHierarchy, pages[i] + " is not shown");
        }
        // a change on the system page reaches the model and the stored settings
        system.m_btnOutLine.value = true;
        Assert.False(GameQualityManager.IsLimit(GameQualityItem.QUALITY_ITEM_OUT_LINE));
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception") || l.Contains("not set up"));
    }
}
