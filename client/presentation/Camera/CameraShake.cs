/*
 * Holds two independent helpers of the follow camera. CameraShake integrates an offset each frame
 * while enabled, and the camera code reads it through shakeCameraOffset; StartShake enables it,
 * and the timer or StopShake ends it. AutoRotateCamera passes trigger entries, with its yaw
 * limits, and exits on to CameraController through static events.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>The follow camera's offset shake: a speed and an acceleration on the camera's right and up axes for a time.</summary>
public class CameraShake : Component
{
    public Vector3 shakeSpeed, shakeAccSpeed;
    public float shakeTime;
    Vector3 _shakeCameraOffset;

    public Vector3 shakeCameraOffset => _shakeCameraOffset;

    /// <summary>
    /// Enabled doubles as the running flag, so the component sleeps until StartShake.
    /// </summary>
    protected override void Awake() => Enabled = false;

    public void StartShake(float time, float speedX, float speedY, float speedZ, float accX, float accY, float accZ)
    {
        Enabled = true;
        shakeTime = time;
        shakeSpeed = new Vector3(speedX, speedY, speedZ);
        shakeAccSpeed = new Vector3(accX, accY, accZ);
    }

    public void StopShake()
    {
        Enabled = false;
        _shakeCameraOffset.X = 0;
        _shakeCameraOffset.Y = 0;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Speed changes before the offset uses it: speed 10, acceleration -20 and dt 0.1 give
        // speed 8 and offset 0.8, then 6 and 1.4.
        shakeSpeed.X += shakeAccSpeed.X * dt;
        shakeSpeed.Y += shakeAccSpeed.Y * dt;
        _shakeCameraOffset.X += shakeSpeed.X * dt;
        _shakeCameraOffset.Y += shakeSpeed.Y * dt;
        shakeTime -= dt;
        // StopShake zeroes the offset in the same frame, so the camera does not stay displaced.
        if (shakeTime <= 0) StopShake();
    }
}

public delegate void OnAutoRotateCamera_EnterHandler(Collider collider, float minAngleY, float maxAngleY);
public delegate void OnAutoRotateCamera_ExitHandler(Collider collider);

/// <summary>A trigger volume of a map scene that limits the camera's yaw while the hero is inside.</summary>
public class AutoRotateCamera : Component, ITriggerListener
{
    public float minAngleY = 0, maxAngleY = 360;
    public static event OnAutoRotateCamera_EnterHandler? onAutoRotateCameraEnterHandler;
    public static event OnAutoRotateCamera_ExitHandler? onAutoRotateCameraExitHandler;

    public void OnTriggerEnter(Collider other)
    {
        // A negative limit keeps the entry from being reported.
        if (other == null || onAutoRotateCameraEnterHandler == null || minAngleY < 0 || maxAngleY < 0) return;
        onAutoRotateCameraEnterHandler(other, minAngleY, maxAngleY);
    }

    public void OnTriggerExit(Collider other) => onAutoRotateCameraExitHandler?.Invoke(other);

    public void OnTriggerStay(Collider other) { }

    internal static void ResetStatics()
    {
        onAutoRotateCameraEnterHandler = null;
        onAutoRotateCameraExitHandler = null;
    }
}
