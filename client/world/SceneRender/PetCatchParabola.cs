/*
 * Runs the throw of a capture ball and the flight of a wishing-pool ball. PetCatchParabola is the
 * front: it sets the scene-wide gravity, keeps the touch flags and passes calls to its
 * PetCatchParabolaBall. That ball needs Init before a throw, then moves either by physics or by a
 * CurveFlight, and its collisions and Update end the throw through Finish, which calls the
 * callback and hides it. ResetBall on the front readies the next throw. WishPoolGoldBall uses
 * CurveFlight alone, without a body or collisions.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>The pet-catch game's ball as the scripts see it: effects, reset, the physics throw and the curve flight.</summary>
public class PetCatchParabola : Component
{
    public PetCatchParabolaBall? parabolaBall;
    public Vector3 useG = new(0, -25, 0);
    public Vector3 oldG;
    public Action<bool, Vector3>? m_action;
    public PetClientCharacter? m_selectPet;
    public bool m_isTouch, m_isPress, m_canDrag;
    public Vector2 startPos, endPos;
    public Vector2 powerX = new(-0.5f, 0.5f), powerY = new(-0.2f, 0.3f);
    public string? ball, groundEffect;
    public GameObject? lineNode;
    public float m_power = 1, angle = 45, basePower = 5;

    public PetCatchParabolaBall? gravityBall => parabolaBall;

    protected override void Start()
    {
        // Physics.gravity is global, so other bodies feel it too; the old value is kept for
        // OnDestroy to put back.
        oldG = Physics.gravity;
        Physics.gravity = useG;
    }

    protected override void OnDestroy() => Physics.gravity = oldG;

    public void SetBallUrl(string spriteUrl, string ballUrl, PetClientCharacter? selectPet, Action<bool, Vector3>? action)
    {
        m_action = action;
        m_selectPet = selectPet;
        parabolaBall?.Init(spriteUrl, ballUrl, action);
    }

    public void ResetBall()
    {
        parabolaBall?.ResetBall();
        m_isTouch = m_isPress = false;
        // Dragging is allowed again here. The ball's own reset at the end of a throw doesn't touch
        // this flag, so this method must be called before the next drag.
        m_canDrag = true;
        if (m_selectPet != null && m_selectPet.IsAlive && parabolaBall != null)
            parabolaBall.Transform.LocalEulerAngles = new Vector3(0, (m_selectPet.info?.angle ?? 0) + 180, 0);
    }

    /// <summary>The gravity of a throw: 12 for a weak one up to 25 from power 150, along a smooth step.</summary>
    public static float GravityFor(float power)
    {
        float t = Math.Clamp(power / 150f, 0, 1);
        float s = 3 * t * t - 2 * t * t * t;
        // Negative because it is used as the Y of gravity: power 75 gives t = 0.5, s = 0.5 and
        // -18.5. Powers below 0 count as 0, giving -12.
        return -(25 * s + 12 * (1 - s));
    }

    public void AddForce(Vector3 dir, float power)
    {
        Physics.gravity = new Vector3(0, GravityFor(power), 0);
        parabolaBall?.AddForce(power, dir);
        m_canDrag = false;
    }

    public void CurveMove(Vector3 dir, Vector3 targetPos) => parabolaBall?.CurveMove(dir, targetPos);
    public void UpdateCurveMove(Vector3 targetPos) => parabolaBall?.UpdateBezierList(targetPos);

    /// <summary>The ground point under a screen point, or the point itself when the ray finds no ground within 1000 units.</summary>
    public Vector3 GetTouchWorldPos(Vector3 touchPos)
    {
        var cam = GameVars.mainCamera ?? Engine.Camera.main;
        if (cam == null) return touchPos;
        var ray = cam.ScreenPointToRay(touchPos);
        // A caller can't tell a ground hit from the fallback, which is still in screen
        // coordinates.
        return Physics.Raycast(ray.origin, ray.direction, out var hit, 1000, Layers.Mask("Ground")) ? hit.point : touchPos;
    }
}

/// <summary>
/// The capture ball: pushed under gravity or flown along a curve, bouncing five times on the ground; it reports a hit
/// on a character, a miss on scenery, at the sixth ground contact, or when it rests or strays 15 units away.
/// </summary>
public class PetCatchParabolaBall : Component, ICollisionListener
{
    public Rigidbody? m_rigidbody;
    public UEffectMovie? ball, sprite;
    public Vector3 oldForce;
    /// <summary>
    /// A local position, relative to the parent.
    /// </summary>
    public Vector3 resetPos;
    public float m_power = 1;
    public float m_basePower = 1;
    public Action<bool, Vector3>? m_callback;
    /// <summary>
    /// Ground contacts since the last ResetBall.
    /// </summary>
    public int m_index;
    public Vector3 baseForce = new(1, 1, 1);
    public readonly CurveFlight flight = new();

    public List<Vector3> pointList => flight.pointList;
    /// <summary>
    /// With 30 points a flight has 29 steps, at most one per frame, so it lasts about half a second
    /// at 60 frames per second.
    /// </summary>
    public int pointCount { get => flight.pointCount; set => flight.pointCount = value; }
    public Vector3 conPosOffet { get => flight.conPosOffet; set => flight.conPosOffet = value; }
    public bool isCurveMove => flight.isCurveMove;

    public Rigidbody Init(string spriteUrl, string ballUrl, Action<bool, Vector3>? callback)
    {
        m_callback = callback;
        // Body and collider are added on the first call alone; the body waits kinematic and
        // without gravity until a throw.
        if (m_rigidbody == null)
        {
            m_rigidbody = GameObject.AddComponent<Rigidbody>();
            GameObject.AddComponent<SphereCollider>();
            m_rigidbody.mass = 0.2f;
            m_rigidbody.isKinematic = true;
            m_rigidbody.useGravity = false;
        }
        ball = PetCatchEffects.Make(Transform, ballUrl, new Vector3(0, 180, 0));
        // The sprite effect shows while the ball waits and the ball effect while it flies; Flying
        // and ResetBall swap them.
        ball.GameObject.SetActive(false);
        sprite = PetCatchEffects.Make(Transform, spriteUrl, new Vector3(0, 180, 0));
        return m_rigidbody;
    }

    public void ResetBall()
    {
        sprite?.GameObject.SetActive(true);
        ball?.GameObject.SetActive(false);
        if (m_rigidbody != null)
        {
            m_rigidbody.isKinematic = true;
            m_rigidbody.useGravity = false;
        }
        Transform.LocalPosition = resetPos;
        GameObject.SetActive(true);
        m_index = 0;
    }

    void Flying()
    {
        sprite?.GameObject.SetActive(false);
        ball?.GameObject.SetActive(true);
    }

    public void AddForce(float power, Vector3 forceDir)
    {
        // A direction of almost zero length becomes zero, so the ball gets no push and just falls.
        var d = PetCatchEffects.SafeNormal(forceDir);
        m_power = m_basePower * power;
        oldForce = d * m_power;
        var body = m_rigidbody!;
        // The body must stop being kinematic before it gets velocity and force, as forces don't
        // drive a kinematic body.
        body.isKinematic = false;
        body.useGravity = true;
        body.velocity = PetCatchEffects.Scale(d, baseForce);
        Flying();
        body.AddForce(oldForce);
    }

    public void OnCollisionEnter(Collision collision)
    {
        string layer = Layers.LayerToName(collision.gameObject.Layer);
        var point = collision.contactCount > 0 ? collision.contacts[0].point : Vector3.Zero;
        if (layer == "Ground")
        {
            m_index++;
            if (m_index <= 5)
            {
                // The push grows with each bounce: a power of 50 becomes 180, then 540, then 1620.
                m_power = MathF.Max(3 * m_power, 180);
                var r = PetCatchEffects.SafeNormal(collision.relativeVelocity);
                // Y is 1 while the flat part is at most 1 long, so the ball leaves at 45 degrees
                // or steeper; a straight fall bounces straight up.
                var dir = PetCatchEffects.SafeNormal(new Vector3(-r.X, 1, -r.Z));
                oldForce = dir * m_power;
                // Clearing the velocity makes the bounce depend on the new force alone.
                m_rigidbody!.velocity = Vector3.Zero;
                m_rigidbody.AddForce(oldForce);
                return;
            }
            Miss(point);
        }
        else if (layer == "Character") Finish(true, point);
        else if (layer == "Scene") Miss(point);
    }

    void Miss(Vector3 point) => Finish(false, point);

    void Finish(bool hit, Vector3 point)
    {
        try { m_callback?.Invoke(hit, point); }
        finally
        {
            // a failing callback still ends the throw, or the ball would report again every frame
            ResetBall();
            // Must follow ResetBall, which activates the object. As both run after the callback,
            // they override any position or active state it gave the ball.
            GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        var body = m_rigidbody;
        // Tested only under gravity, so a waiting ball or one on its curve is left alone. The 15
        // units are measured from the parent's origin, not from resetPos.
        if (body != null && body.useGravity && !body.isKinematic && (body.IsSleeping() || Transform.LocalPosition.Length() > 15))
        {
            Finish(false, Vector3.Zero);
            return;
        }
        // The end of the curve reports nothing itself: gravity comes on, and a collision or the
        // test above ends the throw.
        if (flight.Step(Transform, Time.DeltaTime) && body != null) body.useGravity = true;
    }

    public void CurveMove(Vector3 dir, Vector3 targetPos)
    {
        // The flight refuses a pointCount of 1 or less, and the ball then stays as it was.
        if (!flight.Start(Transform.Position, dir, targetPos) || m_rigidbody == null) return;
        m_rigidbody.isKinematic = false;
        m_rigidbody.useGravity = false;
        Flying();
    }

    /// <summary>
    /// Start and control point stay and the step index goes on, so a ball in flight bends toward
    /// the new target without starting over.
    /// </summary>
    public void UpdateBezierList(Vector3 newTargetPos) => flight.Retarget(newTargetPos);

    public Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t) => PetCatchEffects.Bezier(p0, p1, p2, t);
}

/// <summary>The wishing pool's gold ball: the same curve flight, reporting only its arrival.</summary>
public class WishPoolGoldBall : Component
{
    public GameObject? goldBall;
    public Action? m_action;
    public readonly CurveFlight flight = new();

    public int pointCount { get => flight.pointCount; set => flight.pointCount = value; }
    public Vector3 conPosOffet { get => flight.conPosOffet; set => flight.conPosOffet = value; }

    public void SetCallBack(Action? action) => m_action = action;

    public void StartMove(Vector3 dir, Vector3 targetPos)
    {
        // Without a goldBall the component moves its own object; Update makes the same choice in
        // each frame.
        var moved = goldBall ?? GameObject;
        flight.Start(moved.Transform.Position, dir, targetPos);
    }

    protected override void Update()
    {
        // Step is true in the one frame that ends a flight, so the action runs once per flight and
        // stays set for the next.
        if (flight.Step((goldBall ?? GameObject).Transform, Time.DeltaTime)) m_action?.Invoke();
    }
}
