/*
 * Moves the bomb along its curve and times its warnings, countdown and explosion. Setup either
 * puts the bomb down at once through SetStraightToEndPos or fits a parabola and starts the flight
 * clock. Update then drives the rest: UpdateFly places the bomb, joins the two parts and handles
 * the landing, and the isChange flags decide which rotation and scale steps act. Flight runs on
 * currFlyT between startT and endT, the other effects on serverCurrT, in seconds from the release.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

public partial class BombCharacter
{
    /// <summary>
    /// Seconds from release to landing, so L - serverFlyTime is the flight time already spent when
    /// the bomb was set up.
    /// </summary>
    float L => landingTotalTime;

    /// <summary>
    /// Puts the bomb down without a flight. The end point comes before the warnings, which are
    /// placed there, and isFirstPart before ChangeState, which reads it. With isFly false the
    /// landing branch of UpdateFly does not run, so this bomb neither swings nor pulses.
    /// </summary>
    public void SetStraightToEndPos()
    {
        isFly = false;
        isFirstPart = false;
        endWorldPos = info?.pos ?? cacheTransform.Position;
        endLocalPos = cacheTransform.InverseTransformPoint(endWorldPos);
        ShowDynamicWarningEffect();
        ShowStaticWarningEffect();
        ChangeState();
        if (bombEffect != null) bombEffect.Transform.LocalPosition = endLocalPos;
    }

    public void InitLineData()
    {
        isFirstPart = bombSecondPartTime >= L - serverFlyTime;
        if (isFirstPart) InitFirstLineABC();
        else InitSecondLineABC();
        ChangeState();
    }

    public void InitFlyData()
    {
        startT = currFlyT = Time.RealtimeSinceStartup;
        // What is left of the first part: with L 2, bombFirstPartTime 1.2 and 1.5 s still to fly,
        // 0.5 s is spent and 0.7 s remains. Zero or less ends the part at the first UpdateFly.
        flyTime = bombFirstPartTime - (L - serverFlyTime);
        endT = startT + flyTime;
        isFly = true;
    }

    public void InitSecondPartData()
    {
        startT = currFlyT = Time.RealtimeSinceStartup;
        flyTime = bombSecondPartTime;
        endT = startT + bombSecondPartTime - (L - serverFlyTime);
        InitSecondLineABC();
        isFirstPart = false;
    }

    /// <summary>
    /// The points are in the thrower's local space, z along its forward; they serve as positions
    /// under parentObj because Init gave that the thrower's position and angles. At unit scale, a
    /// target 10 away and secondDistancePercentage 0.2 give an end at z 8 and height 3 at z 4.
    /// </summary>
    public void InitFirstLineABC()
    {
        if (owner == null || info == null) return;
        var ot = owner.cacheTransform;
        startLocalPos = Vector3.Zero;
        allDistance = ScriptConfig.Distance2D(ot.Position, info.pos);
        endWorldPos = ot.Position + ot.Forward * allDistance * (1f - secondDistancePercentage);
        endLocalPos = ot.InverseTransformPoint(endWorldPos);
        float apex = 3f - 2f * MathF.Min(MathF.Abs(endLocalPos.Y) / 3f, 1f);
        // The curve passes through height 2 at z 1, not through the origin: with the end at z 8
        // the bomb starts about 1.05 high.
        SolveParabola(1f, 2f, endLocalPos.Z / 2f, apex, endLocalPos.Z, endLocalPos.Y);
    }

    /// <summary>
    /// Goes on from the joint where the first part ends: for a distance of 10, from z 8 to z 10
    /// with height 0.8 at z 9.
    /// </summary>
    public void InitSecondLineABC()
    {
        if (owner == null || info == null) return;
        var ot = owner.cacheTransform;
        allDistance = ScriptConfig.Distance2D(ot.Position, info.pos);
        var first = ot.InverseTransformPoint(ot.Position + ot.Forward * allDistance * (1f - secondDistancePercentage));
        startLocalPos = new Vector3(0, first.Y, first.Z);
        endWorldPos = ot.Position + ot.Forward * allDistance;
        endLocalPos = ot.InverseTransformPoint(endWorldPos);
        float midZ = first.Z + (endLocalPos.Z - first.Z) / 2f;
        float apex = 0.8f + 0.2f * MathF.Min(MathF.Abs(endLocalPos.Y) / 3f, 1f);
        SolveParabola(first.Z, first.Y, midZ, apex, endLocalPos.Z, endLocalPos.Y);
    }

    /// <summary>y = a·z² + b·z + c through three points; a zero denominator keeps the coefficients not yet computed.</summary>
    void SolveParabola(float z1, float y1, float z2, float y2, float z3, float y3)
    {
        float den = (z1 - z2) * (z1 - z3) * (z2 - z3);
        // Zero means two points share a z, as when the first part ends at z 2 and its middle falls
        // on the fixed z 1.
        if (den == 0) return;
        a = (z3 * (y2 - y1) + z2 * (y1 - y3) + z1 * (y3 - y2)) / den;
        b = (z3 * z3 * (y1 - y2) + z2 * z2 * (y3 - y1) + z1 * z1 * (y2 - y3)) / den;
        c = (z2 * z3 * (z2 - z3) * y1 + z3 * z1 * (z3 - z1) * y2 + z1 * z2 * (z1 - z2) * y3) / den;
    }

    public void ChangeState()
    {
        isChangeSecondPartLandBombRot = false;
        isChangeBombEffectScale = false;
        isChangeFirstPartBombRot = isFirstPart;
        isChangeDynamicEffectScale = !isFirstPart;
        isChangeSecondPartFlyBombRot = !isFirstPart;
    }

    public void ShowDynamicWarningEffect()
    {
        if (isShowDynamicWarning) return;
        isShowDynamicWarning = true;
        dynamicWarningEffect = WarningEffect(bombDynamicWarningEffectID);
        if (dynamicWarningEffect == null) return;
        // Stays at zero size until serverCurrT passes L and UpdateDynamicWaring scales it.
        dynamicWarningEffect.Transform.LocalScale = Vector3.Zero;
        isChangeDynamicEffectScale = true;
    }

    public void ShowStaticWarningEffect()
    {
        if (isShowStaticWarning) return;
        isShowStaticWarning = true;
        staticWarningEffect = WarningEffect(bombStaticWarningEffectID);
    }

    EffectThing? WarningEffect(int effectId)
    {
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(effectId);
        if (row == null || parentObj == null) return null;
        var ef = EffectManager.ins.CreateEffectByName(row.imgId);
        if (ef == null) return null;
        ef.Transform.SetParent(parentObj.Transform, false);
        ef.Transform.Position = endWorldPos;
        ef.isLoop = true;
        ef.Play();
        return ef;
    }

    public void ShowExplodeEffect()
    {
        isOpenExplodeEffect = true;
        explodeEffect = EffectManager.ins.CreateEffectCommon(bombExplodeEffectID, null, true);
        if (explodeEffect != null)
        {
            explodeEffect.maxLifeTime = bombExplodeLeftTime;
            explodeEffect.Transform.Position = endWorldPos;
            explodeEffect.isLoop = true;
            explodeEffect.Play();
        }
        fnPlayTypeSound(65);
    }

    /// <summary>81, 80 and 79 in the last three seconds before the explosion, each once and none after a later one.</summary>
    public void PlayCountDownSound(float t)
    {
        // With t 4.95, sound 81 falls due just after 1.95, 80 just after 2.95 and 79 at 3.95; a
        // bomb first seen at 3.5 starts with 80.
        int due = serverCurrT >= t - 1 ? 3 : serverCurrT > t - 2 ? 2 : serverCurrT > t - 3 ? 1 : 0;
        if (due <= playSoundTime || due == 0) return;
        playSoundTime = due;
        fnPlayTypeSound(82 - due);
    }

    protected override void Update()
    {
        if (bombEffect == null) return;
        // both clocks advance by the frame's time, so countdown and explosion keep time at any frame rate
        float dt = Time.DeltaTime;
        serverCurrT += dt;
        UpdateFirstPartRot();
        UpdateSecondPartFlyRot();
        UpdateSecondPartLandRot();
        UpdateBombScale();
        UpdateDynamicWaring();
        if (isFly) UpdateFly(dt);
        UpdateExplode();
    }

    static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>Progress from the landing to the explosion, 1 when they coincide.</summary>
    float LandProgress(float scale = 1f) => serverExplodeT == L ? 1f : Clamp01((serverCurrT - L) * scale / (serverExplodeT - L));

    void SetBombZAngle(float z)
    {
        var e = bombEffect!.Transform.LocalEulerAngles;
        bombEffect.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }

    public void UpdateFirstPartRot()
    {
        if (!isFirstPart || !isFly || !isChangeFirstPartBombRot) return;
        // Until one second before landing the ratio is 1 and the angle -360, which looks the same
        // as 0, so the turn then starts without a jump. With L 2, 1.5 s gives 0.25 and -90
        // degrees.
        float r = L == 0 ? 1f : serverCurrT - L + 1 > 0 ? (serverCurrT - L + 1) / L : 1f;
        SetBombZAngle(-360f * Clamp01(r));
    }

    public void UpdateSecondPartFlyRot()
    {
        if (isFirstPart || !isFly || !isChangeSecondPartFlyBombRot) return;
        SetBombZAngle(-50f * LandProgress());
    }

    public void UpdateSecondPartLandRot()
    {
        if (isFirstPart || !isChangeSecondPartLandBombRot) return;
        // Swings back from -50 to 0 in 1 / rotBackSpeed of the wait: landing at 2 and exploding at
        // 5 with speed 3, the bomb is upright at 3.
        SetBombZAngle(50f * LandProgress(rotBackSpeed) - 50f);
    }

    public void UpdateBombScale()
    {
        if (!isChangeBombEffectScale) return;
        float p = LandProgress();
        float cc = 1f + 0.25f * MathF.Max(0, p - 0.5f);
        float q = Clamp01(p * cc);
        isInBigBombEffectScale = !isInBigBombEffectScale;
        float phase = isInBigBombEffectScale ? 0.98f : 1.02f;
        // The phase flips each frame and makes the bomb tremble round a size that grows from 1 at
        // landing to 1.1 halfway and 1.125 * 1.2 = 1.35 at the explosion.
        bombEffect!.Transform.LocalScale = Vector3.One * (cc * phase * (1f + 0.2f * q));
    }

    public void UpdateDynamicWaring()
    {
        if (!isChangeDynamicEffectScale || dynamicWarningEffect == null || serverCurrT - L <= 0) return;
        float e = serverExplodeT;
        float kk = e == 0 ? 1f : 2f * bombWarnningMaxRandom / (e * e);
        // Comes to bombWarnningMaxRandom times the square of serverCurrT / e, capped at that
        // maximum: with 9 and an explosion at 5, 2.25 at 2.5 s and 9 at 5 s.
        dynamicWarningEffect.Transform.LocalScale = Vector3.One * MathF.Min(bombWarnningMaxRandom, 0.5f * serverCurrT * serverCurrT * kk);
    }

    public void UpdateFly(float dt)
    {
        currFlyT += dt;
        var bt = bombEffect!.Transform;
        if (currFlyT < endT)
        {
            float p = flyTime == 0 ? 1f : Clamp01(MathF.Max(currFlyT - startT, 0) / flyTime);
            float z = startLocalPos.Z + (endLocalPos.Z - startLocalPos.Z) * p;
            bt.LocalPosition = new Vector3(0.85f, a * z * z + b * z + c, z);
            return;
        }
        // Landed. As isFly stays true, this branch repeats each frame and holds the bomb at
        // endLocalPos; the two Show calls act only once.
        if (!isFirstPart)
        {
            ShowDynamicWarningEffect();
            ShowStaticWarningEffect();
            isChangeBombEffectScale = true;
            isChangeFirstPartBombRot = false;
            isChangeDynamicEffectScale = true;
            isChangeSecondPartFlyBombRot = false;
            isChangeSecondPartLandBombRot = true;
            bt.LocalPosition = endLocalPos;
            return;
        }
        // The thrower is looked up afresh, as it may have left during the flight; while it is
        // missing the bomb waits and the lookup repeats next frame.
        owner = MainCityModule.instance?.thingsContainer.GetFightRole(bombInfo?.masterId ?? 0);
        if (owner == null) return;
        if (!owner.isShow) { SetStraightToEndPos(); return; }
        // Has to precede the warnings: it moves endWorldPos from the joint to the end of the
        // second part, and they are placed only once.
        InitSecondPartData();
        ShowDynamicWarningEffect();
        ShowStaticWarningEffect();
        ChangeState();
    }

    public void UpdateExplode()
    {
        if (isOpenExplodeEffect) return;
        float t = serverExplodeT - 0.05f;
        PlayCountDownSound(t);
        if (serverCurrT >= t) ShowExplodeEffect();
    }
}
