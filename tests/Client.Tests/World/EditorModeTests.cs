/*
 * Boots the client into its editor scene over the packed samples, then checks the map, the offline
 * hero, the input settings and a skill cast by a click. That boot changes static state, so its
 * cleanup sits in a finally block. The theory needs only a MapWorld and checks how a map row's
 * enterPos becomes the born position.
 */
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.World;

/// <summary>The map editor test mode over the packed samples: no server, no login, a test hero on the test map.</summary>
public class EditorModeTests
{
    [Fact]
    public void With_map_0_the_test_map_is_loaded_with_an_offline_hero_at_its_born_point()
    {
        using var f = new ClientFixture();
        PackedSamples.PrepareBoot();
        try
        {
            var editor = ClientBoot.CreateEditorScene();
            editor.mapId = 0;
            bool done = f.Host.StepUntil(() => f.Lines.Any(l => l.StartsWith("hero 99999 on map")), 5000, 60);
            Assert.True(done, string.Join("\n", f.Lines.Where(l => !l.StartsWith("DebugTimeStep") && !l.Contains("进度"))));
            // The 0 set before the boot has been replaced by the default id in the editor object
            // itself.
            Assert.Equal(MainCityEditorMode.DefaultMapId, editor.mapId);
            Assert.True(MainCityModule.isEditorMode);
            Assert.Equal(60, Time.TargetFrameRate);
            Assert.Equal((editor.skillKeyCodes, editor.skillIds, editor.mainSkillIds), (GameInput.skillKeyCodes, GameInput.skillIds, GameInput.mainSkills));
            Assert.Equal(MainCityEditorMode.DefaultMapId, MainCityModule.GetCurrentMapId());
            Assert.IsType<EditorSceneLogic>(editor.Module!.sceneLogic);
            Assert.False(GameDataManager.Inst.playerBaseData.isLoginIn);
            Assert.Contains("Main: START_UP in the editor test mode, no login", f.Lines);

            var hero = MainCityModule.GetHero()!;
            var rec = (CCharacterInfo_Fight_Hero)hero.info!;
            Assert.Equal((99999u, CharacterType.Player, 1000.0, 1000.0, 5f, 31, 14), (rec.id, rec.type, rec.hp, rec.maxHp, rec.moveSpeed, rec.job, rec.heroTmpId));
            // the sample test map's "enterPos" is { x = 60, y = 56 }
            var p = hero.cacheTransform.Position;
            Assert.Equal((60f, 56f), (MathF.Round(p.X), MathF.Round(p.Z)));
            Assert.False(GameNetWork.GetInstance(GameNetWork.NormalKey).isConnected);

            // the scene's play controls: a click on button 1 casts key 1's skill on the hero
            var controls = GameObject.Find(EditorControlsView.Name)!.GetComponent<EditorContorUI>()!;
            Assert.True(controls.GameObject.ActiveInHierarchy);
            var r = controls.btn1!.GetComponent<Widgets.UIWidget>()!.worldRect;
            // worldRect counts from the screen's centre with y upwards, while the pointer's y runs
            // the other way from an edge. On a 1280 by 720 screen, a button centred at (100, -200)
            // is clicked at (740, 560).
            var screen = new System.Numerics.Vector2(Widgets.UIScreen.width * 0.5f + r.x + r.width / 2, Widgets.UIScreen.height * 0.5f - (r.y + r.height / 2));
            Assert.Same(controls.btn1, Widgets.UICamera.Raycast(screen));
            PointerInput.injected = true;
            // Press and release are set around a step of their own, so that a frame sees the
            // button down before it goes up.
            PointerInput.Set(0, screen, true);
            f.Host.Step(1f / 60);
            PointerInput.Set(0, screen, false);
            f.Host.Step(1f / 60, 3);
            PointerInput.Reset();
            Assert.Equal(editor.skillIds[0], hero.skillControl!.CurRuningSkillId);
            Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
        }
        finally
        {
            PreLoadBundle.GetDBTable = null;
            PackedSamples.EndBoot();
        }
    }

    [Theory]
    [InlineData("{ enterPos = { x = 3, y = 4 } }", 3f, 4f)]
    [InlineData("{ enterPos = { 30, 0, 48 } }", 0f, 0f)]
    [InlineData("{ enterPos = { x = 3 } }", 0f, 0f)]
    [InlineData("{ }", 0f, 0f)]
    public void The_born_point_is_the_rows_x_and_y_or_else_the_origin(string row, float x, float z)
    {
        using var w = new MapWorld();
        w.Run("DB.map[8] = " + row);
        // The row's y lands in Z. A position without both names is not used in part: x = 3 alone
        // gives 0, not 3.
        Assert.Equal(new System.Numerics.Vector3(x, 0, z), MainCityEditorMode.BornPosition(8));
    }
}
