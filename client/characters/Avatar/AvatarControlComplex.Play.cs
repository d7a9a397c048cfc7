/*
 * Starts, pauses and ends actions on the body and its equipment cells, and builds the afterimage.
 * Play and CrossFade both go through Request, which records the wish in isPlay, animationName and
 * fnPlayEnd and reports whether a body can play it now. Assemble replays that stored wish when a
 * new body takes over. The cells get the action in either case.
 */
using System.Numerics;
using Engine;

namespace Client;

public partial class AvatarControlComplex
{
    Action? endRelay;

    protected override SkeletonMovie? shownBody => avatarMain;
    public override float GetNormalizedTime() => avatarMain?.normalizedTime ?? 0f;
    public override string? curAnimationName => animationName;

    /// <summary>
    /// The mapping is for the body only: the stored name, curAnimationName and the cells keep the
    /// name as requested.
    /// </summary>
    string Replace(string name) => dicReplaceAct.TryGetValue(name, out var r) ? r : name;

    /// <summary>Clears the stored end callback and calls it once.</summary>
    void OnPlayEnd()
    {
        // The field is emptied before the call, so a callback that starts another action with its
        // own callback does not have that one wiped afterwards.
        var fn = fnPlayEnd;
        fnPlayEnd = null;
        fn?.Invoke();
    }

    /// <summary>
    /// A callback still stored from an earlier action is overwritten here without being called.
    /// </summary>
    bool Request(string name, Action? fnPlayEnd)
    {
        isPlay = true;
        animationName = name;
        this.fnPlayEnd = fnPlayEnd;
        if (isReady && avatarMain != null) return true;
        // the body is not there yet: the caller hears the end now, the action plays when the body arrives
        if (fnPlayEnd != null)
        {
            this.fnPlayEnd = null;
            fnPlayEnd();
        }
        return false;
    }

    public override void Play(string name, Action? fnPlayEnd = null, float normalizedTime = 0f)
    {
        if (Request(name, fnPlayEnd))
        {
            // The body gets the relay instead of the callback itself: OnPlayEnd reads the field
            // when the action ends. The delegate is made once and reused.
            avatarMain!.Play(Replace(name), fnPlayEnd != null ? endRelay ??= OnPlayEnd : null, normalizedTime);
            KeepSpeed(avatarMain);
        }
        foreach (var cell in dicAvatarCell.Values) cell.Ani_Play(name, null);
    }

    public override void CrossFade(string name, Action? fnPlayEnd, float fadeLength, float normalizedTime = 0f)
    {
        if (Request(name, fnPlayEnd))
        {
            avatarMain!.CrossFade(Replace(name), fnPlayEnd != null ? endRelay ??= OnPlayEnd : null, fadeLength, normalizedTime);
            KeepSpeed(avatarMain);
        }
        foreach (var cell in dicAvatarCell.Values) cell.Ani_CrossFade(name, fadeLength);
    }

    public override void PlayWithCheck(string name)
    {
        if (name != animationName) Play(name, null, 0f);
    }

    public override void PauseAction() => avatarMain?.Pause();
    public override void ResumeAction() => avatarMain?.Resume();

    public void Stop() => avatarMain?.Stop();

    /// <summary>An afterimage: a frozen copy of the body, with a frozen copy of the hair on its head.</summary>
    public override ShadowThing? CreateShadowThing()
    {
        var shadow = base.CreateShadowThing();
        if (shadow == null) return null;
        var copy = shadow.list[0].gameObject!;
        // CreateShadowItem is asked last, so no hair copy is made unless the copied body has a
        // Head to carry it; otherwise the afterimage is the body alone.
        if (dicAvatarCell.TryGetValue((int)AvatarCellType.hair, out var hair) && hair.skeletonMovie != null
            && copy.Transform.FindDeep("Head") is { } head && hair.skeletonMovie.CreateShadowItem() is { } hairCopy)
        {
            var item = ShadowItem.Create(hair.skeletonMovie.modelUrl);
            item.gameObject = hairCopy;
            item.Init();
            BattleTools.SetTransformParent(hairCopy.Transform, head, true);
            shadow.list.Add(item);
        }
        return shadow;
    }
}
