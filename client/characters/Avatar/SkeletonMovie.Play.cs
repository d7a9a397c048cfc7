/*
 * Starts, blends, pauses and watches one model's actions. PlayInternal and CrossFade record the
 * action name and end callback; until the view exists the record simply waits, and
 * CreateViewInstance plays it later. Each frame CheckPlayEnd compares the animator's progress with
 * aniNormalTime and lets CallPlayEnd fire the callback on a wrap. Starting an action zeroes
 * aniNormalTime, because a value left from the previous one would look like a wrap.
 */
using Engine;

namespace Client;

public partial class SkeletonMovie
{
    public void Play(string? name, Action? fnPlayEnd = null, float normalizedTime = 0f) => PlayInternal(name, fnPlayEnd, normalizedTime);

    public void PlayInternal(string? name, Action? fnPlayEnd, float normalizedTime)
    {
        ClearPauseState();
        animationName = name;
        this.fnPlayEnd = fnPlayEnd;
        isPlaying = true;
        aniNormalTime = 0f;
        if (!isLoading) Load();
        // Name and callback are already stored, so CreateViewInstance can repeat this call once
        // there is an animator. The start time is not stored; a delayed start begins at 0.
        if (!_isLoaded || name == null || animator == null || !animator.HasState(0, Animator.StringToHash(name))) return;
        animator.Play(name, 0, normalizedTime);
        boneVisible?.Play(name);
        // A zero-length step makes the new state current at once, so CheckPlayEnd does not measure
        // the previous one.
        if (fnPlayEnd != null) animator.Update(0f);
    }

    public void PlayWithCheck(string name)
    {
        if (name != animationName) PlayInternal(name, fnPlayEnd, 0f);
    }

    public void CrossFade(string name, Action? fnPlayEnd, float fadeLength, float normalizedTime = 0f)
    {
        isPlaying = true;
        if (!_isLoaded) { PlayInternal(name, fnPlayEnd, 0f); return; }
        ClearPauseState();
        this.fnPlayEnd = fnPlayEnd;
        aniNormalTime = 0f;
        if (animator == null || !animator.HasState(0, Animator.StringToHash(name))) return;
        var cur = animator.GetCurrentAnimatorStateInfo(0);
        // While an earlier fade runs, the current state is not yet animationName. Restarting it at
        // its place in the cycle (2.3 becomes 0.3) gives the new fade a settled start.
        if (animationName == null || cur.shortNameHash != Animator.StringToHash(animationName))
            animator.Play(cur.shortNameHash, 0, cur.normalizedTime % 1f);
        animator.CrossFade(name, fadeLength, 0, normalizedTime);
        animationName = name;
        if (fnPlayEnd != null) animator.Update(0f);
        boneVisible?.Play(name);
    }

    public void Pause()
    {
        if (!_isLoaded || animationName == null) return;
        if (animator != null) animator.speed = 0f;
        isPause = true;
    }

    public void Resume() => ClearPauseState();

    public void ClearPauseState()
    {
        if (animator != null) animator.speed = 1f;
        isPause = false;
    }

    /// <summary>
    /// Only keeps CreateViewInstance from starting the recorded action; a running animator and the
    /// end callback carry on.
    /// </summary>
    public void Stop() => isPlaying = false;

    public void SetFnPlayEnd(Action? fn)
    {
        fnPlayEnd = fn;
        aniNormalTime = 0f;
    }

    public void CallPlayEnd()
    {
        var fn = fnPlayEnd;
        // Cleared before the call, so a callback that plays another action keeps the callback it
        // sets.
        fnPlayEnd = null;
        fn?.Invoke();
    }

    /// <summary>The end check: fires the end callback once the current action wraps past its end (0.3 s without an animator).</summary>
    public void CheckPlayEnd(float deltaTime)
    {
        if (fnPlayEnd == null) return;
        if (animator == null || !animator.IsAlive)
        {
            // Here aniNormalTime counts seconds, not a fraction. This branch also runs during
            // loading, so a slow load can fire the callback before the view exists.
            aniNormalTime += deltaTime;
            if (aniNormalTime >= waitLoadTime) CallPlayEnd();
            return;
        }
        if (animationName == null) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (info.shortNameHash != Animator.StringToHash(animationName)) return;
        float t = info.normalizedTime % 1f;
        // Progress 0.95 followed by 1.03 gives t = 0.03, below the stored 0.95: the action has
        // wrapped.
        if (t < aniNormalTime) CallPlayEnd();
        else aniNormalTime = t;
    }

    public bool HasAni(string name) =>
        animator != null && animator.runtimeAnimatorController != null && animator.HasState(0, Animator.StringToHash(name));

    public float normalizedTime => animator == null ? 0f : animator.GetCurrentAnimatorStateInfo(0).normalizedTime;

    public AnimationClip? GetAnimationClip(string name)
    {
        if (!_isLoaded) return null;
        if (aniData != null) return aniData.GetClips(name);
        if (cacheDicClip == null && animator?.runtimeAnimatorController is { } c)
        {
            cacheDicClip = new Dictionary<string, AnimationClip>();
            foreach (var clip in c.animationClips) cacheDicClip[clip.Name] = clip;
        }
        return cacheDicClip != null && cacheDicClip.TryGetValue(name, out var found) ? found : null;
    }

    /// <summary>A frozen copy of the model in the body's current pose, for afterimages; null until loaded.</summary>
    public GameObject? CreateShadowItem()
    {
        if (!_isLoaded) return null;
        var prefab = GameVars.loader?.IsLoadedData(modelUrl) == true ? GameVars.loader.GetData_Obj(modelUrl) as GameObject : null;
        if (prefab == null) return null;
        var copy = Instantiate(prefab);
        copy.Transform.Position = Transform.Position;
        copy.Transform.Rotation = Transform.Rotation;
        copy.SetActive(true);
        var a = copy.GetComponentInChildren<Animator>() ?? copy.AddComponent<Animator>();
        if (animationName != null && animator != null)
        {
            if (aniData != null && aniData.animatorControllers.Length > 0) a.runtimeAnimatorController = aniData.animatorControllers[0];
            var cur = animator.GetCurrentAnimatorStateInfo(0);
            a.Play(cur.shortNameHash, 0, cur.normalizedTime);
            // Applies the pose at the copied time; disabling the animator afterwards freezes it
            // there.
            a.Update(0f);
            a.enabled = false;
        }
        return copy;
    }
}
