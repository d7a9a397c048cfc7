using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The screen-space head effect: a looping pooled effect in the interface at the screen position of the bound
/// character's head, placed by a screen follower that also hides it while the head is off screen.
/// </summary>
public class CharacterHead2DEff : Component
{
    public string? m_lastEffPath;
    public EffectThing? m_efThing;
    public BaseCharacter? m_binder;
    public CCharacterInfo? m_info;
    public Follow3DObj? m_followObj;

    public virtual Vector3 GetAdjustOffset() => Vector3.Zero;
    public virtual string? GetEffPath() => null;

    public void BinderCharacter(BaseCharacter? character, CCharacterInfo? info = null)
    {
        m_binder = character;
        m_info = info ?? character?.info;
    }

    /// <summary>Shows the effect of <see cref="GetEffPath"/>; another effect in use goes back to the pool first.</summary>
    public void Create()
    {
        var path = GetEffPath();
        if (string.IsNullOrEmpty(path)) return;
        if (m_lastEffPath != null && m_lastEffPath != path) HeadEffectUtil.Recycle(ref m_efThing);
        m_followObj = GetComponent<Follow3DObj>() ?? AddComponent<Follow3DObj>();
        m_lastEffPath = path;
        Transform.LocalScale = Vector3.One;
        if (m_efThing == null || !m_efThing.IsAlive) m_efThing = HeadEffectUtil.PlayUnder(path, Transform);
        m_followObj.offset = new Vector3(0, m_info?.headY ?? 0f, 0) + GetAdjustOffset();
        m_followObj.followTarget = m_binder != null && m_binder.IsAlive ? m_binder.Transform : null;
        m_followObj.camera2D = GameVars.uiCamera;
        m_followObj.camera3D = GameVars.mainCamera;
        m_followObj.showObj = m_efThing?.GameObject;
    }

    /// <summary>Returns the effect to the pool and destroys this object; without an effect nothing happens.</summary>
    public void Destroy() => HeadEffectUtil.DestroyWith(ref m_efThing, GameObject);
}
