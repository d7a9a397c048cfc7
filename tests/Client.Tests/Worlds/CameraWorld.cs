/*
 * Sets up the static client state a follow-camera test relies on: a reset runtime, a current host,
 * the tick helper and the main camera, then a hero object to follow. The constructor leaves the
 * camera bare; Follow adds the controller, sets its target and runs one frame. Step advances the
 * host in frames of 1/30 s.
 */
using System.Numerics;
using Engine;
using Client.Tests.Presentation;

namespace Client.Tests.Worlds;

/// <summary>A headless host with a main camera carrying the follow camera, and a hero transform to follow.</summary>
sealed class CameraWorld : IDisposable
{
    public readonly EngineHost Host;
    public readonly Engine.Camera Cam;
    public readonly GameObject HeroObject;

    public CameraWorld()
    {
        ClientRuntime.Reset();
        GameLayer.NameLayers();
        Host = EngineHost.CreateHeadless();
        Host.MakeCurrent();
        GameVars.tickUtils = new GameObject("tick").AddComponent<TickUtils>();
        Cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        Cam.isMain = true;
        GameVars.mainCamera = Cam;
        HeroObject = new GameObject("hero");
        HeroObject.Transform.Position = new Vector3(10, 0, 20);
    }

    public CameraController Follow()
    {
        var cc = Cam.GameObject.AddComponent<CameraController>();
        cc.SetFollowTarget(HeroObject.Transform);
        Step();   // its start re-attaches to the target
        return cc;
    }

    public void Step(int frames = 1) => Host.Step(1f / 30f, frames);

    public void Dispose()
    {
        // The host goes first, then the static references to its objects are cleared so that the
        // next test does not find them.
        Host.Dispose();
        GameVars.mainCamera = null;
        GameVars.tickUtils = null;
        ClientRuntime.Reset();
    }
}
