/*
 * Runs an avatar that is a single model. CreateMain disposes the old body at once, before the new
 * one has loaded, and playback goes straight to the current body. The action name and end callback
 * live in the SkeletonMovie, so this class does not carry them over to a new body. Height and
 * speed are kept here and applied when a load completes.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>One skeleton model with its own animator and no cells; its view comes through the per-frame cap.</summary>
public class AvatarControlLite : AvatarControl
{
    public SkeletonMovie? avatarMain;

    public SkeletonMovie? curAvatarMain => avatarMain;
    public override Action? actEndCallback => avatarMain?.fnPlayEnd;

    public override void UpdateAvatarY(float avatarY)
    {
        // A height set before there is a body is applied by OnLoadCompleted.
        _avatarY = avatarY;
        if (avatarMain != null) avatarMain.Transform.LocalPosition = new Vector3(0, avatarY, 0);
    }

    protected override SkeletonMovie? shownBody => avatarMain;
    public override string? curAnimationName => avatarMain?.curAnimationName;

    /// <summary>Makes the body under the root at once and loads it; the hair is not used.</summary>
    public override void CreateMain(string modelUrl, string? animationId, int hair)
    {
        avatarMain?.Dispose();
        // The field and the parent are set before Load, so a load that completes at once already
        // finds both.
        avatarMain = NewBody(modelUrl, animationId, true);
        AttachToRoot(avatarMain);
        avatarMain.Load();
    }

    public override void OnLoadCompleted(SkeletonMovie movie)
    {
        if (movie == avatarMain) UpdateBodyRender(movie);
        effectLogic?.BindAll();
        // A speed of 1 counts as the default and is not written.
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

    public override void Dispose()
    {
        avatarMain?.Dispose();
        avatarMain = null;
    }
}
