using Engine;

namespace Client;

// Actions: walking variants, stand and run selection, hurt, animation speed.
public partial class FightCharacter
{
    public string? curAnimationName => avatarControl != null ? avatarControl.curAnimationName : null;

    /// <summary>Registers the walking variant of an action (and the reverse); a name registers once until cleared.</summary>
    public void SetWalkAttack(string normalAct, string inseadAct)
    {
        walkAttakDic.Add(normalAct, inseadAct);
        attakWalkDic.Add(inseadAct, normalAct);
    }

    public void ClearWalkAttack()
    {
        walkAttakDic.Clear();
        attakWalkDic.Clear();
    }

    string WalkVariant(string actName) => isMoving && walkAttakDic.TryGetValue(actName, out var v) ? v : actName;

    public virtual void Play(string actName, Action? fnPlayEnd)
    {
        actName = WalkVariant(actName);
        currentAction = actName;
        avatarControl?.Play(actName, fnPlayEnd, 0f);
    }

    public void CrossFade(string actName, float fadeLength, Action? fnPlayEnd)
    {
        actName = WalkVariant(actName);
        currentAction = actName;
        avatarControl?.CrossFade(actName, fnPlayEnd, fadeLength, 0f);
    }

    public virtual void PlayWithCheck(string actName)
    {
        currentAction = actName;
        avatarControl?.PlayWithCheck(actName);
    }

    /// <summary>Plays an action from the start without an end callback.</summary>
    public void PlayAction(string actName) => Play(actName, null);

    bool isPlayer => info?.type == CharacterType.Player;

    bool HasClip(string name) => avatarControl?.GetAnimationClip(name) is { length: > 0 };

    /// <summary>The stand of the moment: fight or out-of-fight; a skill that lets the character move returns from its walking variant.</summary>
    public virtual void PlayStand(bool isCrossFade)
    {
        if (isFreeMoveBySkill)
        {
            var cur = curAnimationName;
            if (cur != null && attakWalkDic.TryGetValue(cur, out var normal) && avatarControl != null)
            {
                currentAction = normal;
                avatarControl.CrossFade(normal, avatarControl.actEndCallback, 0.1f, avatarControl.GetNormalizedTime());
                if (this is HeroCharacter walker) walker.playerWorlkControl?.StopRunning();
            }
            return;
        }
        string act = IsFighting || isRide || (!isPlayer && !HasClip(ActStandIdle)) ? ActStand : ActStandIdle;
        if (isCrossFade)
        {
            if (curAnimationName == act) return;
            currentAction = act;
            avatarControl?.CrossFade(act, null, 0.15f, 0f);
        }
        else PlayWithCheck(act);
        if (this is HeroCharacter hero) hero.playerWorlkControl?.StopRunning();
    }

    /// <summary>The run of the moment; a skill that lets the character move switches to its walking variant.</summary>
    public virtual void PlayRun()
    {
        if (isFreeMoveBySkill)
        {
            var cur = curAnimationName;
            if (cur != null && walkAttakDic.TryGetValue(cur, out var walk) && avatarControl != null)
            {
                currentAction = walk;
                avatarControl.Play(walk, avatarControl.actEndCallback, avatarControl.GetNormalizedTime());
                if (this is HeroCharacter walker) walker.playerWorlkControl?.StartRunning();
            }
            return;
        }
        string act = IsFighting || isRide ? ActRun : HasClip(ActRunIdle) ? ActRunIdle : ActRun;
        if (curAnimationName == act) return;
        currentAction = act;
        avatarControl?.CrossFade(act, null, 0.05f, 0f);
        if (this is HeroCharacter hero) hero.playerWorlkControl?.StartRunning();
    }

    /// <summary>Swaps a fight stand or run for the out-of-fight one and back; other actions stay.</summary>
    public void CheckShowAction()
    {
        switch (curAnimationName)
        {
            case ActStandIdle or ActStand or null: PlayStand(true); break;
            case ActRunIdle or ActRun: PlayRun(); break;
        }
    }

    /// <summary>After mounting or dismounting: a run stays a run, anything else becomes the stand.</summary>
    public void ChangeRideAction()
    {
        if (skillControl?.isRuning == true) return;
        if (curAnimationName is ActRunIdle or ActRun)
        {
            PlayRun();
            if (this is HeroCharacter hero) hero.playerWorlkControl?.StartRunning();
        }
        else PlayStand(true);
    }

    /// <summary>The hurt reaction, only while standing on foot; the stand follows.</summary>
    public void PlayHurt()
    {
        if (isRide) return;
        if (curAnimationName is not (ActStand or ActStandIdle)) return;
        Play(ActHurt, cache_fnEndHurtAction ??= () => PlayStand(true));
    }

    public AnimationClip? GetAnimationClip(string name) => avatarControl?.GetAnimationClip(name);
    public virtual float GetAnimationTime(string name) => avatarControl?.GetAnimationTime(name) ?? -1f;
    public virtual void PauseAction() => avatarControl?.PauseAction();
    public void DebugLoadInfo() => avatarControl?.DebugInfo();

    /// <summary>The avatar's speed; a non-finite value is logged and still applied.</summary>
    public float animationSpeed
    {
        get => _animationSpeed;
        set
        {
            if (float.IsInfinity(value)) Log.Error("animationSpeed Set Infinity!!");
            else if (float.IsNaN(value)) Log.Error("animationSpeed Set NaN!!");
            _animationSpeed = value;
            if (!_isPause && avatarControl != null) avatarControl.animationSpeed = value;
        }
    }
}
