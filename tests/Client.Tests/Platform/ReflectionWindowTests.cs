using System.Numerics;
using Engine;
using Engine.Raylib;
using Client.Tests.Resources;
using StbImageSharp;

namespace Client.Tests.Platform;

/// <summary>The pool's mirror image drawn in a real window (under Xvfb): cut to the water's rectangle, it still shows what the water mirrors.</summary>
[Collection(EngineCollection.Name)]
public class ReflectionWindowTests
{
    [Ui.SystemTipWindowTests.DisplayFact]
    public void The_water_shows_the_mirror_image_of_a_box_above_it_drawn_only_within_its_own_rectangle()
    {
        var window = RaylibBackend.TryCreate(640, 360, "reflection");
        Assert.NotNull(window);
        var dir = Directory.CreateTempSubdirectory("reflection-").FullName;
        try
        {
            using var host = new EngineHost(new ManualClock(), window!);
            host.MakeCurrent();
            // the main camera the map module makes when the loaded map has none
            var main = MainCityModule.FollowCameraOnMainCamera().GetComponent<Engine.Camera>()!;
            main.backgroundColor = Color.black;
            main.Transform.Position = new Vector3(0, 6, -8);
            main.Transform.LookAt(new Vector3(0, 0, 2));
            // a 4 × 4 pool below the middle of the view, a red box hovering over it
            var water = new GameObject("water") { Layer = Layers.NameToLayer("Water") };
            water.AddComponent<MeshFilter>().sharedMesh = Mesh.Plane("pool", 4);
            water.AddComponent<MeshRenderer>().sharedMaterial = new Material(Engine.Shader.Find("Scene/WaterReflect"));
            water.AddComponent<Reflection>().Panel = water.Transform;
            var box = new GameObject("box");
            box.Transform.Position = new Vector3(0, 1, 0);
            box.AddComponent<MeshFilter>().sharedMesh = Mesh.Box("box", Vector3.One);
            var red = new Material(Engine.Shader.Find("Unlit/Color"));
            red.SetColor("_Color", new Color(1, 0, 0));
            box.AddComponent<MeshRenderer>().sharedMaterial = red;

            host.Step(1 / 30f, 3);
            var refl = water.GetComponent<Reflection>()!;
            var cut = refl.RefCamera!.scissorRect!.Value;
            var target = refl.RefCamera.targetTexture!;
            Assert.True(cut.Z * cut.W < target.Width * target.Height / 3f, $"the cut {cut} is not much of the image");
            var shot = Path.Combine(dir, "reflection.png");
            window!.RequestScreenshot(shot);
            host.Step(1 / 30f);
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            (int r, int g, int b) At(Vector3 world)
            {
                var p = main.WorldToScreenPoint(world);
                int i = ((int)p.Y * img.Width + (int)p.X) * 3;
                return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            }
            // where the line from the eye to the box's mirror image (0, -1, 0) meets the surface, the water turns red
            var eye = main.Transform.Position;
            var mirrored = new Vector3(0, -1, 0);
            var meets = eye + (mirrored - eye) * (eye.Y / (eye.Y - mirrored.Y));
            var (r, g, b) = At(meets);
            Assert.True(r > 120 && r > g + 60 && r > b + 60, $"water at {meets}: {(r, g, b)}, no red mirror image");
            // a corner of the pool mirrors the black background: the water's own blue, dimmed
            var corner = At(new Vector3(1.8f, 0, -1.8f));
            Assert.True(corner.r < 80 && corner.b > corner.r, $"pool corner: {corner}");
            // the box itself is red
            Assert.True(At(new Vector3(0, 1, -0.5f)).r > 200);
        }
        finally
        {
            GameVars.mainCamera = null;
            Directory.Delete(dir, true);
        }
    }
}
