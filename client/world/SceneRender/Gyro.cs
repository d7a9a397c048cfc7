/*
 * Moves objects from the device's gravity vector, through two separate components that switch on
 * and read the same gyroscope. GyroManager compares gravity with its last counted reading in each
 * frame, stores a direction and a size for each axis, and then slides its own object by them.
 * CameraAutoGyro instead keeps two smoothed gravities and turns its target by the difference
 * between them. Both take their baseline in Start and move a fixed fraction per frame, so their
 * speed follows the frame rate.
 */
using System.Numerics;
using Engine;

namespace Client;

public enum GyroType { NoRotate = 0, ToUp = 1, ToDown = 2, ToLeft = 3, ToRight = 4 }

/// <summary>Slides its object within a box around its start, in steps that follow how far the device was tilted since the last reading.</summary>
public class GyroManager : Component
{
    public Gyroscope mGryo = Gyroscope.device;
    public bool mIsEnable;
    public float minOffset = 0.015f;
    /// <summary>
    /// Holds gravity X and Z, as mLastVerticalGryoValue holds gravity Y and Z. Apart from
    /// TakeInitial, it moves on when a change is counted, so a slow drift adds up until it passes
    /// the threshold.
    /// </summary>
    public Vector2 mLastHorizontalGyroVal;
    public GyroType HorizontalGyroType = GyroType.NoRotate;
    public float mHorizontalOffset;
    public Vector2 mLastVerticalGryoValue;
    public GyroType VerticalGyroType = GyroType.NoRotate;
    public float mVerticalOffset;
    public float mMoveRate = 20;
    public float mMoveTime = 0.1f;
    public float mMaxDicX = 100, mMaxDicY = 100;
    public float m_maxPosX, m_minPosX, m_maxPosY, m_minPosY;
    public bool isInit;

    protected override void Start()
    {
        // The box is fixed here from the local position: a start X of 30 with mMaxDicX 100 gives
        // -70 to 130. Later changes to mMaxDicX or mMaxDicY don't move it.
        var p = Transform.LocalPosition;
        (m_minPosX, m_maxPosX, m_minPosY, m_maxPosY) = (p.X - mMaxDicX, p.X + mMaxDicX, p.Y - mMaxDicY, p.Y + mMaxDicY);
        SetGryoEnable(true);
        TakeInitial();
    }

    public void SetGryoEnable(bool on)
    {
        mGryo.enabled = on;
        mIsEnable = on;
    }

    void TakeInitial()
    {
        var g = mGryo.gravity;
        HorizontalGyroType = VerticalGyroType = GyroType.NoRotate;
        mHorizontalOffset = mVerticalOffset = 0;
        mLastHorizontalGyroVal = new Vector2(g.X, g.Z);
        mLastVerticalGryoValue = new Vector2(g.Y, g.Z);
    }

    /// <summary>Whether a change is too small to count: under the threshold, or under it plus 0.01 from rest.</summary>
    public bool IsEquals(float a, float b, bool horizontal)
    {
        float d = MathF.Abs(a - b);
        var type = horizontal ? HorizontalGyroType : VerticalGyroType;
        // With the default threshold a slide starts at a change of 0.025 but goes on at 0.015, so
        // small jitter doesn't set a resting object moving.
        return d < minOffset || (type == GyroType.NoRotate && d < minOffset + 0.01f);
    }

    protected override void Update()
    {
        if (!mIsEnable) return;
        var g = mGryo.gravity;
        ReadHorizontal(g);
        ReadVertical(g);
        // Nothing slides before isInit is set; the baseline is taken afresh first, so sliding
        // begins from NoRotate.
        if (!isInit)
        {
            if (MathF.Abs(g.X - mLastHorizontalGyroVal.X) > minOffset || MathF.Abs(g.Y - mLastVerticalGryoValue.X) > minOffset)
            {
                TakeInitial();
                isInit = true;
            }
            return;
        }
        var p = Transform.LocalPosition;
        if (HorizontalGyroType is GyroType.ToRight or GyroType.ToLeft)
        {
            float sign = HorizontalGyroType == GyroType.ToRight ? 1 : -1;
            // With the defaults an offset of 3 puts the goal 60 units away, and a tenth of that, 6
            // units, is covered in this frame. Near an edge the clamped goal shortens the step.
            float goal = Math.Clamp(p.X + sign * mHorizontalOffset * mMoveRate, m_minPosX, m_maxPosX);
            p = new Vector3(p.X + (goal - p.X) * Math.Clamp(mMoveTime, 0, 1), p.Y, 0);
            Transform.LocalPosition = p;
        }
        // p already carries the new X, so the vertical write below keeps the horizontal slide.
        if (VerticalGyroType is not (GyroType.ToUp or GyroType.ToDown)) return;
        float vs = VerticalGyroType == GyroType.ToUp ? 1 : -1;
        float vgoal = Math.Clamp(p.Y + vs * mVerticalOffset * mMoveRate, m_minPosY, m_maxPosY);
        Transform.LocalPosition = new Vector3(p.X, p.Y + (vgoal - p.Y) * Math.Clamp(mMoveTime, 0, 1), 0);
    }

