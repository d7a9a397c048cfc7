using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The world-space head follower: after the frame's updates its object stands above the bound character
/// (the record's head height + <see cref="m_offset"/>, or <see cref="GetCodeOffset"/>), turned like the main
/// camera, at the uniform scale <see cref="m_scale"/>. Without a bound character it stays where it is.
/// </summary>
public class CharacterHead3D : Component
{
    public float m_scale = 7f;
    public float m_offset = 2f;
    public bool m_useCodeOffset;
    public string? m_lastEffPath;
    public Camera? m_camera3D;
    public BaseCharacter? m_binder;

    public virtual void BinderCharacter(BaseCharacter? character, CCharacterInfo? info = null) => m_binder = character;

    protected override void LateUpdate() => OnLateUpdate();

    /// <summary>The step after the frame's updates; panels add theirs after <see cref="Follow"/>.</summary>
    protected virtual void OnLateUpdate() => Follow();

    public virtual float GetCodeOffset() => 0f;
    public virtual string? GetEffPath() => null;

    /// <summary>Shows the head effect of <see cref="GetEffPath"/> (none in the base).</summary>
    public virtual void Create() => m_lastEffPath = GetEffPath();
    public virtual void Destroy() => m_lastEffPath = null;

    public void Follow()
    {
        var c = m_binder;
        if (c == null || !c.IsAlive) return;
        float h = m_useCodeOffset ? GetCodeOffset() : (c.info?.headY ?? 0f) + m_offset;
        Transform.Position = c.Transform.Position + new Vector3(0, h, 0);
        var cam = GameVars.mainCamera != null && GameVars.mainCamera.IsAlive ? GameVars.mainCamera : Camera.main;
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
        Transform.LocalScale = new Vector3(m_scale, m_scale, m_scale);
    }
}
