using Client.LoadUtil;
using Engine;
using System.Runtime.CompilerServices;

namespace Client;

/// <summary>
/// The clips of a clip bundle: its animator controllers and a clip lookup by name (built on first use).
/// A bundle that holds separate clip entries reads as one controller with a state per clip.
/// </summary>
public sealed class AnimationData
{
    static readonly ConditionalWeakTable<AssetBundle, AnimationData> fromBundles = new();

    public RuntimeAnimatorController[] animatorControllers;
    public Dictionary<string, AnimationClip>? dicClips;
    public bool isInit;

    public AnimationData(params RuntimeAnimatorController[] controllers) => animatorControllers = controllers;

    /// <summary>The clip asset of loaded clip-bundle data (an <see cref="AnimationData"/> or a bundle of clips), or null.</summary>
    public static AnimationData? From(object? loaded)
    {
        switch (loaded)
        {
            case AnimationData d: return d;
            case AssetBundle b when !b.isUnloaded:
                return fromBundles.GetValue(b, bundle =>
                {
                    var clips = bundle.GetAllAssetNames().Where(n => bundle.GetKind(n) == KbndKind.Clip)
                        .Select(n => bundle.LoadAsset(n)).OfType<AnimationClip>().ToList();
                    return new AnimationData(RuntimeAnimatorController.FromClips(bundle.name, clips));
                });
            case RuntimeAnimatorController c: return new AnimationData(c);
            default: return null;
        }
    }

    public AnimationClip? GetClips(string name)
    {
        if (!isInit)
        {
            dicClips = new Dictionary<string, AnimationClip>();
            foreach (var c in animatorControllers)
                foreach (var clip in c.animationClips) dicClips[clip.Name] = clip;
            isInit = true;
        }
        return dicClips!.TryGetValue(name, out var found) ? found : null;
    }

    /// <summary>Gives the object an animator (adding one when missing) playing this asset's first controller.</summary>
    public void AddClips(GameObject obj, string? name = null)
    {
        var animator = obj.GetComponent<Animator>() ?? obj.AddComponent<Animator>();
        if (animatorControllers.Length > 0) animator.runtimeAnimatorController = animatorControllers[0];
    }
}