    void ReadHorizontal(Vector3 g)
    {
        var (rx, rz) = (mLastHorizontalGyroVal.X, mLastHorizontalGyroVal.Y);
        if (IsEquals(g.X, rx, true)) { HorizontalGyroType = GyroType.NoRotate; mHorizontalOffset = 0; return; }
        // Whole hundredths, cut off: a change of 0.035 gives 3.
        mHorizontalOffset = (int)(MathF.Abs(g.X - rx) * 100);
        // The sign of gravity Z decides which way a change of X counts. When Z crossed or touched
        // zero, comparing X no longer tells the direction, so the change of Z and the side X lies
        // on decide.
        if (g.Z < 0 && rz < 0) HorizontalGyroType = g.X < rx ? GyroType.ToLeft : GyroType.ToRight;
        else if (g.Z > 0 && rz > 0) HorizontalGyroType = g.X < rx ? GyroType.ToRight : GyroType.ToLeft;
        else if (g.Z < rz) HorizontalGyroType = g.X > 0 ? GyroType.ToLeft : GyroType.ToRight;
        else HorizontalGyroType = g.X > 0 ? GyroType.ToRight : GyroType.ToLeft;
        mLastHorizontalGyroVal = new Vector2(g.X, g.Z);
    }

    void ReadVertical(Vector3 g)
    {
        var (ry, rz) = (mLastVerticalGryoValue.X, mLastVerticalGryoValue.Y);
        if (IsEquals(g.Y, ry, false)) { VerticalGyroType = GyroType.NoRotate; mVerticalOffset = 0; return; }
        mVerticalOffset = (int)(MathF.Abs(g.Y - ry) * 100);
        if (g.Z < 0 && rz < 0) VerticalGyroType = g.Y < ry ? GyroType.ToDown : GyroType.ToUp;
        else if (g.Z > 0 && rz > 0) VerticalGyroType = g.Y < ry ? GyroType.ToUp : GyroType.ToDown;
        else VerticalGyroType = g.Z >= rz ? GyroType.ToDown : GyroType.ToUp;
        mLastVerticalGryoValue = new Vector2(g.Y, g.Z);
    }
}

/// <summary>Turns a target a few degrees toward the device's tilt; a held tilt slowly becomes the new rest.</summary>
public class CameraAutoGyro : Component
{
    public Transform? targetTransform;
    public Vector2 offPos = new(20, 15), offMaxPos = new(10, 5);
    public float backSpeed = 0.05f, backSpeedG = 0.05f;
    public Vector3 m_startEulerAngles, m_startGravity, m_targetGravity;

    protected override void Start()
    {
        if (targetTransform == null || SystemInfo.processorType.ToLowerInvariant().StartsWith("x86"))
        {
            Enabled = false;
            EngineObject.Destroy(this);
            return;
        }
        Gyroscope.device.enabled = true;
        m_startGravity = m_targetGravity = Gyroscope.device.gravity;
        m_startEulerAngles = SignedEuler(targetTransform.LocalEulerAngles);
    }

    /// <summary>
    /// Maps 350 to -10, so the clamps in Update see a small negative angle and not a large positive
    /// one.
    /// </summary>
    static float Signed(float a) => a > 180 ? a - 360 : a;
    static Vector3 SignedEuler(Vector3 e) => new(Signed(e.X), Signed(e.Y), Signed(e.Z));

    protected override void Update()
    {
        if (targetTransform == null || !targetTransform.IsAlive) return;
        var g = Gyroscope.device.gravity;
        // This gravity follows the device and m_startGravity follows this one, so under a held
        // tilt their difference, and with it the turn, fades out.
        m_targetGravity = Vector3.Lerp(m_targetGravity, g, Math.Clamp(backSpeedG, 0, 1));
        float u = Math.Clamp(2 * (m_targetGravity.X - m_startGravity.X), -1, 1);
        float v = Math.Clamp(-2 * (m_targetGravity.Y - m_startGravity.Y), -0.5f, 1);
        // The limit holds for the final angle, not for the turn away from the start angle. For
        // yaw, a gravity X difference of 0.1 gives u = 0.2 and a turn of 4 degrees, within the
        // limit of 10.
        float x = Math.Clamp(m_startEulerAngles.X + v * offPos.Y, -offMaxPos.Y, offMaxPos.Y);
        float y = Math.Clamp(m_startEulerAngles.Y + u * offPos.X, -offMaxPos.X, offMaxPos.X);
        targetTransform.LocalEulerAngles = new Vector3(x, y, m_startEulerAngles.Z);
        m_startGravity = Vector3.Lerp(m_startGravity, m_targetGravity, Math.Clamp(backSpeed, 0, 1));
    }
}
