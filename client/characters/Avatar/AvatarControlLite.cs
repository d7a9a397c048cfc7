using System.Numerics;
using Engine;

namespace Client;

/// <summary>One skeleton model with its own animator and no cells; its view comes through the per-frame cap.</summary>
public class AvatarControlLite : AvatarControl
{
    public SkeletonMovie? avatarMain;

    public SkeletonMovie? curAvatarMain => avatarMain;

    public override void UpdateAvatarY(float avatarY)
    {
        _avatarY = avatarY;
        if (avatarMain != null) avatarMain.Transform.LocalPosition = new Vector3(0, avatarY, 0);
    }

    public override Animator? mainAnimator => avatarMain?.animator;
    public override AnimationClip? GetAnimationClip(string name) => avatarMain?.GetAnimationClip(name);
    public override float GetAnimationTime(string name) => GetAnimationClip(name)?.length ?? -1f;
    public override string? curAnimationName => avatarMain?.curAnimationName;
    public override Transform? FindBone(string name) => avatarMain?.FindBone(name);

    public override float animationSpeed
    {
        get => _animationSpeed;
        set
        {
            _animationSpeed = value;
            SetBodySpeed(avatarMain, value);
        }
    }

    /// <summary>Makes the body under the root at once and loads it; the hair is not used.</summary>
    public override void CreateMain(string modelUrl, string? animationId, int hair)
    {
        avatarMain?.Dispose();
        avatarMain = NewBody(modelUrl, animationId, true);
        AttachToRoot(avatarMain);
        avatarMain.Load();
    }

    public override void OnLoadCompleted(SkeletonMovie movie)
    {
        if (movie == avatarMain) UpdateBodyRender(movie);
        effectLogic?.BindAll();
        if (_animationSpeed != 1f) SetBodySpeed(movie, _animationSpeed);
        movie.Transform.LocalPosition = new Vector3(0, _avatarY, 0);
    }

    public override void Play(string name, Action? fnPlayEnd = null, float normalizedTime = 0f)
    {
        avatarMain?.Play(name, fnPlayEnd, normalizedTime);
        KeepSpeed(avatarMain);
    }

    public override void CrossFade(string name, Action? fnPlayEnd, float fadeLength, float normalizedTime = 0f)
    {
        avatarMain?.CrossFade(name, fnPlayEnd, fadeLength, normalizedTime);
        KeepSpeed(avatarMain);
    }
    public override void PlayWithCheck(string name) => avatarMain?.PlayWithCheck(name);
    public override void PauseAction() => avatarMain?.Pause();
    public override void ResumeAction() => avatarMain?.Resume();

    public override ShadowThing? CreateShadowThing()
    {
        var copy = avatarMain?.CreateShadowItem();
        if (copy == null) return null;
        var shadow = FightFactory.CreateShadowThing();
        shadow.Reset();
        shadow.AddItem(copy, shadow.Transform);
        return shadow;
    }

    public override void Dispose()
    {
        avatarMain?.Dispose();
        avatarMain = null;
    }
}
