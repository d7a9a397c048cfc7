/*
 * Sets up a bomb from its server record and the script settings, and gives its effects back at the
 * end. Init reads the settings, finds the thrower, makes the parent object and the bomb effect,
 * then turns server times into seconds. Those results decide whether the bomb flies or is put down
 * at once. The effects hang under parentObj or stand free in the world, not under this character,
 * so Hide, Show and OnRemoveFromScene have to handle them one by one.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>
/// A thrown bomb of the running game: it flies from its thrower in two parabolic parts, shows a growing warning circle
/// and a fixed mark at the landing point, swings and pulses once landed, counts down and explodes. Only effects, no model.
/// </summary>
public partial class BombCharacter : SimpleCharacter
{
    public EffectThing? bombEffect, bombChildEffect, dynamicWarningEffect, staticWarningEffect, explodeEffect;
    public float a = 1f, b = 1f, c;
    public float h = 10f, k = 10f;
    public float allDistance;
    public float startT, currFlyT, endT;
    /// <summary>
    /// Seconds since the release, advanced by Update; serverExplodeT counts from the same instant,
    /// so the two compare directly. serverFlyTime is different: the seconds left to the landing
    /// when Init ran, not counted down afterwards.
    /// </summary>
    public float serverCurrT;
    public float serverFlyTime;
    public float serverExplodeT;
    public Vector3 endWorldPos, endLocalPos, startLocalPos;
    public float flyTime;
    public bool isFly, isFirstPart = true, isLandGround;
    public bool isChangeDynamicEffectScale, isChangeBombEffectScale, isChangeFirstPartBombRot, isChangeSecondPartFlyBombRot,
        isChangeSecondPartLandBombRot;
    public bool isInBigBombEffectScale;
    public bool isOpenExplodeEffect, isShowDynamicWarning, isShowStaticWarning;
    public GameObject? parentObj;
    public bool isShow;
    public FightCharacter? owner;
    public int landingTotalTime;
    public float bombFirstPartTimePercent, bombFirstPartTime, bombSecondPartTime;
    /// <summary>
    /// These ids and the tuning values below are defaults, replaced by InitBombDataFromLua where
    /// the script table has the key.
    /// </summary>
    public int bombEffectID = 4000114, bombDynamicWarningEffectID = 4000115, bombStaticWarningEffectID = 4000116,
        bombExplodeEffectID = 4000117;
    public float bombExplodeLeftTime = 2f;
    public float rotBackSpeed = 3f;
    public float bombWarnningMaxRandom = 9f;
    public float secondDistancePercentage = 0.2f;
    /// <summary>
    /// The last countdown step played, 1 to 3, or -1 before the first; steps only go up, so no
    /// sound repeats.
    /// </summary>
    public int playSoundTime = -1;

    /// <summary>Plays a sound by its type id (the countdown 81, 80, 79 and the explosion 65).</summary>
    public static Action<int> fnPlayTypeSound = type =>
    {
        var url = SoundManager.GetSoundUrlByTypeID(type);
        if (url.Length > 0) SoundManager.ins.PlaySound(url, null);
    };

    CCharacterInfo_Bomb? bombInfo => info as CCharacterInfo_Bomb;

    /// <summary>
    /// The order matters: the settings supply bombEffectID and the first part's share of the
    /// flight, ShowBombEffect gives up without parentObj, and the choice at the end needs isShow
    /// from SetOwner and isLandGround from InitSeverData. isShow is true only with an owner, so the
    /// flight branch can use owner without a check.
    /// </summary>
    public override void Init()
    {
        base.Init();
        playSoundTime = -1;
        InitBombDataFromLua();
        SetOwner();
        InitParentObjData();
        ShowBombEffect(info?.tmpId ?? 0);
        InitSeverData();
        if (!isShow || isLandGround) SetStraightToEndPos();
        else
        {
            parentObj!.Transform.Position = owner!.cacheTransform.Position;
            parentObj.Transform.EulerAngles = owner.cacheTransform.EulerAngles;
            InitLineData();
            InitFlyData();
        }
    }

    public void InitBombDataFromLua()
    {
        using var t = LuaConfigHelp.GetDBTable("runningMan");
        if (t == null) return;
        // A missing key keeps the value the field already has.
        float F(string key, float old) => t[key] is { } v ? (float)PlayerScripts.ToDouble(v) : old;
        int I(string key, int old) => t[key] is { } v ? PlayerScripts.ToInt(v) : old;
        bombFirstPartTimePercent = F("bombFirstPartTimePercent", bombFirstPartTimePercent);
        bombEffectID = I("bombEffectID", bombEffectID);
        bombDynamicWarningEffectID = I("bombDynamicWarningEffectID", bombDynamicWarningEffectID);
        bombStaticWarningEffectID = I("bombStaticWarningEffectID", bombStaticWarningEffectID);
        bombExplodeEffectID = I("bombExplodeEffectID", bombExplodeEffectID);
        bombExplodeLeftTime = F("bombExplodeLeftTime", bombExplodeLeftTime);
        rotBackSpeed = F("rotBackSpeed", rotBackSpeed);
        bombWarnningMaxRandom = F("bombWarnningMaxRandom", bombWarnningMaxRandom);
        secondDistancePercentage = F("secondDistancePercentage", secondDistancePercentage);
    }

    /// <summary>The thrower from the registry, when it is a fight character.</summary>
    public void SetOwner()
    {
        uint masterId = bombInfo?.masterId ?? 0;
        owner = MainCityModule.instance?.thingsContainer.GetFightRole(masterId);
        isShow = owner != null && owner.isShow;
    }

    /// <summary>
    /// A second Init reuses the parent object instead of leaving another in the scene.
    /// </summary>
    public void InitParentObjData() => parentObj ??= new GameObject("Bomb");

    /// <summary>The flying bomb from its effect row, looping under the bomb parent; the argument is not used.</summary>
    public void ShowBombEffect(int aoeId)
    {
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(bombEffectID);
        if (row == null || parentObj == null) return;
        bombEffect = EffectManager.ins.CreateEffectByName(row.imgId);
        if (bombEffect == null) return;
        var t = bombEffect.Transform;
        t.SetParent(parentObj.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        bombEffect.isLoop = true;
        bombEffect.Play();
    }

    /// <summary>
    /// Times from the server clock. The explosion instant counts from the release like the bomb clock, so a bomb that
    /// comes into view after its release still explodes on time.
    /// </summary>
    public void InitSeverData()
    {
        var r = bombInfo;
        if (r == null) return;
        // Server seconds become whole milliseconds, the unit of the record's times; negatives are
        // raised to 0 before the unsigned cast.
        ulong now = (ulong)Math.Max(0, Math.Floor(LuaConfigHelp.GetServerTime() * 1000.0));
        // Comparing first keeps the unsigned subtraction from wrapping round. With now 10500 and
        // landingTime 12000, 1.5 s of flight remain; at or past the landing time the bomb counts
        // as landed.
        if (r.landingTime > now) serverFlyTime = (r.landingTime - now) / 1000f;
        else { serverFlyTime = 0; isLandGround = true; }
        // This length comes from the aoe row, not from the record, so the time already flown comes
        // out right only while the row agrees with the record's landing and release times.
        landingTotalTime = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("aoe", r.tmpId, "landingTime"));
        // The setting is a fraction despite its name: 0.6 of a 2 s flight gives 1.2 s for the
        // first part and 0.8 s for the second.
        bombFirstPartTime = bombFirstPartTimePercent * landingTotalTime;
        bombSecondPartTime = landingTotalTime - bombFirstPartTime;
        // Signed, so a release still ahead of the server clock gives a negative time instead of a
        // huge one. Released at 10000 and seen at 10500, the bomb clock starts at 0.5.
        serverCurrT = ((long)now - (long)r.releaseTime) / 1000f;
        serverExplodeT = ((long)r.explodeTime - (long)r.releaseTime) / 1000f;
    }

    public override void OnRemoveFromScene()
    {
        base.OnRemoveFromScene();
        bombEffect?.Recover();
        dynamicWarningEffect?.Recover();
        staticWarningEffect?.Recover();
        explodeEffect?.Recover();
        // With bombEffect null, Update returns at once, so nothing later touches the destroyed
        // parent.
        bombEffect = dynamicWarningEffect = staticWarningEffect = explodeEffect = null;
        if (parentObj != null) Destroy(parentObj);
        parentObj = null;
    }

    public override void Hide()
    {
        base.Hide();
        ThingLayers.Hide(bombEffect, dynamicWarningEffect, staticWarningEffect, explodeEffect);
        ThingLayers.Hide(container);
    }

    public override void Show()
    {
        base.Show();
        ThingLayers.Show(bombEffect, dynamicWarningEffect, staticWarningEffect, explodeEffect);
        ThingLayers.Show(container);
    }
}
