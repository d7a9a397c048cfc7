using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The world-space head follower: after the frame's updates its object stands above the bound character
/// (the record's head height + <see cref="m_offset"/>, or <see cref="GetCodeOffset"/>), turned like the main
/// camera, at the uniform scale <see cref="m_scale"/>. Without a bound character it stays where it is.
/// <see cref="Create"/> shows the looping pooled effect of <see cref="GetEffPath"/> under it.
/// </summary>
public class CharacterHead3D : Component
{
    public float m_scale = 7f;
    public float m_offset = 2f;
    public bool m_useCodeOffset;
    public string? m_lastEffPath;
    public Camera? m_camera3D;
    public EffectThing? m_efThing;
    public BaseCharacter? m_binder;

    public virtual void BinderCharacter(BaseCharacter? character, CCharacterInfo? info = null) => m_binder = character;

    protected override void LateUpdate() => OnLateUpdate();

    /// <summary>The step after the frame's updates; panels add theirs after <see cref="Follow"/>.</summary>
    protected virtual void OnLateUpdate() => Follow();

    public virtual float GetCodeOffset() => 0f;
    public virtual string? GetEffPath() => null;

    /// <summary>Shows the head effect of <see cref="GetEffPath"/> (none in the base); another effect in use goes back to the pool first.</summary>
    public virtual void Create()
    {
        var path = GetEffPath();
        if (string.IsNullOrEmpty(path)) return;
        if (m_lastEffPath != null && m_lastEffPath != path) HeadEffectUtil.Recycle(ref m_efThing);
        m_lastEffPath = path;
        m_camera3D = GameVars.mainCamera;
        if (m_efThing == null || !m_efThing.IsAlive) m_efThing = HeadEffectUtil.PlayUnder(path, Transform);
        Follow();
    }

    /// <summary>Returns the effect to the pool and destroys the follower's object; without an effect nothing happens.</summary>
    public virtual void Destroy() => HeadEffectUtil.DestroyWith(ref m_efThing, GameObject);

    public void Follow()
    {
        var c = m_binder;
        if (!Alive(c)) return;
        float h = m_useCodeOffset ? GetCodeOffset() : (c.info?.headY ?? 0f) + m_offset;
        var world = c.Transform.Position + new Vector3(0, h, 0);
        var cam = Alive(GameVars.mainCamera) ? GameVars.mainCamera : Camera.main;
        var t = Transform;
        var parent = t.Parent;
        // values already in place are not set again (a set marks the panel's world values stale for everything below)
        if (!Alive(parent))
        {
            if (t.LocalPosition != world) t.LocalPosition = world;
            if (cam is not null && t.LocalRotation != cam.Transform.Rotation) t.LocalRotation = cam.Transform.Rotation;
        }
        else
        {
            // the followers of one frame share their parent: its inverse is taken once a frame
            var (toParent, invRot) = ParentInverse(parent);
            var local = Vector3.Transform(world, toParent);
            if (t.LocalPosition != local) t.LocalPosition = local;
            if (cam is not null)
            {
                var turn = Quaternion.Normalize(invRot * cam.Transform.Rotation);
                if (t.LocalRotation != turn) t.LocalRotation = turn;
            }
        }
        var scale = new Vector3(m_scale, m_scale, m_scale);
        if (t.LocalScale != scale) t.LocalScale = scale;
    }

    static Transform? cachedParent;
    static int cachedFrame = -1;
    static Matrix4x4 cachedToParent;
    static Quaternion cachedInvRot;

    static (Matrix4x4, Quaternion) ParentInverse(Transform parent)
    {
        int frame = Time.FrameCount;
        if (!ReferenceEquals(parent, cachedParent) || frame != cachedFrame)
        {
            cachedParent = parent;
            cachedFrame = frame;
            cachedToParent = parent.WorldToLocalMatrix;
            cachedInvRot = Quaternion.Inverse(parent.Rotation);
        }
        return (cachedToParent, cachedInvRot);
    }
}
