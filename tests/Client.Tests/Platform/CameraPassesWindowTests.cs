using System.Numerics;
using Engine;
using Engine.Raylib;
using Client.Tests.Worlds;
using StbImageSharp;

namespace Client.Tests.Platform;

/// <summary>How the cameras' passes share a window's depth, drawn in a real window (under Xvfb).</summary>
[Collection(EngineCollection.Name)]
public class CameraPassesWindowTests
{
    static Material Unlit(Color c)
    {
        var m = new Material(Engine.Shader.Find("Unlit/Color")!);
        m.SetColor("_Color", c);
        return m;
    }

    static void Wall(string name, int layer, float z, Material m)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0, 0, z);
        go.Transform.LookAt(go.Transform.Position + new Vector3(0, 0, -1));   // its face toward the cameras
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad(name, 6);
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
    }

    static Engine.Camera Camera(string name, float depth, CameraClearFlags clear, int mask)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, -10);
        go.Transform.LookAt(Vector3.Zero);
        var c = go.AddComponent<Engine.Camera>();
        c.depth = depth;
        c.clearFlags = clear;
        c.cullingMask = mask;
        c.backgroundColor = Color.black;
        return c;
    }

    /// <summary>
    /// A near red wall drawn by the first camera, a far green one behind it by the last, which keeps the depth it finds:
    /// between them a camera that draws nothing and clears depth (as the interface's cameras do) lets the far wall show.
    /// With more such cameras after the last, and over several frames, the picture stays.
    /// </summary>
    [Ui.SystemTipWindowTests.DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_that_draws_nothing_still_clears_depth_for_the_cameras_after_it(bool clearBetween)
    {
        var window = RaylibBackend.TryCreate(320, 180, "passes");
        Assert.NotNull(window);
        var dir = Directory.CreateTempSubdirectory("passes-").FullName;
        try
        {
            using var host = new EngineHost(new ManualClock(), window!);
            const int nearLayer = 9, farLayer = 10;
            Wall("near", nearLayer, 0, Unlit(new Color(1, 0, 0)));
            Wall("far", farLayer, 5, Unlit(new Color(0, 1, 0)));
            Camera("first", 0, CameraClearFlags.SolidColor, 1 << nearLayer);
            if (clearBetween) Camera("between", 1, CameraClearFlags.Depth, 0);
            Camera("last", 2, CameraClearFlags.Nothing, 1 << farLayer);
            for (int i = 0; i < 3; i++) Camera("after " + i, 3 + i, CameraClearFlags.Depth, 0);
            for (int frame = 0; frame < 3; frame++)
            {
                var shot = Path.Combine(dir, $"passes-{frame}.png");
                window!.RequestScreenshot(shot);
                host.Step(1 / 30f);
                var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
                int o = (img.Height / 2 * img.Width + img.Width / 2) * 3;
                var (r, g, b) = (img.Data[o], img.Data[o + 1], img.Data[o + 2]);
                Assert.True(clearBetween ? g > 200 && r < 50 : r > 200 && g < 50, $"frame {frame}: {(r, g, b)}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
