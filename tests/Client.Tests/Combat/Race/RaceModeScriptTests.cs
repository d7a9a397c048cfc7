/*
 * Runs the race mode end to end from its Lua scripts: the constructor prepares layers, components,
 * bindings, scripts, hero templates and the two modules, and the test then opens the mode, lets it
 * fight and clicks it shut. The script side is reached only through RaceMode.Open and the close
 * button, while the results are read from the C# stage and window. The template table sits in a
 * static cache, so Dispose has to take it out again before other tests run.
 */
using ConfigData;
using Engine;
using Widgets;

namespace Client.Tests.Combat.Race;

/// <summary>The sample game's race mode, run from the sample scripts themselves: opened, fighting, closed by its button.</summary>
public sealed class RaceModeScriptTests : IDisposable
{
    readonly UiWorld w = new();

    public RaceModeScriptTests()
    {
        GameLayer.NameLayers();
        ComponentRegistry.RegisterAssembly(typeof(RaceMirrorFightModule).Assembly);
        // Bindings go in before the scripts are loaded, and all scripts share one Lua state,
        // loaded in the listed order with race_mode last.
        Bindings.Register(w.lua);
        var dir = Path.Combine(ScriptPackage.SamplesFolder, "game");
        foreach (var f in new[] { "class", "data", "ports", "skill_ports", "components", "race_mode" })
            w.lua.DoString(File.ReadAllText(Path.Combine(dir, f + ".lua")), f);
        ScriptSeams.Install();
        ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate>
        {
            [1] = new() { id = 1, modelId = "AvatarRes/Model/Model_hero.kbnd", aniId = "AvatarRes/Clips/Clip_hero.kbnd", modelH = 1.8f, Scale = 1 },
            [14] = new() { id = 14, modelId = "AvatarRes/Model/Model_hero.kbnd", aniId = "AvatarRes/Clips/Clip_hero.kbnd", modelH = 1.8f, Scale = 1 },
            [3001] = new() { id = 3001, modelId = "AvatarRes/Monster/Monster_goblin.kbnd", aniId = "AvatarRes/Clips/Clip_hero.kbnd", modelH = 1.3f, Scale = 1 },
        };
        w.AddModule(ModuleName.RaceMirrorFightModule, nameof(RaceMirrorFightModule), "SceneView");
        var win = w.AddModule("RaceWindowUI", "", "UIPopupView");
        // Marks the window as written in Lua and names its script class; the module name
        // RaceWindowUI and the class name RaceWindow differ.
        win.isLuaCode = true;
        win.luaName = "RaceWindow";
    }

    public void Dispose()
    {
        ConfigManager.dbCache.Remove(typeof(herotemplate));
        w.Dispose();
    }

    [Fact]
    public void RaceMode_Open_shows_the_battle_in_the_window_texture_and_the_close_button_ends_it_and_frees_the_texture()
    {
        // Declares the two messages this set-up is bound to produce, before the mode is opened and
        // can log them.
        Faults.Expect("Icon图标不存在（找策划）：assets_", "SkeletonMovie: no resource loader for AvatarRes/Monster/Monster_goblin.kbnd");
        w.lua.DoString("RaceMode.Open()");
        var stage = RaceMirrorFightModule.ins;
        Assert.NotNull(stage);
        var window = Assert.IsType<UIWindow>(ModuleManager.instance.dicModules["RaceWindowUI"]);
        var texture = window.GameObject.GetComponentsInChildren<UITexture>().Single(t => t.GameObject.Name == "Battle");
        Assert.Same(stage.renderTexture, texture.material!.mainTexture);
        // numbers and coins draw over the window, cut to the battle
        var hurt = stage.uiHurtPanel!.GetComponent<UIPanel>()!;
        Assert.True(hurt.depth > window.depth && hurt.hasClipping, $"hurt panel {hurt.depth} over window {window.depth}");
        Assert.Equal(5, stage.m_things!.dicCharacters.Count);
        Assert.Equal(2, stage.m_things.mainRoleDic.Count);
        Assert.True(stage.isShowTip);
        Assert.InRange(stage.texArea.X, 0.28f, 0.29f);
        // Ten seconds of fighting. Hit counts are kept by monster id, so more than three entries
        // means that new ids have joined the monsters of the opening.
        for (int i = 0; i < 300; i++) w.fx.Host.Step(1 / 30f);
        Assert.True(stage.monsterAttackTimeDic.Count > 3, "monsters were slain and replaced");

        // Kept in a local because the stage instance is null after closing, while the texture must
        // still be asked whether it was released.
        var tex = stage.renderTexture;
        // the close button at (230, 300) from the window's centre
        w.input.Down(640 + 230, 360 - 300);
        // The press needs a frame of its own before the release, or the interface would not see a
        // click. The further steps let the window and stage finish closing.
        w.fx.Host.Step(1 / 30f);
        w.input.Up();
        w.fx.Host.Step(1 / 30f);
        w.fx.Host.Step(1 / 30f);
        Assert.False(ModuleManager.instance.HasModule("RaceWindowUI"));
        Assert.Null(RaceMirrorFightModule.ins);
        Assert.False(tex.IsCreated());
    }
}
