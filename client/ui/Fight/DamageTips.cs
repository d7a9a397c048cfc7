/*
 * Carries one floating number from its font and text to its launch, and holds the counts and
 * flight values that the manager shares between numbers. DamageTipsManager takes a pooled
 * DamageTips, calls Setup, then ShowText, which asks the script ports for font and text and works
 * out drift and rise. The manager may then replace randomX and realUpY with those of an earlier
 * number before it calls Go. AllDone hands the number back to the pool.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

public enum DamageTweenType { Damage = 0, ZhiLiao = 1, Exp = 2 }

public static class HURT_TYPE
{
    /// <summary>
    /// IsSpecailHurtType tests the range 3 to 6, so those four values must stay adjacent.
    /// </summary>
    public const int HURT_TYPE_NORMAL = 1, HURT_TYPE_BAO_JI = 2, HURT_TYPE_SHAN_BI = 3, HURT_TYPE_XI_SHOW = 4, HURT_TYPE_MIAN_YI = 5,
        HURT_TYPE_WU_DI = 6, HURT_TYPE_GE_DANG = 7, HURT_TYPE_ZHAN_SHA = 8, HURT_TYPE_PET_FIGHT = 97, HURT_TYPE_ZHI_LIAO = 98, HURT_TYPE_EXP = 99;
}

/// <summary>Counts of numbers on the hero within one 5-frame bucket.</summary>
public class DamageFpsCount
{
    public int normalCount, expCount;
    public void Reset() { normalCount = 0; expCount = 0; }
}

/// <summary>
/// Flight values of the latest hit whose font type did not rely on an earlier one. The manager
/// copies them into a dependent number, so both take the same path.
/// </summary>
public class DamageTipsLastShowInfo
{
    public float realUpY, randomX;
    public DamageFpsCount fpsCount = new();
    public void Reset() { realUpY = 0; randomX = 0; fpsCount.Reset(); }
}

/// <summary>One floating number: its texts, its kind and its flight over the world.</summary>
public partial class DamageTips : Component
{
    public UILabel? label, labelGeDang;
    public UISprite? spriteChuantou;
    public FontAsset? m_normal_font, m_baoji_font, m_pet_fight_font, m_self_exp_font, m_self_ziliao_font, m_self_normal_font;
    public FontAsset?[] m_fontList = [];
    public float fontScale = 2f, upY = 100f, downY = -500f;
    public Vector2 randomRange = Vector2.One;
    public Camera? uiCamera;
    public TweenAlpha? tweenAlpha;
    public TweenPosition? tweenPosition;
    public TweenScale? tweenScale;
    public DamageTweenType tweenType;
    public GameObject? uiObj;
    public float scaleTime1 = 0.1f, scaleTime2 = 0.1f, scaleTime3 = 0.1f;
    public float realUpY = 100f, realFontScala = 2f, baseScala = 1f, randomX;
    /// <summary>Interface units the damage flight starts above its point (clear of the target's overhead panel).</summary>
    public float startLift;
    public Follow3DObj? follow3DObj;
    public bool init;
    public static int effectIndex;
    /// <summary>The font type of the last answer, clamped into the font list.</summary>
    public int fontType;
    static readonly Random random = new();

    protected override void Start() => Setup();

    public void Setup()
    {
        // Start, CreateTips and Take all reach this method, so repeat calls must change nothing.
        if (init) return;
        if (Transform.ChildCount == 0)
        {
            // a template without its visual: the number flies empty rather than failing
            Log.Error("[DamageTips] " + GameObject.Name + " has no visual child");
            new GameObject("ui") { Layer = GameObject.Layer }.Transform.SetParent(Transform, false);
        }
        // The tweens move this child while the follower moves the root, so the flight adds to the
        // tracked screen position instead of fighting it.
        uiObj = Transform.GetChild(0).GameObject;
        tweenPosition = uiObj.GetComponent<TweenPosition>() ?? uiObj.AddComponent<TweenPosition>();
        tweenScale = uiObj.GetComponent<TweenScale>() ?? uiObj.AddComponent<TweenScale>();
        tweenAlpha = uiObj.GetComponent<TweenAlpha>() ?? uiObj.AddComponent<TweenAlpha>();
        tweenPosition.Enabled = tweenScale.Enabled = tweenAlpha.Enabled = false;
        follow3DObj = GetComponent<Follow3DObj>() ?? AddComponent<Follow3DObj>();
        follow3DObj.showObj = uiObj;
        follow3DObj.Enabled = false;
        tweenScale.method = UITweener.Method.EaseOut;
        tweenPosition.worldSpace = false;
        init = true;
    }

    public void ShowText(bool isSelf, string str, map.HpChangeNewNtf? data, float disX, bool isExp)
    {
        // Must come first: it sets the fontType that the next line reads.
        GetFontType(isSelf, data, isExp);
        // fontType is 0 even when the list is empty, so the length check is still needed.
        var font = fontType < m_fontList.Length && m_fontList[fontType] != null ? m_fontList[fontType] : m_normal_font;
        if (label != null) label.font = font;
        if (labelGeDang != null) labelGeDang.font = font;
        SetShowText(isSelf, str, data, isExp);
        effectIndex++;
        if (isSelf && isExp) { tweenType = DamageTweenType.Exp; realFontScala = fontScale; baseScala = 1f; return; }
        if (isSelf && data != null && data.changeHp >= 1) { tweenType = DamageTweenType.ZhiLiao; realFontScala = fontScale; baseScala = 1f; return; }
        tweenType = DamageTweenType.Damage;
        // Drift keeps the sign of disX and is at least 60 wide: 150 gives 90, -150 gives -90, and
        // 0 gives -60.
        float d = disX / 100f;
        randomX = d > 0 ? d * 20f + 60f : d * 20f - 60f;
        realUpY = upY;
        realFontScala = fontScale;
        // With upY at 100, atkFeedback 1 rises 130 to 140. Other hits rise 150 on an even
        // effectIndex and 100 on an odd one, which sets neighbours apart.
        if (data?.atkFeedback == 1) realUpY = ((float)random.NextDouble() * 0.1f + 1.3f) * upY;
        else if (effectIndex % 2 == 0) realUpY = upY + 50f;
    }

    /// <summary>Asks the font port; a missing or short answer gives type 0 and scale 1, a type out of range is clamped.</summary>
    public int GetFontType(bool isSelf, map.HpChangeNewNtf? data, bool isExp)
    {
        var r = DamageTipsManager.GetFuncGetFontType(isSelf, isExp, data);
        // Clamped to the int range before the cast, so a huge script number cannot overflow.
        int type = r.Length > 0 && r[0] is double or long ? (int)Math.Clamp(Convert.ToDouble(r[0]), int.MinValue, int.MaxValue) : 0;
        baseScala = r.Length > 1 && r[1] is double or long ? Convert.ToSingle(r[1]) : 1f;
        // With six fonts, 12 becomes 5 and -3 becomes 0. The inner Max keeps the upper bound at 0
        // for an empty list, since Math.Clamp throws when max is below min.
        fontType = Math.Clamp(type, 0, Math.Max(0, m_fontList.Length - 1));
        return fontType;
    }

    /// <summary>Asks the text port; a missing answer shows the text itself with no block text and no pierce mark.</summary>
    public void SetShowText(bool isSelf, string str, map.HpChangeNewNtf? data, bool isExp)
    {
        var r = DamageTipsManager.GetFuncSetDamageShowText(isSelf, str, isExp, data);
        if (label != null) label.text = r.Length > 0 && r[0] is string s ? s : str;
        if (labelGeDang != null) labelGeDang.text = r.Length > 1 && r[1] is string g ? g : "";
        if (spriteChuantou != null)
        {
            // Written for each text because a pooled number still has the mark of its last use;
            // the sprite name stays unless a new one is given.
            spriteChuantou.Enabled = r.Length > 2 && r[2] is true;
            if (r.Length > 3 && r[3] is string sp) spriteChuantou.spriteName = sp;
        }
    }

    public void ForTest()
    {
        Setup();
        Go(new Vector3(0, 1, 0), null);
    }

    /// <summary>
    /// Recover lowers activeCount without a check, so call this once per counted number.
    /// </summary>
    public void AllDone() => DamageTipsManager.ins.Recover(this);
}
