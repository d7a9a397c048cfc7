/*
 * Enters scenes through GameScene and checks that entering the current id again keeps the map
 * effect, while another id clears the field and destroys the effect.
 */
using ConfigData;
using Engine;

namespace Client.Tests.Presentation;

public class MapEffectSwitchTests
{
    [Fact]
    public void Loading_a_different_scene_destroys_the_map_effect()
    {
        using var w = new UiWorld();
        ComponentRegistry.Register<ListeningModule>();
        foreach (var m in new[] { "Login", "City" }) w.AddModule(m, nameof(ListeningModule));
        // Both scenes are put in dicInfo, each with its main module, before the first EnterScene.
        foreach (var (id, module) in new[] { (999, "Login"), (10, "City") })
        {
            var info = new GameSceneInfo { id = id, mainModule = module };
            info.moduleList.Add(module);
            GameScene.instance.dicInfo[id] = info;
        }
        var gs = GameScene.instance;
        gs.EnterScene(999, 0, null, 0, null);
        var effect = EffectManager.ins.CreateEffectByName("circle")!;
        EffectManager.ins.m_mapEffect = effect;
        gs.EnterScene(999, 0, null, 0, null);          // the same scene: kept
        Assert.Same(effect, EffectManager.ins.m_mapEffect);
        gs.EnterScene(10, 1, null, 0, null);
        Assert.Null(EffectManager.ins.m_mapEffect);
        // The field is cleared at once, but the object is checked for destruction only after a
        // stepped frame.
        w.fx.Host.Step(0.1f);
        Assert.False(effect.IsAlive);
        EffectManager.Reset();
    }
}
