/*
 * Runs one race-fight number through a two-step flight. StartTip must come first, as it creates
 * the tweens and the follower; ShowText then sets font, text, drift and rise, and Go places the
 * number and starts it. StepNormalHurt plays the rise, whose end calls Step4 for the fall, whose
 * end calls AllDone to give the object back to its manager. The font tables and effectIndex are
 * static, so all numbers share them.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>One floating number of the race fight: its font by hurt type, a short rise and a fall, then back to the pool.</summary>
public class RaceMirrorFightDamageTips : Component
{
    public UILabel? label;
    public FontAsset? m_normal_font, m_baoji_font, m_te_shu_font;
    public FontAsset? m_normal_self_font, m_baoji_self_font, m_te_shu_self_font;
    public FontAsset? m_ziliao_self_font, m_ziliao_self_exp;
    public float fontScale = 2f;
    public float upY = 100f;
    public float downY = -500f;
    public float scaleTime1 = 0.1f;
    public float scaleTime3 = 0.1f;
    public TweenPosition? tweenPosition;
    public TweenScale? tweenScale;
    public TweenAlpha? tweenAlpha;
    public DamageTweenType tweenType;
    public GameObject? uiObj;
    public float _realUpY, _realFontScala;
    public RaceMirrorFightFollow3DObj? follow3DObj;
    public bool init;
    public float randomX;

    /// <summary>
    /// Filled once from the fonts of the first number that shows a text; the font fields of later
    /// numbers are not read.
    /// </summary>
    public static Dictionary<int, FontAsset?>? _hurtFonts, _selfHurtFonts;
    public static int effectIndex;

    static Random random => RaceCharacterUtil.random;

    /// <summary>Adds the three tweens (disabled) to the text node and the follower (disabled) showing it.</summary>
    public void StartTip()
    {
        if (init) return;
        // The visual must be the first child; without a child this call fails.
        uiObj = Transform.GetChild(0).GameObject;
        label ??= uiObj.GetComponent<UILabel>();
        tweenPosition = uiObj.GetComponent<TweenPosition>() ?? uiObj.AddComponent<TweenPosition>();
        tweenScale = uiObj.GetComponent<TweenScale>() ?? uiObj.AddComponent<TweenScale>();
        tweenAlpha = uiObj.GetComponent<TweenAlpha>() ?? uiObj.AddComponent<TweenAlpha>();
        tweenPosition.Enabled = tweenScale.Enabled = tweenAlpha.Enabled = false;
        // The tween works in local space, so its offsets start from the root that Go places.
        tweenPosition.worldSpace = false;
        follow3DObj = GetComponent<RaceMirrorFightFollow3DObj>() ?? AddComponent<RaceMirrorFightFollow3DObj>();
        follow3DObj.showObj = uiObj;
        follow3DObj.Enabled = false;
        init = true;
    }

    void BuildFonts()
    {
        if (_hurtFonts != null) return;
        // Types 3 to 7 share one font and HURT_TYPE_ZHAN_SHA takes the HURT_TYPE_BAO_JI one.
        // HURT_TYPE_PET_FIGHT has no entry, so ShowText returns early for it.
        _hurtFonts = new()
        {
            [HURT_TYPE.HURT_TYPE_NORMAL] = m_normal_font, [HURT_TYPE.HURT_TYPE_BAO_JI] = m_baoji_font,
            [HURT_TYPE.HURT_TYPE_SHAN_BI] = m_te_shu_font, [HURT_TYPE.HURT_TYPE_XI_SHOW] = m_te_shu_font, [HURT_TYPE.HURT_TYPE_MIAN_YI] = m_te_shu_font,
            [HURT_TYPE.HURT_TYPE_WU_DI] = m_te_shu_font, [HURT_TYPE.HURT_TYPE_GE_DANG] = m_te_shu_font, [HURT_TYPE.HURT_TYPE_ZHAN_SHA] = m_baoji_font,
            [HURT_TYPE.HURT_TYPE_ZHI_LIAO] = m_ziliao_self_font, [HURT_TYPE.HURT_TYPE_EXP] = m_ziliao_self_exp,
        };
        // Keep the same keys as in the table above: ShowText checks only that one, and a key
        // missing here would set the font to null.
        _selfHurtFonts = new()
        {
            [HURT_TYPE.HURT_TYPE_NORMAL] = m_normal_self_font, [HURT_TYPE.HURT_TYPE_BAO_JI] = m_baoji_self_font,
            [HURT_TYPE.HURT_TYPE_SHAN_BI] = m_te_shu_self_font, [HURT_TYPE.HURT_TYPE_XI_SHOW] = m_te_shu_self_font, [HURT_TYPE.HURT_TYPE_MIAN_YI] = m_te_shu_self_font,
            [HURT_TYPE.HURT_TYPE_WU_DI] = m_te_shu_self_font, [HURT_TYPE.HURT_TYPE_GE_DANG] = m_te_shu_self_font, [HURT_TYPE.HURT_TYPE_ZHAN_SHA] = m_baoji_self_font,
            [HURT_TYPE.HURT_TYPE_ZHI_LIAO] = m_ziliao_self_font, [HURT_TYPE.HURT_TYPE_EXP] = m_ziliao_self_exp,
        };
    }

    /// <summary>Text, font, drift and rise of the number; a hurt type without a font changes nothing.</summary>
    public void ShowText(bool isSelf, string str, int hurtType, float disX)
    {
        BuildFonts();
        // Leaves before the counter moves, so a reused number keeps its previous text, drift and
        // rise.
        if (!_hurtFonts!.TryGetValue(hurtType, out var font)) return;
        if (isSelf) _selfHurtFonts!.TryGetValue(hurtType, out font);
        if (label != null)
        {
            label.font = font;
            label.text = "+" + str;
        }
        effectIndex++;
        tweenType = DamageTweenType.Damage;
        float x = disX / 100f;
        // The drift is at least 60 to either side: disX 200 gives 100, -200 gives -100, and 0
        // counts as the negative side with -60.
        randomX = x > 0 ? 20f * x + 60f : 20f * x - 60f;
        float rise = upY * 0.05f;
        _realFontScala = fontScale;
        // With upY at 100, rise is 5: HURT_TYPE_BAO_JI gets 6.5 to 7, a number on every fourth
        // count gets 55, the rest 5. HURT_TYPE_BAO_JI is tested first, so it never gets the extra
        // 50, though it still advances the count.
        if (hurtType == HURT_TYPE.HURT_TYPE_BAO_JI) _realUpY = rise * (1.3f + 0.1f * (float)random.NextDouble());
        else if (effectIndex % 4 == 0) _realUpY = rise + 50f;
        else _realUpY = rise;
    }

    /// <summary>Launches the number at an interface point; a point the follower finds off screen hands it back at once.</summary>
    public void Go(Vector3 battlePoint, Vector3 interfacePoint)
    {
        follow3DObj!.Enabled = true;
        follow3DObj.followPosition = interfacePoint;
        Transform.Position = interfacePoint;
        // battlePoint serves only this visibility test; the number itself stands at
        // interfacePoint. Returning here keeps any tween from starting on an object already handed
        // back.
        if (!follow3DObj.CheckVisible(battlePoint)) { AllDone(); return; }
        StepNormalHurt();
    }

    void StepNormalHurt()
    {
        // Starts at twice the final size, so a fontScale of 2 shrinks from 4 to 2 during the rise.
        // Set this before the scale tween reads it as its start.
        uiObj!.Transform.LocalScale = Vector3.One * (2f * _realFontScala);
        // Covers a tenth of the drift and nine tenths of the rise: randomX 60 and _realUpY 5 end
        // at (6, 4.5).
        DamageTips.Play(tweenPosition!, UITweener.Method.EaseOut, 0f, scaleTime1, Vector3.Zero, new Vector3(0.1f * randomX, 0.9f * _realUpY, 0), Step4);
        tweenScale!.from = uiObj.Transform.LocalScale;
        tweenScale.to = Vector3.One * _realFontScala;
        DamageTips.Play(tweenScale, UITweener.Method.Linear, 0f, scaleTime1);
        tweenAlpha!.from = 0.7f;
        tweenAlpha.to = 1f;
        // Delay and duration add up to scaleTime1, so the fade-in ends together with the rise.
        DamageTips.Play(tweenAlpha, UITweener.Method.Linear, 0.3f * scaleTime1, 0.7f * scaleTime1);
    }

    void Step4()
    {
        // Starts from the current local position, so the fall joins the rise without a jump, and
        // covers the rest of the drift on its way to downY.
        DamageTips.Play(tweenPosition!, UITweener.Method.EaseIn, 0f, scaleTime3, uiObj!.Transform.LocalPosition, new Vector3(randomX, downY, 0), AllDone);
        tweenAlpha!.from = 1f;
        tweenAlpha.to = 0.3f;
        // The fade takes the last 40% of the fall: with scaleTime3 at 0.1 it waits 0.06 s and runs
        // 0.04 s.
        DamageTips.Play(tweenAlpha, UITweener.Method.Linear, 0.6f * scaleTime3, 0.4f * scaleTime3);
    }

    /// <summary>
    /// Reached from the end of the fall or directly from Go when the point is not visible.
    /// </summary>
    public void AllDone() => RaceMirrorFightDamageTipsManager.ins.Recover(GameObject, 0);
}
