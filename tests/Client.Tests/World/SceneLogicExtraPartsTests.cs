/*
 * Drives scene-logic parts directly, by constructing them and calling their methods, rather than
 * waiting for a scene logic to run them. The occlusion and mount parts need an entered map and are
 * given its scene logic through Init, while the others are used straight after construction.
 * Checks that depend on time or on object removal step the world first, because the parts' answers
 * change with the frames that have passed.
 */
using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.World;

/// <summary>The scene-logic parts no scene logic of normal play owns, driven on an entered map.</summary>
public class SceneLogicExtraPartsTests
{
    /// <summary>
    /// Builds a house whose collider sits on the parent and whose renderer sits on a child. The
    /// detector is expected to report the parent, while the material swap shows on the child's
    /// renderer, so both are returned along with the usual material to compare against.
    /// </summary>
    static (GameObject wall, MeshRenderer r, Material usual) Occluder(Vector3 at)
    {
        var wall = new GameObject("house") { Layer = 16 };
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 6, 0.5f);
        var mesh = new GameObject("mesh");
        mesh.Transform.SetParent(wall.Transform, false);
        var r = mesh.AddComponent<MeshRenderer>();
        var usual = new Material(Shader.Error);
        r.sharedMaterial = usual;
        mesh.AddComponent<SceneTransparentOcclusion>();
        return (wall, r, usual);
    }

    [Fact]
    public void The_occluder_between_camera_and_hero_turns_see_through_every_fifth_frame_and_gets_its_material_back_when_gone()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var hero = MainCityModule.GetHero()!;
        var cam = GameVars.mainCamera!;
        var part = new SceneItemOccludeDetectLogic();
        part.Init(w.Module.sceneLogic);
        // the camera 12 units behind the hero, looking at it; a house halfway
        var h = hero.Transform.Position;
        cam.Transform.Position = h + new Vector3(0, 0, -12);
        cam.Transform.Rotation = Quaternion.Identity;
        // Switched off so that the camera pose set by hand stands for the rest of the test.
        CameraController.ins!.Enabled = false;
        cam.Transform.Find("Trigger Box")?.GameObject.SetActive(false);   // the camera's own occlusion box stays out of it
        var (wall, r, usual) = Occluder(h + new Vector3(0, 0, -6));
        w.Step();
        int detected = 0;
        // Five updates cover one whole detection cycle, whichever frame it starts on. The count
        // depends on that phase: a hit on the third pass gives 3, a hit on the first gives 5.
        // Math.Sign below reduces any such count to 1.
        for (int i = 0; i < 5; i++)
        {
            part.Update();
            if (r.sharedMaterial != usual) detected++;
            w.Fx.Host.Step(1 / 30f);
        }
        Assert.Equal(1, Math.Sign(detected));
        Assert.Same(wall, part.m_lastOccluder);
        Assert.Equal(3000, r.sharedMaterial!.renderQueue);

        // the house moves out of the line: its usual material comes back at the next detection
        wall.Transform.Position = h + new Vector3(20, 0, -6);
        w.Step();
        // Detect is called directly, which avoids waiting for the fifth frame that Update needs.
        part.Detect();
        Assert.Null(part.m_lastOccluder);
        Assert.Same(usual, r.sharedMaterial);

        // a house behind the camera is found by the second, longer ray
        wall.Transform.Position = h + new Vector3(0, 0, -20);
        w.Step();
        part.Detect();
        Assert.Same(wall, part.m_lastOccluder);
        // Clear must hand the material back even though the house still blocks the line.
        part.Clear();
        Assert.Same(usual, r.sharedMaterial);
    }

    [Fact]
    public void A_standing_hero_may_mount_and_dismounting_is_allowed_once_per_half_second()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var part = new SceneMountsLogic();
        part.Init(w.Module.sceneLogic);
        Assert.True(part.CanMount());

        // An allowed call also starts the half-second wait, so asking has a side effect.
        Assert.True(part.CanUnMount());
        w.Step(3);                      // 0.1 s
        Assert.False(part.CanUnMount());
        // Together 16 frames, about 0.53 s, have passed since the allowed call, but only 13
        // frames, about 0.43 s, since the refused one. The success below therefore also shows that
        // a refusal does not restart the wait.
        w.Step(13);                     // 0.53 s after the first
        Assert.True(part.CanUnMount());
    }

    [Fact]
    public void Relive_bookkeeping_npc_cache_and_mirror_obstacles_keep_what_they_are_given()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var relive = new SceneReliveLogic();
        relive.AddDeadPlayer(7, 12.5f);
        Assert.True(relive.IsWaitingRelive(7));
        relive.Handle_CHARACTER_RELIVE_NOW(7u);   // the handlers change nothing
        Assert.True(relive.RemoveDeadPlayer(7));
        Assert.False(relive.IsWaitingRelive(7));

        Assert.Equal(-1, new SceneNpcDistDetectLogic().m_nearestNpcId);

        var mirror = new MirrorCopyObstacleLogic();
        var a = new GameObject("gateA");
        var b = new GameObject("gateB");
        mirror.AddObstacle(100, a);
        // The same pair is added twice on purpose; the task must still hold it once.
        mirror.AddObstacle(100, a);
        mirror.AddObstacle(200, b);
        Assert.Same(mirror.Root.Transform, a.Transform.Parent);
        Assert.Equal("MirrorObstacle", mirror.Root.Name);
        Assert.Single(mirror.m_dicTaskObstacle[100]);
        mirror.OnMainTaskSubmit(300);              // a task without obstacles
        mirror.OnMainTaskSubmit(100);
        // A frame runs before IsAlive is read, so a removal that waits for the end of the frame is
        // counted too.
        w.Step();
        Assert.False(a.IsAlive);
        Assert.True(b.IsAlive);
        mirror.Clear();
        w.Step();
        Assert.False(b.IsAlive);
        Assert.Empty(mirror.m_dicTaskObstacle);
    }

    [Fact]
    public void Fragment_effect_parts_are_found_at_any_depth_and_none_for_a_missing_or_absent_tree()
    {
        using var fx = new ClientFixture();
        var root = new GameObject("fx").Transform;
        var mid = new GameObject("mid").Transform;
        mid.SetParent(root, false);
        var cracks = new GameObject("lieheng").Transform;
        cracks.SetParent(mid, false);
        var light = new GameObject("movelight").Transform;
        light.SetParent(root, false);
        Assert.Same(cracks, FragmentEff.GetCracksTrans(root));
        Assert.Same(light, FragmentEff.GetMoveLightTrans(root));
        // The light has no such part below it, so the search ends in null rather than failing.
        Assert.Null(FragmentEff.GetCracksTrans(light));
        Assert.Null(FragmentEff.GetMoveLightTrans(null));
    }
}
