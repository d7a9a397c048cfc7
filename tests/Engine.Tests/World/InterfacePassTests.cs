using System.Numerics;
using Engine.Tests.Core;

namespace Engine.Tests.World;

/// <summary>3D content drawn between interface commands, and the GPU requests the headless backend answers.</summary>
public class InterfacePassTests : HostTest
{
    sealed class Inline : Component
    {
        public readonly CameraPass pass = new();
        protected override void Draw(DrawList list)
        {
            Host.Render.DrawInline(Transform, pass);
            list.AddPass(pass);
        }
    }

    static MeshRenderer Cube(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(name, Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shader.Find("Unlit/Color"));
        return r;
    }

    [Fact]
    public void Content_under_an_inline_root_leaves_the_cameras_and_fills_its_pass_at_its_place()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var holder = new GameObject("holder").AddComponent<Inline>();
        var inside = Cube("inside", holder.Transform);
        var outside = Cube("outside", null);
        host.Step(Frame);
        var world = host.DrawList.World;
        Assert.Equal(1, world.Count);
        Assert.Contains(world[0].Items, i => i.Renderer == outside);
        Assert.DoesNotContain(world[0].Items, i => i.Renderer == inside);
        Assert.Single(holder.pass.Items, i => i.Renderer == inside);
        Assert.Contains(host.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Pass && ReferenceEquals(c.Asset, holder.pass));

        holder.Enabled = false;   // no longer drawn inline: the cameras take it again
        host.Step(Frame);
        Assert.Contains(world[0].Items, i => i.Renderer == inside);
    }

    [Fact]
    public void Content_deep_under_one_of_two_inline_roots_fills_that_roots_pass_alone()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var a = new GameObject("a").AddComponent<Inline>();
        var b = new GameObject("b").AddComponent<Inline>();
        var group = new GameObject("group");
        group.Transform.SetParent(a.Transform, false);
        var deep = Cube("deep", Cube("mid", group.Transform).Transform);
        var underB = Cube("underB", b.Transform);
        var outside = Cube("outside", null);
        host.Step(Frame);
        Assert.Equal(["outside"], host.DrawList.World[0].Items.Select(i => i.Renderer!.GameObject.Name));
        Assert.Equal(["deep", "mid"], a.pass.Items.Select(i => i.Renderer!.GameObject.Name).Order());
        Assert.Equal(["underB"], b.pass.Items.Select(i => i.Renderer!.GameObject.Name));

        // moved out from under the root: drawn by the camera from the next frame on
        deep.Transform.SetParent(null, true);
        host.Step(Frame);
        Assert.Equal(["deep", "outside"], host.DrawList.World[0].Items.Select(i => i.Renderer!.GameObject.Name).Order());
        Assert.Equal(["mid"], a.pass.Items.Select(i => i.Renderer!.GameObject.Name));
    }

    [Fact]
    public void Without_a_gpu_readbacks_get_blank_pixels_of_the_size_after_the_frame()
    {
        var rt = new RenderTexture(8, 4, 0);
        (int w, int h, byte[] px)? got = null;
        GpuRequests.ReadPixels(rt, (w, h, px) => got = (w, h, px));
        GpuRequests.GrabScreen(rt);
        Assert.Null(got);
        host.Step(Frame);
        Assert.Equal((8, 4, 128), (got!.Value.w, got.Value.h, got.Value.px.Length));
        Assert.All(got.Value.px, b => Assert.Equal(0, b));
        Assert.False(GpuRequests.Pending);
    }
}
