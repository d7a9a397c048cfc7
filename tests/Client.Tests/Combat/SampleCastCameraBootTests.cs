/*
 * Boots the sample game against a demo server, writes a one-event skill row into the loaded action
 * table and casts it straight through the hero's skill control. The waits build on one another:
 * the follow distance must reach 6 while the cast runs, then return to its earlier value by the
 * end of the cast. The drag comes last, because turning the yaw then shows that the camera accepts
 * input after the cast.
 */
using System.Numerics;
using Engine;
using PBFightConfig;
using Tools;

namespace Client.Tests.Combat;

/// <summary>A hero cast that pulls the camera in, in the booted sample town: afterwards a drag turns the camera again.</summary>
public class SampleCastCameraBootTests
{
    const int Zoom = 209000001;

    [Fact]
    public async Task After_the_heros_zooming_cast_the_camera_comes_back_and_a_drag_turns_it()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null && MainCityModule.instance?.sceneLogic is GameSceneLogic, 12000, 60), boot.Log());
        f.Host.Step(1f / 30f, 30);
        // a row of the sample's table that tweens the follow distance to 6 at once
        var section = new PBSkillSectionData { id = 1, totalTime = 0.5f };
        section.eventList.Add(new PBSkillEventData
        {
            eventType = 23, startTime = 0,
            data_CameraAnimator = new EData_CameraAnimator { aniType = CameraAnimatorType.changeFollowDistance, distance = 6, tweenTime = 0.2f },
        });
        var row = new PBSkillActInfo { skillId = Zoom };
        row.sectionList.Add(section);
        // The indexer adds the row or replaces the one under this id, and it must be in place
        // before UseSkill is called with the id.
        ConfigManager.GetConfigData_Dic<PBSkillActInfo>()![Zoom] = row;

        var hero = MainCityModule.GetHero()!;
        var cam = MainCityModule.instance!.cameraController!;
        float before = cam.distance;
        Assert.True(hero.skillControl!.UseSkill(Zoom, null, false, Vector3.Zero, Vector3.Zero, 0, 1f));
        // The tween takes 0.2 s of a 0.5 s section, so the distance is caught at 6 before the cast
        // ends; waiting for the end first would find it already restored.
        Assert.True(f.Host.StepUntil(() => MathF.Abs(cam.distance - 6f) < 0.01f, 30, 20), "pulled in to " + cam.distance);
        Assert.True(f.Host.StepUntil(() => !hero.skillControl.isRuning, 60, 20));
        Assert.Equal(before, cam.distance, 2);
        Assert.True(cam.isTweenZoom && cam.isFollowSmooth);

        float yaw = cam.yAngle;
        MainCityModule.instance.touchPanel!.OnDrag(new Vector2(60, 0), 0, new Vector2(400, 300), 1);
        // A horizontal drag of 60 is expected to add 10 to the yaw, a ratio of 6 to 1.
        Assert.True(f.Host.StepUntil(() => MathF.Abs(cam.yAngle - (yaw + 10f)) < 0.1f, 120, 20), $"yaw {cam.yAngle} after a drag from {yaw}");
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
