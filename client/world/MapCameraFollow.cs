using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// Keeps the main camera behind and above a target: yaw <see cref="yAngle"/>, pitch and distance fixed.
/// Made on the main camera's object (a main camera is made when the loaded map has none).
/// </summary>
public class MapCameraFollow : Component
{
    public Transform? target;
    public float yAngle;
    public float pitch = 40f, distance = 11f, lookHeight = 1.2f;

    public static MapCameraFollow OnMainCamera()
    {
        var cam = Camera.main;
        if (cam == null)
        {
            cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.isMain = true;
            cam.backgroundColor = new Color(0.45f, 0.62f, 0.85f);
            DontDestroyOnLoad(cam.GameObject);
        }
        GameVars.mainCamera = cam;
        return cam.GameObject.GetComponent<MapCameraFollow>() ?? cam.GameObject.AddComponent<MapCameraFollow>();
    }

    public void SetFollowTarget(Transform? t)
    {
        target = t;
        Place();
    }

    public void Reset() => Place();

    protected override void LateUpdate() => Place();

    void Place()
    {
        if (target == null || !target.GameObject.IsAlive) return;
        float yaw = yAngle * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
        var look = target.Position + new Vector3(0, lookHeight, 0);
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(yaw) * MathF.Cos(p));
        Transform.Position = look + back * distance;
        Transform.LookAt(look);
    }
}
