/*
 * Exercises the render build by setting up cameras and cubes, running frames and reading the
 * resulting draw list, in which World holds one pass per camera with its items and full-screen
 * blits. Cube and Cam set up most scenes, and changes made to objects are read back after the next
 * step of the host. Further classes cover shaders made from source, picking through physics, and
 * the lighting values that frames publish as shader globals. Two tolerance comparers absorb float
 * rounding, and a small plane type turns a screen ray into a ground point.
 */
using System.Numerics;
using Engine.Tests.Core;

namespace Engine.Tests.World;

public class RenderingTests : HostTest
{
    /// <summary>
    /// Assigns through sharedMaterial, so cubes given the same material share it until one of them
    /// reads its material property, which makes a private copy.
    /// </summary>
    static MeshRenderer Cube(string name, Vector3 at, Material m, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(name, Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        return r;
    }

    /// <summary>
    /// The camera turns to face the origin, so its position alone sets the view direction; it must
    /// not sit at the origin itself. With at = (0, 0, -10) it looks along +Z and a larger z is
    /// farther away.
    /// </summary>
    static Camera Cam(string name, Vector3 at, float depth = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LookAt(Vector3.Zero);
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    /// <summary>A backend that presents frames (to nowhere): the render build runs whole in its frames.</summary>
    sealed class PresentingBackend : IBackend
    {
        public bool CloseRequested => false;
        public void Present(DrawList list, FrameClock clock) { }
        public void RequestScreenshot(string path) { }
        public void Dispose() { }
    }

    // every pass of the last frame: camera, then each item's renderer, sub-mesh, material, queue and world position
    static List<string> Passes(EngineHost h, int frames)
    {
        // New objects join the current host, so h has to be made current before the scene is
        // built; several hosts are alive in the test that calls this.
        h.MakeCurrent();
        var opaque = new Material(Shader.Find("Cartoon/CartoonNormal_New_4")) { Name = "Opaque" };
        var glass = new Material(opaque) { Name = "Glass", renderQueue = 3000 };
        var near = Cube("Near", new Vector3(0, 0, 2), opaque);
        var far = Cube("Far", new Vector3(0, 0, 9), glass);
        // The scene covers two ways a renderer can drop out: a disabled one, and one on layer 5
        // that Main's mask shuts out while Second still sees it.
        Cube("Hidden", new Vector3(1, 0, 0), opaque).enabled = false;
        Cube("OtherLayer", new Vector3(-1, 0, 3), opaque, layer: 5);
        Cam("Main", new Vector3(0, 2, -10)).cullingMask = ~(1 << 5);
        Cam("Second", new Vector3(3, 2, -10), depth: 1);
        for (int i = 0; i < frames; i++)
        {
            near.Transform.Position += new Vector3(0.5f, 0, 0);   // moved every frame, read as of the last
            // Far shows on even steps: after 1 or 3 frames the last i is 0 or 2 and it is drawn,
            // after 4 frames it is 3 and it is not.
            far.enabled = i % 2 == 0;
            h.ManualClock!.Step(Frame);
            h.RunFrame();
        }
        return Read(h);
    }

    static List<string> Read(EngineHost h)
    {
        var w = h.DrawList.World;
        var lines = new List<string>();
        for (int p = 0; p < w.Count; p++)
        {
            lines.Add("pass " + w[p].Camera.GameObject.Name);
            foreach (var i in w[p].Items) lines.Add($"{i.Renderer!.GameObject.Name} {i.SubMesh} {i.Material!.Name} {i.Queue} {i.World.Translation}");
        }
        return lines;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_headless_frame_reads_the_passes_a_presented_frame_builds(int frames)
    {
        using var presented = new EngineHost(new ManualClock(), new PresentingBackend());
        var built = Passes(presented, frames);
        using var headless = EngineHost.CreateHeadless();
        var read = Passes(headless, frames);
        Assert.Contains("pass Second", built);
        Assert.Equal(built, read);
        // read again: the items were collected once
        Assert.Equal(read, Read(headless));
        // Passes switched the current host twice, so the inherited one is put back before the test
        // ends.
        host.MakeCurrent();
    }

    [Fact]
    public void A_per_instance_material_copy_leaves_the_shared_one_untouched()
    {
        var shared = new Material(Shader.Find("Cartoon/CartoonNormal_New_4")) { Name = "Skin" };
        shared.SetColor("_Color", Color.red);
        var a = Cube("A", Vector3.Zero, shared);
        var b = Cube("B", Vector3.One, shared);
        // The first read of material creates the copy and puts it on the renderer, which is why
        // a.sharedMaterial is no longer the shared one below.
        a.material!.SetColor("_Color", Color.blue);
        a.material.EnableKeyword("N_USE_CUT_Y");
        Assert.Equal(Color.red, shared.color);
        Assert.False(shared.IsKeywordEnabled("N_USE_CUT_Y"));
        Assert.Same(shared, b.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.material);   // one copy, made once

        var copy = new Material(a.material);
        Assert.Equal(Color.blue, copy.color);
        Assert.True(copy.IsKeywordEnabled("N_USE_CUT_Y"));

        var block = new MaterialPropertyBlock();
        block.SetFloat("_CutYStart", 1.5f);
        b.SetPropertyBlock(block);
        // Clearing the block after handing it over shows that the renderer keeps its own values:
        // 1.5 still comes back from b.
        block.Clear();
        var back = new MaterialPropertyBlock();
        b.GetPropertyBlock(back);
        Assert.Equal(1.5f, back.GetFloat("_CutYStart"));
        Assert.Equal(-1000f, shared.GetFloat("_CutYStart"));   // the shader's default
    }

    [Fact]
    public void Has_property_follows_the_shader_and_set_by_id_equals_set_by_name()
    {
        var m = new Material(Shader.Find("Cartoon/CartoonNormal_OutLine_New_4"));
        Assert.True(m.HasProperty("_CutYStart"));
        Assert.True(m.HasProperty(Shader.PropertyToID("_OutlineColor")));
        Assert.False(m.HasProperty("_MixParam"));
        m.SetFloat(Shader.PropertyToID("_GlossPower"), 3);
        Assert.Equal(3f, m.GetFloat("_GlossPower"));
        m.SetVectorArray("_EffectParams", [Vector4.One, Vector4.UnitX]);
        Assert.Equal(2, m.GetVectorArray("_EffectParams")!.Length);

        Shader.SetGlobalVector("_PlayerPos", new Vector4(1, 2, 3, 0.7f));
        // The material was given no _PlayerPos of its own, so resolving the property falls through
        // to the global value.
        var v = m.Resolve(m.shader.Properties.First(p => p.Name == "_PlayerPos"), null);
        Assert.Equal(new Vector4(1, 2, 3, 0.7f), v.Vector);
    }

    [Fact]
    public void Queue_and_keyword_changes_reach_the_draw_list_in_draw_order()
    {
        Cam("Main", new Vector3(0, 0, -10));
        var opaque = Cube("Opaque", new Vector3(0, 0, 5), new Material(Shader.Find("Unlit/Color")));
        var near = Cube("NearGlass", new Vector3(0, 0, -2), new Material(Shader.Find("Legacy Shaders/Diffuse Alpha")));
        var far = Cube("FarGlass", new Vector3(0, 0, 4), new Material(Shader.Find("Legacy Shaders/Diffuse Alpha")));
        var early = Cube("Early", new Vector3(0, 0, 8), new Material(Shader.Find("Unlit/Color")));
        // Early is the farthest cube at z = 8, yet queue 1500 puts it first: the queue outranks
        // distance.
        early.material!.renderQueue = 1500;
        host.Step(Frame);
        Assert.Equal(["Early", "Opaque", "FarGlass", "NearGlass"], Names());

        opaque.material!.renderQueue = 3500;
        far.material!.EnableKeyword("N_USE_CUT_Y");
        host.Step(Frame);
        Assert.Equal(["Early", "FarGlass", "NearGlass", "Opaque"], Names());
        var item = host.DrawList.World[0].Items.First(i => i.Renderer == far);
        Assert.True(item.Material.IsKeywordEnabled("N_USE_CUT_Y"));

        near.enabled = false;
        host.Step(Frame);
        Assert.DoesNotContain("NearGlass", Names());
    }

    /// <summary>
    /// Reads the first pass alone, which belongs to the camera of lowest depth, and expects a
    /// renderer behind each item; one without would throw.
    /// </summary>
    string[] Names() => host.DrawList.World[0].Items.Select(i => i.Renderer!.GameObject.Name).ToArray();

    [Fact]
    public void Opaque_items_of_a_queue_go_front_to_back_transparent_back_to_front_and_equals_keep_their_order()
    {
        Cam("Main", new Vector3(0, 0, -10));
        Material Solid() => new(Shader.Find("Unlit/Color"));
        Material Glass() => new(Shader.Find("Legacy Shaders/Diffuse Alpha"));
        Cube("FarSolid", new Vector3(0, 0, 6), Solid());
        Cube("TwinA", new Vector3(0, 0, 2), Solid());
        Cube("NearSolid", new Vector3(0, 0, -3), Solid());
        Cube("TwinB", new Vector3(0, 0, 2), Solid());
        Cube("NearGlass", new Vector3(0, 0, -3), Glass());
        Cube("GlassA", new Vector3(0, 0, 1), Glass());
        Cube("FarGlass", new Vector3(0, 0, 7), Glass());
        Cube("GlassB", new Vector3(0, 0, 1), Glass());
        host.Step(Frame);
        // From the camera at z = -10 the solids lie 7, 12, 12 and 16 away and are drawn in that
        // order; the glass runs from 17 through 11 and 11 down to 7. TwinA and TwinB tie, as do
        // GlassA and GlassB, so they keep creation order and the sort has to be stable.
        Assert.Equal(["NearSolid", "TwinA", "TwinB", "FarSolid", "FarGlass", "GlassA", "GlassB", "NearGlass"], Names());
    }

    [Fact]
    public void Cameras_draw_in_depth_order_with_their_layers_and_targets()
    {
        // The camera with the higher depth is created first, so the pass order below can come from
        // depth and not from creation.
        var ui = Cam("Second", new Vector3(0, 5, -5), depth: 5);
        ui.cullingMask = 1 << 5;
        ui.targetTexture = new RenderTexture(256, 128, 16);
        ui.clearFlags = CameraClearFlags.Depth;
        Cam("Main", new Vector3(0, 0, -10), depth: -1);
        Cube("World", Vector3.Zero, new Material(Shader.Find("Unlit/Color")));
        Cube("Marker", Vector3.Zero, new Material(Shader.Find("Unlit/Color")), layer: 5);
        host.Step(Frame);
        var w = host.DrawList.World;
        Assert.Equal(2, w.Count);
        Assert.Equal("Main", w[0].Camera.GameObject.Name);
        Assert.Equal(2, w[0].Items.Count);
        Assert.Same(ui.targetTexture, w[1].Target);
        Assert.Equal(new Vector4(0, 0, 256, 128), w[1].PixelRect);
        Assert.Equal(["Marker"], w[1].Items.Select(i => i.Renderer!.GameObject.Name));
        Assert.Equal(CameraClearFlags.Depth, w[1].ClearFlags);
    }

    [Fact]
    public void Each_frame_every_camera_collects_the_renderers_as_they_are_that_frame()
    {
        Cam("A", new Vector3(0, 0, -10), depth: 0);
        var b = Cam("B", new Vector3(0, 0, -10), depth: 1);
        b.cullingMask = ~(1 << 5);
        var solid = new Material(Shader.Find("Unlit/Color"));
        var box = Cube("Box", Vector3.Zero, solid);
        var other = Cube("Other", Vector3.One, solid);
        // Names are sorted because these checks ask which items a pass holds, not in what order
        // they are drawn.
        string[] In(int pass) => host.DrawList.World[pass].Items.Select(i => i.Renderer!.GameObject.Name).Order().ToArray();
        RenderItem Box(int pass) => host.DrawList.World[pass].Items.First(i => i.Renderer == box);
        host.Step(Frame);
        Assert.Equal(["Box", "Other"], In(0));
        Assert.Equal(["Box", "Other"], In(1));

        box.Transform.Position = new Vector3(3, 0, 0);
        other.enabled = false;
        var glass = new Material(Shader.Find("Legacy Shaders/Diffuse Alpha"));
        box.sharedMaterials = [solid, glass];
        host.Step(Frame);
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.Equal(["Box", "Box"], In(pass));
            Assert.Equal(new Vector3(3, 0, 0), Box(pass).World.Translation);
            Assert.Same(glass, host.DrawList.World[pass].Items.Last().Material);
        }

        box.sharedMaterials = [solid];
        box.GameObject.Layer = 5;
        other.enabled = true;
        host.Step(Frame);
        Assert.Equal(["Box", "Other"], In(0));
        Assert.Equal(["Other"], In(1));

        EngineObject.Destroy(other.GameObject);
        // Two frames run after Destroy, so the result does not depend on whether removal shows in
        // the first of them.
        host.Step(Frame);
        host.Step(Frame);
        Assert.Equal(["Box"], In(0));
        Assert.Empty(In(1));
    }

    [Theory]
    [InlineData(false, 1f, 0f, 2f)]
    [InlineData(false, -3f, 0f, -1f)]
    [InlineData(true, 2f, 0f, 1f)]
    public void Screen_point_to_ray_then_a_ground_hit_returns_the_point_under_the_pixel(bool ortho, float x, float y, float z)
    {
        var cam = Cam("Main", new Vector3(0, 6, -8));
        cam.orthographic = ortho;
        var world = new Vector3(x, y, z);
        // The returned Z carries the depth in front of the camera, which ScreenToWorldPoint needs
        // for the way back at the end.
        var screen = cam.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0, Camera.DefaultScreenWidth);
        Assert.InRange(screen.Y, 0, Camera.DefaultScreenHeight);
        var ray = cam.ScreenPointToRay(screen);
        Assert.True(new Plane(Vector3.UnitY, 0).Raycast(ray, out var d));
        var hit = ray.GetPoint(d);
        Assert.Equal(x, hit.X, 3);
        Assert.Equal(z, hit.Z, 3);
        Assert.Equal(world, cam.ScreenToWorldPoint(screen), new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void The_screen_centre_is_straight_ahead_and_x_grows_to_the_right()
    {
        // Ten units separate the camera from the origin, so Z comes back as 10 in world units. The
        // same depth rule gives z = -10 + 4 = -6 for the viewport point.
        var cam = Cam("Main", new Vector3(0, 0, -10));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(Camera.DefaultScreenWidth / 2f, centre.X, 2);
        Assert.Equal(Camera.DefaultScreenHeight / 2f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > centre.X);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y < centre.Y);   // up is toward the top row
        var p = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 4));
        Assert.Equal(new Vector3(0, 0, -6), p, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void Image_effects_record_full_screen_passes_from_the_camera_image()
    {
        var cam = Cam("Main", new Vector3(0, 0, -10));
        var fx = cam.GameObject.AddComponent<GrayEffect>();
        fx.material = new Material(Shader.Find("ImageEffect/ImgEF_Gray"));
        host.Step(Frame);
        var pass = host.DrawList.World[0];
        Assert.NotNull(pass.Source);
        var blit = Assert.Single(pass.Blits);
        Assert.Same(pass.Source, blit.Source);
        // The lone effect is also the last in the chain, so it reads the camera image and is
        // handed no intermediate texture to write to.
        Assert.Null(blit.Destination);
        Assert.Same(fx.material, blit.Material);
    }

    [Fact]
    public void The_post_processing_layer_takes_the_camera_image_only_while_a_volume_blooms()
    {
        var cam = Cam("Main", new Vector3(0, 0, -10));
        cam.GameObject.AddComponent<PostProcessLayer>();
        host.Step(Frame);
        var pass = host.DrawList.World[0];
        // nothing to change: the camera draws straight into the window, no copy
        Assert.Null(pass.Source);
        Assert.Empty(pass.Blits);
        // A volume with its default profile already has bloom on, so adding one is enough to make
        // the layer ask for the camera image.
        var volume = new GameObject("volume").AddComponent<PostProcessVolume>();
        host.Step(Frame);
        pass = host.DrawList.World[0];
        Assert.NotNull(pass.Source);
        Assert.Equal("Hidden/PostProcessing/Bloom", Assert.Single(pass.Blits).Material!.shader!.Name);
        volume.profile.bloom!.enabled = false;
        host.Step(Frame);
        Assert.Null(host.DrawList.World[0].Source);
        // another effect on the camera still gets the image
        volume.profile.bloom.enabled = true;
        var fx = cam.GameObject.AddComponent<GrayEffect>();
        fx.material = new Material(Shader.Find("ImageEffect/ImgEF_Gray"));
        host.Step(Frame);
        Assert.Equal(2, host.DrawList.World[0].Blits.Count);
    }

    /// <summary>
    /// Hands the image on to Graphics.Blit, whose call ends up in the pass's Blits where the tests
    /// can inspect it; material is to be set before the frame runs.
    /// </summary>
    sealed class GrayEffect : Component, IImageEffect
    {
        public Material? material;
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, material);
    }

    [Fact]
    public void A_missing_shader_gives_an_error_line_and_draws_with_the_error_shader()
    {
        // The capture has to open before Find, which writes the error line; the material
        // constructor then accepts the null shader and falls back to Shader.Error.
        using var log = new LogLines();
        var s = Shader.Find("Cartoon/DoesNotExist");
        Assert.Null(s);
        var m = new Material(s);
        Assert.Same(Shader.Error, m.shader);
        Assert.Contains(log.Lines, l => l.Contains("\"Cartoon/DoesNotExist\" not found"));
    }

    [Fact]
    public void Every_built_in_shader_has_both_programs_and_reads_what_it_declares()
    {
        foreach (var name in new[] { "Cartoon/CartoonNormalShadow", "Cartoon/CartoonNormal_New_4_Reflect", "Cartoon/CartoonNormal_OutLine_New_4",
                     "Legacy Shaders/Diffuse Alpha", "Unlit/Color", "Particles/Additive", "Game/Alpha-NoLightAndColor",
                     "Game/BlendLightMapLerp", "Morvo/Effect/SceneShowShader", "Image/ImageRadialBlur", "ImageEffect/MobileBloom" })
        {
            var s = Shader.Find(name)!;
            Assert.StartsWith("#version 330", s.VertexSource);
            Assert.StartsWith("#version 330", s.FragmentSource);
            // A declared property must occur by name in either source or be exempt, by the _N_
            // prefix or by its full name in the list. The search is plain text, so a longer name
            // that contains the property's name also counts; textures are skipped.
            foreach (var p in s.Properties.Where(p => p.Kind != PropertyKind.Texture))
                Assert.True(s.VertexSource.Contains(p.Name) || s.FragmentSource.Contains(p.Name) || p.Name.StartsWith("_N_") || p.Name is "_TintColor" or "_Speed" or "_ModelYOff" or "_PanelH" or "_PlayerPos" or "_GlobalAmbienceLightColor" or "_CutTime" or "_Color" or "_FogSpeed" or "_ViewInverseMatrix" or "_BlurTex" or "_focalDistance" or "_nearBlurScale" or "_farBlurScale" or "_viewSize" or "_Parameter" or "_imgWidth" or "_imgHeight",
                    $"{name} declares {p.Name}");
        }
    }
}

/// <summary>A plane n·x + d = 0.</summary>
readonly record struct Plane(Vector3 Normal, float D)
{
    /// <summary>
    /// Solves n·(o + t·d) + D = 0 for t. From (0, 6, -8) straight down onto the ground plane, den
    /// is -1 and distance is -(6 + 0) / -1 = 6. A ray nearly parallel to the plane returns false
    /// with distance 0; a plane behind the origin returns false with a negative distance. Inside
    /// this namespace the type takes precedence over System.Numerics.Plane.
    /// </summary>
    public bool Raycast(Ray r, out float distance)
    {
        float den = Vector3.Dot(Normal, r.direction);
        distance = 0;
        if (MathF.Abs(den) < 1e-6f) return false;
        distance = -(Vector3.Dot(Normal, r.origin) + D) / den;
        return distance >= 0;
    }
}

/// <summary>
/// Compares the straight-line distance between two vectors with eps, not component by component, so
/// small errors on several axes add up.
/// </summary>
sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Nearly equal vectors must not hash differently, and no finer hash can promise that, so they
    /// all share 0.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class ShaderSourceTests
{
    [Fact]
    public void A_shader_from_bundle_sources_declares_its_uniforms_as_properties()
    {
        var s = Shader.FromSource("Alpha-NoLightAndColor",
            "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nuniform float _Wave;\nvoid main() { gl_Position = mvp * vec4(vertexPosition, _Wave); }",
            "#version 330\nuniform sampler2D _MainTex;\nuniform vec4 _Color;\nuniform vec4 _LightParams[4];\nuniform vec4 _MainLightDir;\nout vec4 c;\nvoid main() { c = _Color; }",
            BlendMode.Alpha);
        // Vertex uniforms come first, then the fragment ones, in source order. The uniforms mvp
        // and _MainLightDir do not become properties, and neither does vertexPosition, which is an
        // input.
        Assert.Equal(["_Wave", "_MainTex", "_Color", "_LightParams"], s.Properties.Select(p => p.Name));
        Assert.Equal([PropertyKind.Float, PropertyKind.Texture, PropertyKind.Vector, PropertyKind.VectorArray], s.Properties.Select(p => p.Kind));
        // The alpha blend mode passed above is what puts the shader in queue 3000. Nothing set
        // _Color either, so the white checked next is its default.
        Assert.Equal(3000, s.renderQueue);
        var m = new Material(s);
        Assert.Equal(Color.white, m.color);
        Assert.True(m.HasProperty("_LightParams"));
        Assert.Throws<ArgumentException>(() => Shader.FromSource("x", "void main(){}", "void main(){}"));
    }
}

public class PickingTests : HostTest
{
    [Theory]
    [InlineData(640, 500)]
    [InlineData(300, 600)]
    [InlineData(900, 420)]
    public void A_physics_ray_from_a_pixel_hits_the_point_drawn_under_that_pixel(float px, float py)
    {
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        // The box is 1 thick and centred at -0.5, so its top face lies at y = 0, the height the
        // hit is checked against.
        box.size = new System.Numerics.Vector3(100, 1, 100);
        box.center = new System.Numerics.Vector3(0, -0.5f, 0);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0, 8, -10);
        cam.Transform.LookAt(System.Numerics.Vector3.Zero);
        host.Step(Frame);

