using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>Story and download facts, touch positions, scene-to-interface conversion, transform values, camera limits.</summary>
public static partial class CsInfoToLuaUtil
{
    public static bool IsStoryRunning => StoryModuleLogic.ins.isRuning;
    /// <summary>The last plot this user started (−1 when none).</summary>
    public static int GetLastLoginFinishStoryId => StoryModuleLogic.ins.GetOldStoryId();

    public static float OldResourcePercent => AssetVersion.instance.OldResPercent;
    public static float DownloadResSize => AssetVersion.instance.DownloadFileSize;

    /// <summary>The widget toolkit's current touch (x, y, 0); zero while no event is being sent.</summary>
    public static Vector3 UICameraTouchPos =>
        UICamera.currentTouchObject != null ? new Vector3(UICamera.lastTouchPosition, 0) : Vector3.Zero;

    static Vector2 CurrentTouch() => UICamera.currentTouchObject != null
        ? UICamera.lastTouchPosition
        : throw new InvalidOperationException("no current touch");

    /// <summary>The current touch in the transform's local coordinates.</summary>
    public static Vector3 ScreenPointToLocalPointInTransform(Transform t) =>
        t.InverseTransformPoint(new Vector3(UICamera.ScreenToWorld(CurrentTouch()), 0));

    /// <summary>The current touch as an interface world point.</summary>
    public static Vector3 GetUITouchWorldPos() => new(UICamera.ScreenToWorld(CurrentTouch()), 0);

    /// <summary>The touch nearest to the transform's screen position (the mouse when nothing touches); zero when none is near.</summary>
    public static Vector3 GetUITouchScenePos(Transform t)
    {
        var pointers = PointerInput.pointers;
        bool touching = pointers.Any(p => p.Down);
        if (!touching) return pointers.Count > 0 ? new Vector3(pointers[0].Position, 0) : Vector3.Zero;
        var w = t.Position;
        var screen = new Vector2(UIScreen.width * 0.5f + w.X, UIScreen.height * 0.5f - w.Y);
        float best = 1e8f;
        var result = Vector3.Zero;
        foreach (var p in pointers)
        {
            if (!p.Down) continue;
            float dx = p.Position.X - screen.X, dy = p.Position.Y - screen.Y;
            float d = dx * dx + dy * dy + w.Z * w.Z;
            if (d < best) { best = d; result = new Vector3(p.Position, 0); }
        }
        return result;
    }

    public static Vector3 GetUITouchLocalPos(GameObject go)
    {
        var s = GetUITouchScenePos(go.Transform);
        return go.Transform.InverseTransformPoint(new Vector3(UICamera.ScreenToWorld(new Vector2(s.X, s.Y)), 0));
    }

    /// <summary>
    /// A scene point seen by the main camera, as an interface point: outz is 1 in front of the camera, −20 behind;
    /// all 0 without a main camera.
    /// </summary>
    public static void ChangeScenePosToUIPos(float x, float y, float z, out float outx, out float outy, out float outz)
    {
        outx = outy = outz = 0;
        var cam = GameVars.mainCamera;
        if (cam == null || !cam.IsAlive) return;
        var ct = cam.Transform;
        var d = new Vector3(x, y, z) - ct.Position;
        var local = new Vector3(Vector3.Dot(d, ct.Right), Vector3.Dot(d, ct.Up), Vector3.Dot(d, ct.Forward));
        float w = UIScreen.width, h = UIScreen.height, aspect = w / Math.Max(1f, h);
        Vector2 ndc;
        if (cam.orthographic) ndc = new Vector2(local.X / (cam.orthographicSize * aspect), local.Y / cam.orthographicSize);
        else
        {
            float f = 1f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
            float depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            ndc = new Vector2(local.X * f / aspect / depth, local.Y * f / depth);
        }
        outx = ndc.X * w * 0.5f;
        outy = ndc.Y * h * 0.5f;
        outz = local.Z > 0 ? 1 : -20;
    }

    public static void GetPosition(Transform t, out float x, out float y, out float z) => (x, y, z) = (t.Position.X, t.Position.Y, t.Position.Z);
    public static void GetLocalPosition(Transform t, out float x, out float y, out float z) => (x, y, z) = (t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
    public static void GetLocalScale(Transform t, out float x, out float y, out float z) => (x, y, z) = (t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);

    // the main-city camera controller is not built: the limits read 0 (false) and setting them is ignored
    public static float cameraMinDistance { get => 0; set { } }
    public static float cameraMaxDistance { get => 0; set { } }
    public static float cameraMinXAngle { get => 0; set { } }
    public static float cameraMaxXAngle { get => 0; set { } }
    public static bool cameraMultiTouch { get => false; set { } }

    /// <summary>Moves the hero <paramref name="count"/> times in the pattern of the kind and gives the real seconds it took; 0 for another kind or without a hero.</summary>
    public static float ForTest(int kind, int count)
    {
        if (kind is < 1 or > 3) return 0;
        var hero = MainCityModule.GetHero();
        if (hero == null) return 0;
        var t = hero.Transform;
        var start = t.LocalPosition;
        float begin = Time.RealtimeSinceStartup;
        for (int i = 0; i < count; i++)
        {
            float dz = (i + 3) % 5 - 2;
            if (kind == 1) t.LocalPosition = start + new Vector3(i % 5, 0, dz);
            else if (kind == 2) t.LocalPosition = new Vector3(t.LocalPosition.X + i % 5 - 2, t.LocalPosition.Y, t.LocalPosition.Z + dz);
            else { var p = t.LocalPosition; t.LocalPosition = p + new Vector3(i % 5 - 2, 0, dz); }
        }
        float took = Time.RealtimeSinceStartup - begin;
        Log.Info("ForTest " + kind + " : " + took);
        return took;
    }
}
