/*
 * Runs the camera's glide to a point. PlayLookAtEffect stores the start, the goal and the timing
 * and raises mIsInLookatMove; while that flag is up, Update calls UpdateLookAt and skips
 * following, the offset tween and the script hook.
 */
using System.Numerics;
using Engine;

namespace Client;

public partial class CameraController
{
    /// <summary>Glides the camera to frame (x, y, z) at the current pitch, yaw and distance, then holds until stopped.</summary>
    public void PlayLookAtEffect(float x, float y, float z, float duration, int ease)
    {
        if (mIsInLookatMove) return;
        var r = Rotation(xAngle, yAngle);
        mLookStartPos = Transform.Position;
        mLookAtPos = new Vector3(x, y, z) + Back(r) * distance;
        mLookStartTime = Time.ScaledTime;
        mLookAtDuration = duration;
        mEase = ease;
        mIsInLookatMove = true;
    }

    public void StopLookAtEffect() => mIsInLookatMove = false;

    void UpdateLookAt()
    {
        float elapsed = Time.ScaledTime - mLookStartTime;
        // Past the duration the pose is left alone, but the flag stays up, so following resumes
        // only after StopLookAtEffect.
        if (elapsed > mLookAtDuration) return;
        float k = CameraTween.Evaluate(mEase, elapsed, mLookAtDuration);
        var shake = _cameraShake != null && _cameraShake.IsAlive ? _cameraShake.shakeCameraOffset : Vector3.Zero;
        Transform.Rotation = Rotation(xAngle, yAngle);
        Transform.Position = mLookStartPos * (1 - k) + mLookAtPos * k + shake;
    }
}
