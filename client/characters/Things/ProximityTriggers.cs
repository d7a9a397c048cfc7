using System.Numerics;
using Engine;

namespace Client;

/// <summary>The effect and hero look-ups the proximity kinds share.</summary>
static class ThingEffects
{
    /// <summary>The named effect, looping, under the object and playing; null for an empty key or no effect.</summary>
    public static EffectThing? Loop(string? key, Transform parent)
    {
        if (string.IsNullOrEmpty(key)) return null;
        var ef = EffectManager.ins.CreateEffectByName(key);
        if (ef == null) return null;
        ef.isLoop = true;
        ef.Transform.SetParent(parent, false);
        ef.Play();
        return ef;
    }

    public static void Recover(ref EffectThing? ef)
    {
        ef?.Recover();
        ef = null;
    }
}

/// <summary>The kinds that show one looping effect named by their record's model and stand where the record puts them.</summary>
public abstract class SingleEffectCharacter : BaseCharacter
{
    public EffectThing? effect;

    public override void Init()
    {
        base.Init();
        ShowEffect(info?.modelID);
        if (info != null) SetPosition(info.pos.X, info.pos.Z);
    }

    public virtual void ShowEffect(string? key) => effect ??= ThingEffects.Loop(key, Transform);

    /// <summary>The base removal, then the effect goes back to its pool.</summary>
    public override void OnRemoveFromScene()
    {
        base.OnRemoveFromScene();
        ThingEffects.Recover(ref effect);
    }

    public override void Hide() { base.Hide(); ThingLayers.Hide(effect); }
    public override void Show() { base.Show(); ThingLayers.Show(effect); }
}

/// <summary>A portal: a tip to the scripts once the standing hero is within the entrance's radius.</summary>
public class PortalCharacter : SingleEffectCharacter
{
    public float checkTime;
    public float triggerArea;
    bool pause;
    public EntranceItemData? entranceData;

    /// <summary>Set by the scripts to suppress the next tip.</summary>
    public bool Pause { get => pause; set => pause = value; }

    public override void Init()
    {
        base.Init();
        entranceData = info?.tempData as EntranceItemData;
        // the hero walks into the entrance's point: a body there would hold it short, moving, and the tip needs it standing;
        // a trigger of the body's size, which moving bodies pass through, keeps the entrance tappable
        if (characterController is not { } body) return;
        body.enabled = false;
        var pick = AddComponent<CapsuleCollider>();
        pick.isTrigger = true;
        pick.radius = body.radius;
        pick.height = body.height;
        pick.center = body.center;
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (now < checkTime) return;
        checkTime = now + 1f;
        var hero = MainCityModule.GetHero();
        if (entranceData == null || hero == null || hero.isMoving || !hero.isFree) return;
        if (ScriptConfig.Distance2D(hero.cacheTransform.Position, cacheTransform.Position) <= entranceData.entranceRadius)
        {
            if (!pause) LuaFacade.SendNotification("MAP_MODULE_ENTER_ENTRANCE_OPEN_TIP", entranceData.id);
            pause = true;
        }
        else pause = false;
    }
}

/// <summary>A jump point: asks the scripts to jump while the free hero stands within its radius; checks sooner the closer it is.</summary>
public class JumpPosCharacter : SingleEffectCharacter
{
    public float checkTime;
    public float triggerArea;
    public MapJumpItemData? jumpItemData;

    public override void Init()
    {
        base.Init();
        jumpItemData = info?.tempData as MapJumpItemData;
    }

    /// <summary>The wait before the next check for a hero outside the radius, by its distance.</summary>
    public static float WaitByDistance(float dis) => dis > 50 ? 2f : dis > 10 ? 1f : dis > 5 ? 0.1f : dis > 2 ? 0.005f : 0f;

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (now < checkTime || jumpItemData == null) return;
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        float dis = Vector3.Distance(hero.cacheTransform.Position, cacheTransform.Position);
        if (dis <= jumpItemData.radius)
        {
            if (hero.isFree && !hero.isJumping && hero.skillControl?.isRuning != true)
            {
                LuaFacade.SendNotification("MAP_MODULE_ENTER_JUMP_POS", jumpItemData.id);
                checkTime = now + 2f;
            }
            else checkTime = now + 0.005f;
        }
        else checkTime = now + WaitByDistance(dis);
    }
}

/// <summary>A client-side trap: reports the hero's entry into its range once per entry.</summary>
public class TrapClientCharacter : SingleEffectCharacter
{
    public float triggerArea;
    public bool pause;
    public float effectDis = 3f;

    public override void Init()
    {
        base.Init();
        float range = (float)PlayerScripts.ToDouble(LuaConfigHelp.GetDBTableSingleConfigValue("monster", info?.tmpId ?? 0, "triggerDeathRange"));
        effectDis = range <= 0 ? 2f : range;
    }

    protected override void Update()
    {
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        if (ScriptConfig.Distance2D(hero.cacheTransform.Position, cacheTransform.Position) <= effectDis)
        {
            if (!pause) AppFacade.instance?.SendNotification("CS_TRAP_CLIENT_BE_TRIGGER", id);
            pause = true;
        }
        else pause = false;
    }
}

/// <summary>A monster that wakes once when the hero comes within its foe range.</summary>
public class MonsterTransCharater : FightCharacter
{
    public static int characterCount;
    public float m_activeAreaR;
    public float m_lastChechT;
    public bool m_isSend;

    protected override void Start() => characterCount++;
    protected override void OnDestroy()
    {
        base.OnDestroy();
        characterCount--;
    }

    public override void Init()
    {
        base.Init();
        int tmpId = info?.tmpId ?? 0;
        float r = (float)PlayerScripts.ToDouble(LuaConfigHelp.GetDBTableSingleConfigValue("monster", tmpId, "findFoeRange"));
        m_activeAreaR = r <= 0 ? 10f : r;
        int resId = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monster", tmpId, "resID"));
        int key = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monsterRes", resId, "modelResID"));
        var row = ConfigManager.GetConfigData_ItemById<ConfigData.herotemplate>(key);
        if (row != null && !string.IsNullOrEmpty(row.modelId))
        {
            var path = UrlManager.GetBodyPath(row.modelId);
            var loader = GameVars.loader;
            if (loader != null && !loader.IsLoadedData(path)) loader.Load(path);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (m_isSend) return;
        float now = Time.RealtimeSinceStartup;
        if (now - m_lastChechT < 0.3f) return;
        m_lastChechT = now;
        var hero = MainCityModule.GetHero();
        if (hero == null || ScriptConfig.Distance2D(hero.cacheTransform.Position, cacheTransform.Position) > m_activeAreaR) return;
        m_isSend = true;
        AppFacade.instance?.SendNotification("SCENE_MONSTER_TRANSFORMER_WANNA_ACTIVE", id);
    }
}