        var ray = cam.ScreenPointToRay(new System.Numerics.Vector2(px, py));
        Assert.True(Engine.Physics.Raycast(ray.origin, ray.direction, out var hit, 200f));
        Assert.Equal(0f, hit.point.Y, 3);
        // Projecting the hit back must land on the starting pixel, which ties ScreenPointToRay,
        // the physics cast and WorldToScreenPoint to one convention; a flipped Y in one of them
        // would show here.
        var back = cam.WorldToScreenPoint(hit.point);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }
}

public class LightingTests : HostTest
{
    [Fact]
    public void A_maps_lighting_sets_ambient_fog_and_the_sun_unless_the_scene_has_a_light()
    {
        var map = new GameObject("SceneRoot").AddComponent<SceneLighting>();
        // Color32 channels are divided by 255: 51, 102 and 153 become 0.2, 0.4 and 0.6.
        map.ambientColor = new Color32(51, 102, 153);
        map.fogStart = 5; map.fogEnd = 50;
        map.sunDirection = new Vector3(0, -1, 0);
        map.sunColor = new Color32(255, 0, 0);
        host.Step(Frame);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1), Shader.GetGlobalVector("_AmbientLight"), new Vec4Tolerance(1e-3f));
        Assert.Equal(new Vector4(1, 5, 50, 0.01f), Shader.GetGlobalVector("_FogParams"), new Vec4Tolerance(1e-3f));
        Assert.Equal(new Vector4(0, -1, 0, 0), Shader.GetGlobalVector("_MainLightDir"), new Vec4Tolerance(1e-4f));
        Assert.Equal(new Vector4(1, 0, 0, 1), Shader.GetGlobalVector("_MainLightColor"), new Vec4Tolerance(1e-3f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        // A quarter turn about X takes forward from +Z to (0, -1, 0).
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);   // forward points down
        // The light replaces the map's red sun: its default white times 0.5 gives 0.5 per channel,
        // with alpha left at 1.
        sun.intensity = 0.5f;
        host.Step(Frame);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1), Shader.GetGlobalVector("_MainLightColor"), new Vec4Tolerance(1e-3f));
        Assert.Equal(-1f, Shader.GetGlobalVector("_MainLightDir").Y, 3);

        host.Render.Settings.fog = true;
        // The map's setting wins over the render settings: X of _FogParams, the on switch, drops
        // to 0 although Settings.fog is true.
        map.fog = false;
        host.Step(Frame);
        Assert.Equal(0f, Shader.GetGlobalVector("_FogParams").X);
    }
}

sealed class Vec4Tolerance(float eps) : IEqualityComparer<Vector4>
{
    public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= eps;
    public int GetHashCode(Vector4 v) => 0;
}
