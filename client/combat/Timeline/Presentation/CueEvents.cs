using Engine;

namespace Client;

/// <summary>Plays one sound of the list at random, then loopCount repeats disTime seconds of real time apart.</summary>
public class AEvent_PlaySound : AEvent_Base
{
    static readonly Random random = new();
    public int leftCount;
    public float lastPlayTime, disPlayTime;
    public string? soundUrl;

    public override void Start()
    {
        leftCount = 0;
        soundUrl = null;
        var cfg = eventData?.data_PlaySound;
        // An empty list plays nothing.
        if (cfg == null || cfg.soundList.Count == 0) return;
        string url = UrlManager.GetSoundUrl(cfg.soundList[random.Next(cfg.soundList.Count)]);
        SoundManager.ins.PlaySound(url, null);
        if (cfg.loopCount < 2) return;
        leftCount = cfg.loopCount;
        soundUrl = url;
        lastPlayTime = Time.RealtimeSinceStartup;
        disPlayTime = cfg.disTime;
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        if (leftCount > 0 && Time.RealtimeSinceStartup - lastPlayTime > disPlayTime)
        {
            leftCount--;
            lastPlayTime = Time.RealtimeSinceStartup;
            SoundManager.ins.PlaySound(soundUrl!, null);
        }
        return leftCount > 0;
    }
}

/// <summary>The skill interface cue the scene logic hears.</summary>
public record struct Skill_ShowUIData(CCharacterInfo? ownerInfo, CCharacterInfo? targetInfo, PBFightConfig.EData_ShowUI? data);

/// <summary>Announces a skill interface cue for its duration, and the opposite cue at its end.</summary>
public class AEvent_ShowUI : AEvent_Base
{
    public const string Show = "SceneLogic_Event_ShowSkillUI", Hide = "SceneLogic_Event_HideSkillUI";
    public float totalTime;
    public Skill_ShowUIData? uiEventData;

    bool isShowFirst => eventData?.data_ShowUI?.param3 == "0";

    public override void Start()
    {
        var cfg = eventData?.data_ShowUI;
        totalTime = cfg?.duration ?? 0f;
        var target = fightData != null ? FightControl.GetFightRole(fightData.targetId) : null;
        uiEventData = new Skill_ShowUIData((shareData?.owner as BaseCharacter)?.info, target?.info, cfg);
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(isShowFirst ? Show : Hide, uiEventData);
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        totalTime -= deltaTime;
        return totalTime > 0f;
    }

    public override void Done()
    {
        if (uiEventData != null) BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(isShowFirst ? Hide : Show, uiEventData);
        uiEventData = null;
        base.Done();
    }
}

/// <summary>Lets the owner speak a bubble through the scripts.</summary>
public class AEvent_TalkDialog : AEvent_Base
{
    public override void Start()
    {
        var cfg = eventData?.data_TalkDialogData;
        if (shareData?.owner is not BaseCharacter c) return;
        LuaFacade.SendNotification("SCENE_CHARACTER_WANNA_TALK_FROM_C_SHARP", new object?[] { c.id, cfg?.talkContent ?? "", cfg?.untilTime ?? 0f });
    }
}

/// <summary>Shakes the map camera for the hero's and monsters' skills (and owners that are no characters).</summary>
public class AEvent_ShakeCamera : AEvent_Base
{
    public override void Start()
    {
        var cfg = eventData?.data_ShakeCamera;
        if (cfg == null) return;
        if (shareData?.owner is FightCharacter c && !c.isMain && c.characterInfo?.type != CharacterType.Monster) return;
        CameraController.ins?.cameraShake.StartShake(cfg.duration, cfg.shakeOffsetX, cfg.shakeOffsetY, 0, cfg.accSpeedX, cfg.accSpeedY, 0);
    }
}

/// <summary>Tweens the follow distance for the hero of the current map (or back to its saved zoom).</summary>
public class AEvent_CameraAnimator : AEvent_Base
{
    public override void Start()
    {
        var cfg = eventData?.data_CameraAnimator;
        var hero = MainCityModule.GetHero();
        if (cfg == null || hero == null || shareData?.owner != (object)hero || CameraController.ins is not { } cc) return;
        var anim = cc.GameObject.GetComponent<CameraAnimator>() ?? cc.GameObject.AddComponent<CameraAnimator>();
        if (cfg.aniType == CameraAnimatorType.changeFollowDistance) anim.StartTween(cfg.distance, cfg.tweenTime);
        else if (cfg.aniType == CameraAnimatorType.reset && anim.isChangeCamera) anim.StartTween(anim.zoomData.distance, cfg.tweenTime);
    }
}
