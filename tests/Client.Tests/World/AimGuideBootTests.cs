using System.Numerics;
using Engine;
using Tools;
using Widgets;

namespace Client.Tests.World;

/// <summary>
/// The whole boot over the packed samples with the demo game server: the first press and drag on the aimed skill's
/// button shows its aiming guide at once (the guide's bundle is kept loaded from the first map), with no load error.
/// </summary>
public class AimGuideBootTests
{
    [Fact]
    public async Task The_first_press_on_the_aimed_skill_shows_its_guide_without_a_load_error()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        bool Seen(string line) { lock (f.Lines) return f.Lines.Contains(line); }
        // the tour sets off: the skill bar is free then
        Assert.True(f.Host.StepUntil(() => Seen("MapTour: walking to map 1002"), 9000, 60), boot.Log());
        f.Host.Step(1f / 30f, 5);

        var ui = (ControlUI)ModuleManager.instance.dicModules[ControlUI.MODULE_NAME];
        int skillId = GameDataManager.Inst.playerSkillData.GetSkillIDBySkillBtnPlace(2);
        var button = ui.skillBtns.First(b => b?.skillCfg?.id == skillId)!;
        var r = button.GameObject.GetComponent<UIWidget>()!.worldRect;
        var at = new Vector2(UIScreen.width * 0.5f + r.x + r.width / 2, UIScreen.height * 0.5f - (r.y + r.height / 2));
        var effects = ((GameSceneLogic)MainCityModule.instance!.sceneLogic!).m_playerEffLogic;
        try
        {
            PointerInput.injected = true;
            PointerInput.Set(0, at, true);
            f.Host.Step(1f / 30f);
            for (int i = 1; i <= 4; i++)
            {
                PointerInput.Set(0, at + new Vector2(-10 * i, -10 * i), true);
                f.Host.Step(1f / 30f);
            }
            Assert.True(effects.m_isSkillRangeShow);
            var shown = ScenePlayerEffLogic.s_dicGuideModel.Where(m => m.Value.IsAlive && m.Value.ActiveInHierarchy).Select(m => m.Key).Order();
            Assert.Equal(new[] { SkillGuideModelType.CUBE, SkillGuideModelType.RANGE }, shown);
            PointerInput.Set(0, at, false);
            f.Host.Step(1f / 30f, 3);
        }
        finally { PointerInput.Reset(); }
        lock (f.Lines) Assert.DoesNotContain(f.Lines, l => l.StartsWith("GetData_Obj error"));
    }
}
