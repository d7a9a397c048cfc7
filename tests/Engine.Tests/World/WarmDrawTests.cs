/*
 * Checks which draws a stepped host puts in the Warm list of its first world pass, beside the
 * Items that pass shows. Each test fills a scene through Cube and Cam, steps the host, and reads
 * material names back through Warm. A renderer is expected there in the first step that finds it
 * with a camera present, and a kept one again after a scene load, so the order of adding objects
 * and stepping is what the tests vary.
 */
using System.Numerics;
using Engine.Tests.Core;

namespace Engine.Tests.World;

/// <summary>What a newly loaded scene's first pass lists to draw clipped away, so its programs are ready before they show.</summary>
public class WarmDrawTests : HostTest
{
    static MeshRenderer Cube(string name, Vector3 at, string shader, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(name, Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        // The material takes the object's name, because Warm tells draws apart by material name.
        r.sharedMaterial = new Material(Shader.Find(shader)) { Name = name };
        go.SetActive(active);
        return r;
    }

    static void Cam(Vector3 at)
    {
        var go = new GameObject("Cam");
        go.Transform.Position = at;
        go.Transform.LookAt(Vector3.Zero);
        go.AddComponent<Camera>();
    }

    /// <summary>
    /// Needs a world pass in the last step, so a camera must exist by then; index 0 fails
    /// otherwise. The names are sorted, so the tests do not depend on draw order.
    /// </summary>
    string[] Warm() => host.DrawList.World[0].Warm.Select(i => i.Material.Name).OrderBy(n => n).ToArray();

    [Fact]
    public void Hidden_and_kept_objects_are_warmed_in_the_first_frame_of_each_scene_and_not_again()
    {
        Cam(new Vector3(0, 0, -10));
        Cube("Shown", Vector3.Zero, "Unlit/Color");
        Cube("Pooled", Vector3.Zero, "Legacy Shaders/Diffuse Alpha", active: false);
        // behind the camera: not in its items, still warmed
        Cube("Behind", new Vector3(0, 0, -30), "Legacy Shaders/Diffuse");
        var kept = Cube("Kept", Vector3.Zero, "Unlit/Color", active: false);
        // Survives the LoadScene below, so it is the one object both scenes share.
        EngineObject.DontDestroyOnLoad(kept.GameObject);

        host.Step(Frame);
        Assert.Equal(["Behind", "Kept", "Pooled", "Shown"], Warm());
        Assert.DoesNotContain(host.DrawList.World[0].Items, i => i.Material.Name is "Pooled" or "Kept");
        host.Step(Frame);
        Assert.Empty(Warm());

        // content that arrives later (a map built over several frames, a spawned pool) is warmed as it arrives
        Cube("Arrived", Vector3.Zero, "Legacy Shaders/Diffuse", active: false);
        host.Step(Frame);
        Assert.Equal(["Arrived"], Warm());

        host.Scenes.LoadScene("Next");
        Cam(new Vector3(0, 0, -10));
        Cube("NextPooled", Vector3.Zero, "Legacy Shaders/Diffuse", active: false);
        host.Step(Frame);
        // Kept is listed a second time because the load starts a new scene; Shown, Behind, Pooled
        // and Arrived are gone with the old one.
        Assert.Equal(["Kept", "NextPooled"], Warm());
    }

    [Fact]
    public void A_frame_without_a_camera_leaves_the_warm_draws_to_the_first_frame_that_has_one()
    {
        Cube("Pooled", Vector3.Zero, "Legacy Shaders/Diffuse", active: false);
        host.Step(Frame);
        // With no camera there is no world pass at all, so Warm() could not be called here.
        Assert.Equal(0, host.DrawList.World.Count);
        Cam(new Vector3(0, 0, -10));
        host.Step(Frame);
        Assert.Equal(["Pooled"], Warm());
    }

    [Fact]
    public void Skinned_figures_are_also_warmed_with_the_shaders_the_game_may_switch_them_to()
    {
        Cam(new Vector3(0, 0, -10));
        Cube("Prop", Vector3.Zero, "Unlit/Color");
        var figure = new GameObject("Figure");
        var skin = figure.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = Mesh.Box("Body", Vector3.One);
        skin.sharedMaterial = new Material(Shader.Find("Cartoon/CartoonNormal_New_4")) { Name = "Body" };
        var ghost = Shader.Find("Game/Alpha-NoLightAndColor")!;
        host.Render.WarmFiguresWith(ghost);
        // Registering the same shader twice must still give one extra draw, which the
        // Assert.Single on the ghost shader checks.
        host.Render.WarmFiguresWith(ghost);

        host.Step(Frame);
        var warm = host.DrawList.World[0].Warm;
        Assert.Equal(["Body", "Game/Alpha-NoLightAndColor (warm)", "Prop"], Warm());
        var extra = Assert.Single(warm, i => i.Material.shader == ghost);
        Assert.Same(skin, extra.Renderer);
        Assert.Same(skin.sharedMesh, extra.Mesh);

        // a figure placed under a root already seen is warmed with it when it first shows
        var later = new GameObject("Later");
        later.Transform.SetParent(figure.Transform, false);
        var laterSkin = later.AddComponent<SkinnedMeshRenderer>();
        laterSkin.sharedMesh = Mesh.Box("LaterBody", Vector3.One);
        laterSkin.sharedMaterial = skin.sharedMaterial;
        host.Step(Frame);
        // Later shares the Body material, and that draw is not listed again; the single new entry
        // pairs the ghost shader with the new renderer.
        extra = Assert.Single(host.DrawList.World[0].Warm);
        Assert.Same(ghost, extra.Material.shader);
        Assert.Same(laterSkin, extra.Renderer);
    }
}
