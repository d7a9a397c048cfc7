/*
 * Checks whether a mesh renderer is drawn by the cameras or by a pass between interface commands,
 * and what GPU requests return without a GPU. Inline claims everything below its transform for its
 * own CameraPass and puts that pass into the draw list. The tests build small trees of cubes, run
 * a frame and read which renderers each pass holds. InlinePasses writes four frames of a changing
 * tree down as text, so that two hosts can be compared line by line.
 */
using System.Numerics;
using Engine.Tests.Core;

namespace Engine.Tests.World;

/// <summary>3D content drawn between interface commands, and the GPU requests the headless backend answers.</summary>
public class InterfacePassTests : HostTest
{
    sealed class Inline : Component
    {
        public readonly CameraPass pass = new();
        /// <summary>
        /// The claim is made anew each time this is drawn. Once the component is off, nothing
        /// claims the content and the cameras take it back.
        /// </summary>
        protected override void Draw(DrawList list)
        {
            Host.Render.DrawInline(Transform, pass);
            list.AddPass(pass);
        }
    }

    /// <summary>
    /// The parent is set without keeping the world position, so cubes with untouched transforms all
    /// lie at the same place, whatever their depth in the tree. A null parent leaves the cube at
    /// the top.
    /// </summary>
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
        // Exactly one item: the renderer must be neither missing nor drawn twice in the pass.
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
        // The cube lies three levels below its root, under a plain object and another cube, so the
        // search for the root has to go beyond the direct parent.
        var deep = Cube("deep", Cube("mid", group.Transform).Transform);
        var underB = Cube("underB", b.Transform);
        var outside = Cube("outside", null);
        host.Step(Frame);
        Assert.Equal(["outside"], host.DrawList.World[0].Items.Select(i => i.Renderer!.GameObject.Name));
        // Sorted by name, because the order within the pass is not what this test is about.
        Assert.Equal(["deep", "mid"], a.pass.Items.Select(i => i.Renderer!.GameObject.Name).Order());
        Assert.Equal(["underB"], b.pass.Items.Select(i => i.Renderer!.GameObject.Name));

        // moved out from under the root: drawn by the camera from the next frame on
        deep.Transform.SetParent(null, true);
        host.Step(Frame);
        Assert.Equal(["deep", "outside"], host.DrawList.World[0].Items.Select(i => i.Renderer!.GameObject.Name).Order());
        Assert.Equal(["mid"], a.pass.Items.Select(i => i.Renderer!.GameObject.Name));
    }

    /// <summary>A backend that presents frames (to nowhere): every pass is filled in the frame.</summary>
    sealed class Presenting : IBackend
    {
        public bool CloseRequested => false;
        public void Present(DrawList list, FrameClock clock) { }
        public void RequestScreenshot(string path) { }
        public void Dispose() { }
    }

    // nested inline roots over cubes at one place (equal sort keys keep the order the renderers joined in, not the
    // tree's): one re-enabled (it joins again, last), one off, one without a mesh, one that moves out and back
    static List<string> InlinePasses(EngineHost h)
    {
        // New objects join the current host, so h has to be made current before the tree is built.
        h.MakeCurrent();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var outer = new GameObject("outer").AddComponent<Inline>();
        var inner = new GameObject("inner").AddComponent<Inline>();
        inner.Transform.SetParent(outer.Transform, false);
        var late = Cube("late", inner.Transform);
        var a = Cube("a", outer.Transform);
        var b = Cube("b", inner.Transform);
        var off = Cube("off", outer.Transform);
        var bare = Cube("bare", outer.Transform);
        bare.GetComponent<MeshFilter>()!.sharedMesh = null;
        var wanderer = Cube("wanderer", null);
        Cube("outside", null);
        var lines = new List<string>();
        for (int f = 0; f < 4; f++)
        {
            if (f == 1) { late.enabled = false; late.enabled = true; off.enabled = false; wanderer.Transform.SetParent(inner.Transform, false); }
            if (f == 2) { wanderer.Transform.SetParent(null, false); a.GameObject.SetActive(false); }
            if (f == 3) { a.GameObject.SetActive(true); b.Transform.SetParent(outer.Transform, false); }
            // Both hosts run on a manual clock, which has to be stepped by hand before each frame.
            h.ManualClock!.Step(Frame);
            h.RunFrame();
            foreach (var (name, pass) in new[] { ("outer", outer.pass), ("inner", inner.pass) })
                lines.Add($"{f} {name}: " + string.Join(" ", pass.Items.Select(i => i.Renderer!.GameObject.Name)));
            lines.Add($"{f} camera: " + string.Join(" ", h.DrawList.World[0].Items.Select(i => i.Renderer!.GameObject.Name)));
        }
        return lines;
    }

    [Fact]
    public void A_headless_frame_fills_inline_passes_as_a_presented_frame_does()
    {
        using var presented = new EngineHost(new ManualClock(), new Presenting());
        var built = InlinePasses(presented);
        using var headless = EngineHost.CreateHeadless();
        var read = InlinePasses(headless);
        // InlinePasses left another host current; the test's own is put back before the other two
        // are disposed at the end of the method.
        host.MakeCurrent();
        // Each frame adds three lines, outer, inner and camera, so index 3 is outer in frame 1 and
        // index 10 is inner in frame 3. Cubes under inner fill the outer pass as well. In frame 1
        // off is disabled and bare has no mesh, so both are absent; by frame 3 wanderer has left
        // and b has moved to outer, which leaves late.
        Assert.Equal("1 outer: a b wanderer late", built[3]);
        Assert.Equal("3 inner: late", built[10]);
        Assert.Equal(built, read);
    }

    [Fact]
    public void Without_a_gpu_readbacks_get_blank_pixels_of_the_size_after_the_frame()
    {
        var rt = new RenderTexture(8, 4, 0);
        (int w, int h, byte[] px)? got = null;
        GpuRequests.ReadPixels(rt, (w, h, px) => got = (w, h, px));
        GpuRequests.GrabScreen(rt);
        // The request is only queued: its callback must not run inside ReadPixels.
        Assert.Null(got);
        host.Step(Frame);
        // 8 × 4 pixels of four bytes each make 128.
        Assert.Equal((8, 4, 128), (got!.Value.w, got.Value.h, got.Value.px.Length));
        Assert.All(got.Value.px, b => Assert.Equal(0, b));
        // GrabScreen takes no callback here, so an empty queue is the sign that it was dealt with
        // too.
        Assert.False(GpuRequests.Pending);
    }
}
