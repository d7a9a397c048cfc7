using Engine;

namespace Client;

/// <summary>Plays (or cross-fades) an animation on the owner; an optional next one follows when it ends.</summary>
public class AEvent_PlayAnimation : AEvent_Base
{
    public override void Start()
    {
        var cfg = eventData?.data_PlayAnimation;
        if (cfg == null || shareData?.owner is not FightCharacter c) return;
        string next = cfg.nextActName ?? "";
        Action? end = next.Length > 0 ? () => c.CrossFade(next, 0.15f, null) : null;
        if (cfg.playMode == 1) c.CrossFade(cfg.actName ?? "", cfg.crossFadeTime, end);
        else c.Play(cfg.actName ?? "", end);
    }
}

/// <summary>Sets the owner's animation speed; the skill control sets it back when the run ends.</summary>
public class AEvent_AnimationSpeed : AEvent_Base
{
    public override void Start()
    {
        if (shareData?.owner is FightCharacter { avatarControl: not null } c) c.animationSpeed = eventData?.data_AnimationSpeed?.speed ?? 1f;
    }
}

/// <summary>Leaves afterimages of the hero, monsters and the player's own summons at intervals.</summary>
public class AEvent_Shadow : AEvent_Base
{
    public float time, duration;

    public override void Start()
    {
        ignoreWaitEnd = true;
        time = 0f;
        float d = eventData?.data_Shadow?.duration ?? 0f;
        duration = d == 0f ? float.MaxValue : d;
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        if (shareData?.owner is not FightCharacter c) return false;
        if (c.characterInfo?.type != CharacterType.Monster && !c.isMain
            && c.characterInfo?.masterId != GameDataManager.Inst.playerBaseData.userId) return false;
        duration -= deltaTime;
        if (duration <= 0f) return false;
        time -= deltaTime;
        if (time > 0f) return true;
        if (eventData?.data_Shadow is not { } cfg) return false;
        time = Math.Max(cfg.internalTime, 0.08f);
        if (FightControl.CreateShadow(c) is { } shadow) shadow.lifeTime = cfg.shadowLifeTime + 0.2f;
        return true;
    }
}

/// <summary>Shows or hides the owner's avatar at once or after a fade of its material's alpha on the real-time clock.</summary>
public class AEvent_DisplayAvatar : AEvent_Base
{
    public bool m_needUpdate, m_isShow;
    public float m_startTime, m_totleTime;
    public Color m_initColor;

    FightCharacter? Owner => shareData?.owner as FightCharacter;
    AvatarMaterial? Material => Owner is { } c && c.IsAlive ? c.avatarControl?.avatarMaterial : null;

    public override void Start()
    {
        var cfg = eventData?.data_DisplayAvatar;
        m_isShow = cfg?.isShow == 1;
        m_totleTime = cfg?.time ?? 0f;
        m_needUpdate = false;
        if (m_totleTime <= 0f)
        {
            if (Owner is { } c) c.isAvatarShow_Fight = m_isShow;
            return;
        }
        m_needUpdate = true;
        m_startTime = Time.RealtimeSinceStartup;
        m_initColor = Material?.GetColor() ?? Color.white;
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        if (!m_needUpdate) return false;
        float p = Math.Clamp((Time.RealtimeSinceStartup - m_startTime) / m_totleTime, 0f, 1f);
        if (p < 1f)
        {
            Material?.SetColor(m_initColor.r, m_initColor.g, m_initColor.b, m_isShow ? p : 1f - p);
            return true;
        }
        Material?.SetColor(m_initColor.r, m_initColor.g, m_initColor.b, m_initColor.a);
        Finish();
        return false;
    }

    /// <summary>The display flag takes the target state; the colour stays where the fade left it.</summary>
    void Finish()
    {
        m_needUpdate = false;
        if (Owner is { } c) c.isAvatarShow_Fight = m_isShow;
    }

    public override void Done()
    {
        if (m_needUpdate) Finish();
        base.Done();
    }
}
