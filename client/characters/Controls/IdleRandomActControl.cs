/*
 * Plays a template's idle action at random while its character is in the plain stand. Init reads
 * the action name and the avatar, and removes the control when there is no avatar. Update then
 * alternates between two phases: counting down to the next try, and waiting out a playing action
 * before returning to the stand.
 */
using Engine;

namespace Client;

/// <summary>Now and then plays the template's idle action while the character stands.</summary>
public class IdleRandomActControl : BaseComControl
{
    /// <summary>A uniform number in [0, 1) for the 0.3 chance of each try.</summary>
    public static Func<float> fnRandom = () => Random.Shared.NextSingle();

    public float intervalTime;
    public string? act;
    public float configIntervalTime;
    /// <summary>
    /// Negative means not measured yet; a negative answer is asked for again at the next successful
    /// roll, while 0 is kept and blocks playing.
    /// </summary>
    public float idleTime = -1f;
    public float waitTime;
    public bool isPlayIdle;
    public IFightAvatar? avatarControl;

    public static bool HaveIdleRandomAct(int temp_id) =>
        !string.IsNullOrEmpty(ConfigManager.GetConfigData_ItemById<ConfigData.herotemplate>(temp_id)?.idleRandomAct);

    public override void Init()
    {
        act = ConfigManager.GetConfigData_ItemById<ConfigData.herotemplate>(owner?.info?.heroTmpId ?? 0)?.idleRandomAct;
        configIntervalTime = 8f;
        avatarControl = (owner as FightCharacter)?.avatarControl;
        if (avatarControl == null) Destroy(this);
    }

    /// <summary>
    /// Seconds between tries, used from the next reset on; Init sets 8, so a call before it is
    /// lost.
    /// </summary>
    public void SetIdleActionRate(float rate) => configIntervalTime = rate;

    /// <summary>A fight delays the next try by at least 3 seconds.</summary>
    public void OnFighting()
    {
        if (intervalTime <= 3f) intervalTime = 3f;
    }

    protected override void Update()
    {
        var avatar = avatarControl;
        if (avatar == null || act == null) return;
        float dt = Time.DeltaTime;
        if (isPlayIdle)
        {
            waitTime -= dt;
            if (waitTime >= 0) return;
            // Another action may have replaced the idle one meanwhile, and that one must not be
            // cut off.
            if (avatar.curAnimationName == act) avatar.Play(FightCharacter.ActStand, null, 0f);
            isPlayIdle = false;
            return;
        }
        intervalTime -= dt;
        // The countdown runs on below zero during other actions, so an overdue try happens as soon
        // as the stand is back.
        if (intervalTime >= 0 || avatar.curAnimationName != FightCharacter.ActStand) return;
        // Reset before the roll, so a failed roll also waits the whole interval: at 8 seconds and
        // 0.3, a play comes after about 27 seconds on average.
        intervalTime = configIntervalTime;
        if (fnRandom() >= 0.3f) return;
        if (idleTime < 0) idleTime = avatar.GetAnimationTime(act);
        if (idleTime <= 0) return;
        waitTime = idleTime;
        avatar.CrossFade(act, null, 0.15f, 0f);
        isPlayIdle = true;
    }
}
