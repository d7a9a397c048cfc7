/*
 * Follows one hero cast whose only event pulls the follow camera to distance 6, and checks that
 * the camera is handed back afterwards. The constructor builds the skill row in memory and puts it
 * into the config cache before it enters the map. The test then waits for the pull, for the end of
 * the cast and for the answer to a drag, in that order, because each stage starts from the camera
 * state the previous one left.
 */
using System.Numerics;
using Client.Tests.World;
using Engine;
using PBFightConfig;

namespace Client.Tests.Combat;

/// <summary>A hero cast that pulls the follow camera in, on an entered map: its end gives the camera back to the player.</summary>
public sealed class HeroCastCameraTests : IDisposable
{
    const int Zoom = 301;
    readonly MapWorld w = new();

    public HeroCastCameraTests()
    {
        var section = new PBSkillSectionData { id = 1, totalTime = 0.5f };
        section.eventList.Add(new PBSkillEventData
        {
            eventType = 23, startTime = 0,
            data_CameraAnimator = new EData_CameraAnimator { aniType = CameraAnimatorType.changeFollowDistance, distance = 6, tweenTime = 0.2f },
        });
        var row = new PBSkillActInfo { skillId = Zoom };
        row.sectionList.Add(section);
        ConfigManager.dbCache[typeof(PBSkillActInfo)] = new Dictionary<int, PBSkillActInfo> { [Zoom] = row };
        w.Enter(1);
        w.Step(2);   // the follow camera settles on the hero
    }

    public void Dispose()
    {
        // The config cache is static, so the made-up skill table must not outlive the test.
        ConfigManager.dbCache.Remove(typeof(PBSkillActInfo));
        w.Dispose();
    }

    [Fact]
    public void After_a_cast_that_zooms_the_camera_the_distance_comes_back_and_a_drag_turns_the_camera()
    {
        var hero = MainCityModule.GetHero()!;
        var cam = w.Module.cameraController!;
        float before = cam.distance;
        Assert.True(hero.skillControl!.UseSkill(Zoom, null, false, Vector3.Zero, Vector3.Zero, 0, 1f));
        Assert.True(w.StepUntil(() => MathF.Abs(cam.distance - 6f) < 0.01f, 12), "pulled in to " + cam.distance);
        // While the cast holds the camera this flag is off; it must be on again once the cast is
        // over.
        Assert.False(cam.isTweenZoom);

        Assert.True(w.StepUntil(() => !hero.skillControl.isRuning, 60));
        Assert.Equal(before, cam.distance, 2);
        Assert.True(cam.isTweenZoom);
        Assert.True(cam.isFollowSmooth);

        float yaw = cam.yAngle;
        // The drag of 60 along x is expected to turn the yaw by 10, reached over several frames.
        w.Module.touchPanel!.OnDrag(new Vector2(60, 0), 0, new Vector2(400, 300), 1);
        Assert.True(w.StepUntil(() => MathF.Abs(cam.yAngle - (yaw + 10f)) < 0.1f, 120), $"yaw {cam.yAngle} after a drag from {yaw}");
    }
}
