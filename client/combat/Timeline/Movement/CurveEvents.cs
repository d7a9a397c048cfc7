/*
 * Moves a skill's owner along a curve. A subclass's Start gives the curve its start, middle and
 * end points and calls StartProgress; its Update then asks Progress for a parameter from 0 to 1,
 * places the owner there and goes on while it is below 1. Progress has two clocks: without easing
 * it adds up the step times, with easing it reads the value of a running tween. Done stops that
 * tween, so an override has to call the base method.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Shared by the curve moves: progress by elapsed step time, or by an eased tween on frame time.</summary>
public abstract class AEvent_CurveBase : AEvent_Base
{
    public float totalTime, offsetHeight, executeTime;
    public int easeTweenType;
    public TTweenMoveUtil tweenMoveUtil = new();
    public BezierData bezierUtil;
    public Vector3 tPosition;

    /// <summary>
    /// Unlisted codes get a linear ease. StartProgress still starts a tween for any code but
    /// Linear, so such a move runs evenly, but on the tween's clock.
    /// </summary>
    public static Ease EaseOf(int code) => code switch
    {
        BezierMove_TweenType.Ease_InQuad => Ease.InQuad,
        BezierMove_TweenType.Ease_InCubic => Ease.InCubic,
        _ => Ease.Linear,
    };

    protected void StartProgress(float duration, float height, int ease)
    {
        totalTime = duration;
        offsetHeight = height;
        easeTweenType = ease;
        executeTime = 0f;
        // The old tween is stopped before its value is cleared; otherwise an eased move could
        // begin with the parameter left by the last run.
        tweenMoveUtil.Stop();
        tweenMoveUtil.t = 0f;
        if (ease != BezierMove_TweenType.Linear) tweenMoveUtil.Start(EaseOf(ease), duration);
    }

    /// <summary>The curve parameter after a step; a zero duration without easing is at the end at once.</summary>
    protected float Progress(float deltaTime)
    {
        if (easeTweenType != BezierMove_TweenType.Linear) return tweenMoveUtil.t;
        executeTime += deltaTime;
        // The clamp makes the last step land exactly on the end point: with a duration of 0.5, the
        // third step of 0.2 would give 1.2 and yields 1.
        return totalTime > 0f ? Math.Clamp(executeTime / totalTime, 0f, 1f) : 1f;
    }

    public override void Done()
    {
        tweenMoveUtil.Stop();
        base.Done();
    }
}

/// <summary>An arc to the cast's move position (snapped onto the navigation mesh for characters).</summary>
public class AEvent_BezierMove : AEvent_CurveBase
{
    public bool isFixed;

    public override void Start()
    {
        var cfg = eventData?.data_BezierMove;
        var o = shareData!.owner!;
        var start = o.transform.Position;
        tPosition = fightData!.mPosition;
        isFixed = true;
        // If no point on the mesh is found the move is called off: Update returns false at once
        // and Done leaves the owner where it is.
        if (o is FightCharacter && !NavPathUtils.SampleNavPosition(tPosition, out tPosition, -1, 20f)) isFixed = false;
        // The middle point is raised from the average height: between heights 0 and 2 with an
        // offset of 3 it lies at 4.
        var mid = (start + tPosition) / 2f + new Vector3(0f, cfg?.offsetHeight ?? 0f, 0f);
        bezierUtil.SetData(start, mid, tPosition);
        StartProgress(cfg?.duration ?? 0f, cfg?.offsetHeight ?? 0f, cfg?.easeTweenType ?? 0);
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        if (!isFixed) return false;
        float t = Progress(deltaTime);
        shareData!.owner!.transform.Position = bezierUtil.Lerp(t);
        return t < 1f;
    }

    public override void Done()
    {
        // Writes the end point whether or not the curve got there, so a fight character ends at
        // the destination even when Done comes early.
        if (isFixed && shareData?.owner is FightCharacter c) c.cacheTransform.Position = tPosition;
        base.Done();
    }
}

/// <summary>An arrow's arc to the target's heart, lifted at a random angle about the flight axis.</summary>
public class AEvent_BezierMoveByArrow : AEvent_CurveBase
{
    public bool isOver, lookByMoveDir;
    Vector3 lastPos;

    public override void Start()
    {
        var cfg = eventData?.data_BezierMoveByArrow;
        var o = shareData!.owner!;
        var target = fightData is { targetId: > 0 } d ? FightControl.GetFightRole(d.targetId) : null;
        isOver = target == null;
        lookByMoveDir = cfg?.lookByMoveDir == 1;
        StartProgress(cfg?.duration ?? 0f, cfg?.offsetHeight ?? 0f, isOver ? 0 : cfg?.easeTweenType ?? 0);
        if (target == null) return;
        var s = o.transform.Position;
        var e = AEvent_MoveToTarget.HeartOf(target);
        // The heart is read once, so the arc ends where the target was at launch and doesn't
        // follow it.
        tPosition = e;
        // If start and heart coincide there is no direction to normalize, and the result would be
        // NaN; the owner's forward axis is used instead.
        var axis = (e - s).Length() > 1e-5f ? Vector3.Normalize(e - s) : Vector3.Transform(Vector3.UnitZ, o.transform.Rotation);
        float min = cfg?.minAngle ?? 0f, max = cfg?.maxAngle ?? 0f;
        // Picks an angle in degrees and converts it to radians, as the quaternion needs: a draw of
        // 0.5 between 30 and 90 gives 60 degrees. In level flight, 0 lifts the arc straight up and
        // 90 bends it sideways.
        float angle = (min + (max - min) * FightControl.random()) * MathF.PI / 180f;
        var lift = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(axis, angle));
        // Sets how far along the straight line the middle point sits: 0.25 puts the bulge near the
        // start, 0.5 halfway.
        float c = Math.Clamp(cfg?.centerValue ?? 0f, 0f, 1f);
        bezierUtil.SetData(s, s + (e - s) * c + lift * offsetHeight, e);
        lastPos = s;
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        if (isOver) return false;
        float t = Progress(deltaTime);
        var o = shareData!.owner!;
        var p = bezierUtil.Lerp(t);
        o.transform.Position = p;
        // Faces along the step just made. A step of almost no length has no usable direction, so
        // the old facing stays.
        if (lookByMoveDir && (p - lastPos).LengthSquared() > 1e-10f) o.transform.LookAt(p + (p - lastPos));
        lastPos = p;
        return t < 1f;
    }
}
