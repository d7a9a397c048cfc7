/*
 * Lets an AvatarControl stand where an IFightAvatar is wanted by passing each call and property
 * straight on to it. The wrapper keeps no state of its own, only the reference from its
 * constructor, so reads show the avatar's present state and writes change that same avatar. Two
 * wrappers round one avatar therefore act on the same model.
 */
using Engine;

namespace Client;

/// <summary>A plain avatar seen through what the idle-act control asks of a model.</summary>
public sealed class AvatarAsFightAvatar(AvatarControl a) : IFightAvatar
{
    /// <summary>
    /// Hands out the wrapped avatar itself, so a change made through it shows in the wrapper at
    /// once.
    /// </summary>
    public AvatarControl avatar => a;
    public GameObject? objRoot { get => a.objRoot; set => a.objRoot = value; }
    public EffectLogic? effectLogic { get => a.effectLogic; set => a.effectLogic = value; }
    public string? curAnimationName => a.curAnimationName;
    public Action? actEndCallback => a.actEndCallback;
    public float animationSpeed { get => a.animationSpeed; set => a.animationSpeed = value; }
    public float avatarY => a.avatarY;
    public AvatarMaterial avatarMaterial => a.avatarMaterial;
    public float GetNormalizedTime() => a.GetNormalizedTime();
    public AnimationClip? GetAnimationClip(string name) => a.GetAnimationClip(name);
    public float GetAnimationTime(string name) => a.GetAnimationTime(name);
    public void UpdateAvatarY(float avatarY) => a.UpdateAvatarY(avatarY);
    public void Play(string name, Action? fnPlayEnd, float normalizedTime) => a.Play(name, fnPlayEnd, normalizedTime);
    public void CrossFade(string name, Action? fnPlayEnd, float fadeLength, float normalizedTime) => a.CrossFade(name, fnPlayEnd, fadeLength, normalizedTime);
    public void PlayWithCheck(string name) => a.PlayWithCheck(name);
    public void PauseAction() => a.PauseAction();
    public void ResumeAction() => a.ResumeAction();
    public Transform? FindBone(string name) => a.FindBone(name);
    public void SetAvatarCell(int type, int equipId) => a.SetAvatarCell(type, equipId);
    public void SetAvatarCellVisible(int type, bool value) => a.SetAvatarCellVisible(type, value);
    public void SetAvatarCellVisible(int value) => a.SetAvatarCellVisible(value);
    public void CreateMain(string modelUrl, string? animationId, int hair) => a.CreateMain(modelUrl, animationId, hair);
    /// <summary>
    /// Disposes the wrapped avatar, not just the wrapper, so other holders of that avatar lose it
    /// too.
    /// </summary>
    public void Dispose() => a.Dispose();
    public void DebugInfo() => a.DebugInfo();
    public ShadowThing? CreateShadowThing() => a.CreateShadowThing();
}
