using Engine;

namespace Client;

/// <summary>What a fight character asks of its model: actions, clips, bones, cells and speed.</summary>
public interface IFightAvatar
{
    GameObject? objRoot { get; set; }
    EffectLogic? effectLogic { get; set; }
    string? curAnimationName { get; }
    /// <summary>The end callback of the action that plays.</summary>
    Action? actEndCallback { get; }
    float animationSpeed { get; set; }
    float avatarY { get; }
    AvatarMaterial avatarMaterial { get; }
    float GetNormalizedTime();
    AnimationClip? GetAnimationClip(string name);
    float GetAnimationTime(string name);
    void UpdateAvatarY(float avatarY);
    void Play(string name, Action? fnPlayEnd, float normalizedTime);
    void CrossFade(string name, Action? fnPlayEnd, float fadeLength, float normalizedTime);
    void PlayWithCheck(string name);
    void PauseAction();
    void ResumeAction();
    Transform? FindBone(string name);
    void SetAvatarCell(int type, int equipId);
    void SetAvatarCellVisible(int type, bool value);
    /// <summary>The whole hide word: bit n set hides the cells of type n.</summary>
    void SetAvatarCellVisible(int value);
    /// <summary>An afterimage of the model in its current pose; null without a loaded model.</summary>
    ShadowThing? CreateShadowThing();
    void CreateMain(string modelUrl, string? animationId, int hair);
    void Dispose();
    void DebugInfo();
}
