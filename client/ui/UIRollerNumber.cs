/*
 * Shows a number as a reel of digits: Init clones the template m_prefab once per number from
 * m_startNumber to m_endNumber under m_wrapContent, and Update moves that strip through the base
 * scroll view while a spin lasts. ScrollToNumber starts a spin at once, and WaitScrollToNumber
 * arms one that Update begins later. Template and strip take turns: the strip is active only while
 * spinning, and the template shows the result at rest. The scroll calls go through Ready, which
 * retries Init and refuses to spin until the template, the wrap container and a UIWidget on the
 * template exist.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>A number that spins like a reel on an endless strip of digits, then rests on the target in its template.</summary>
public class UIRollerNumber : UIScrollView
{
    public Dictionary<int, GameObject> m_dicObj = new();
    public UIWrapContent? m_wrapContent;
    public GameObject? m_prefab;
    public string m_spriteName = "";
    public int m_startNumber;
    public float m_startTime;
    public int m_endNumber = 9;
    public float m_rollSpeed = 1;
    public bool m_tweenSpeed = true;
    public float m_currSpeed;
    bool m_init, m_isRolling;
    float m_StopTime;
    int m_targetNum;
    Vector3 m_deltaVec;
    /// <summary>
    /// Added to the wrap container's real index before the remainder is taken, so it shifts which
    /// digit a recycled label shows.
    /// </summary>
    int m_iStartNumber;

    public int IStartNumber { get => m_iStartNumber; set => m_iStartNumber = value; }
    public bool TweenSpeed { get => m_tweenSpeed; set => m_tweenSpeed = value; }
    public bool isRolling => m_isRolling;

    static float Now => Time.TimeSinceSceneLoad;

    protected override void Start() => Init();

    public void ReInit()
    {
        // a rebuilt strip replaces the old children instead of orphaning them beside duplicate numbers
        foreach (var go in m_dicObj.Values) if (go != null && go.IsAlive) { go.Transform.SetParent(null, false); DestroyImmediate(go); }
        m_dicObj.Clear();
        m_init = false;
        Init();
    }

    void Init()
    {
        // Any unmet condition leaves m_init false, so a later call can try again; once built,
        // further calls do nothing until ReInit clears the flag.
        if (m_prefab == null || m_wrapContent == null || m_init || m_prefab.GetComponent<UIWidget>() == null) return;
        m_wrapContent.onInitializeItem = OnInitializeItem;
        var wt = m_wrapContent.Transform;
        var p = m_prefab.Transform.Parent == null ? Vector3.Zero : Vector3.TransformNormal(m_prefab.Transform.Position, wt.WorldToLocalMatrix);
        float d = canMoveHorizontally || canMoveVertically ? m_wrapContent.itemSize : 0;
        for (int n = m_startNumber; n <= m_endNumber; n++)
        {
            var go = Instantiate(m_prefab, wt, false);
            go.SetActive(true);
            go.Transform.LocalScale = Vector3.One;
            go.Transform.LocalPosition = p;
            // Numbers run downwards or to the right. With an itemSize of 40, vertical digits 0, 1
            // and 2 sit at p.Y, p.Y - 40 and p.Y - 80.
            if (movement == Movement.Vertical) p.Y -= d; else if (movement == Movement.Horizontal) p.X += d;
            Show(go, n, rename: true);
            m_dicObj[n] = go;
        }
        UpdateScrollbars();
        m_init = true;
        m_wrapContent.GameObject.SetActive(false);
        m_prefab.SetActive(true);
    }

    void Show(GameObject go, int n, bool rename)
    {
        var text = n.ToString(CultureInfo.InvariantCulture);
        // A label wins over a sprite when the object has both; a sprite picks its image by the
        // prefix plus the number.
        if (go.GetComponent<UILabel>() is { } l) { l.text = text; if (rename) go.Name = text; return; }
        if (go.GetComponent<UISprite>() is { } s) { s.spriteName = m_spriteName + text; if (rename) go.Name = s.spriteName; }
    }

    void OnInitializeItem(GameObject go, int wrapIndex, int realIndex)
    {
        // Only labels are rewritten as the strip wraps; sprite items keep the image Init gave
        // them.
        if (go.GetComponent<UILabel>() is not { } l) return;
        // With numbers 0 to 9 the count is 10, so real index 12 and no offset shows 2. A count of
        // zero skips the remainder, which would otherwise throw.
        int count = m_endNumber - m_startNumber + 1, sum = realIndex + m_iStartNumber;
        l.text = (count == 0 ? sum : sum % count).ToString(CultureInfo.InvariantCulture);
    }

    public void SetInitShow(int num) { if (m_prefab != null) Show(m_prefab, num, rename: false); }

    bool Ready()
    {
        Init();
        if (!m_init) Log.Error("[UIRollerNumber :: ScrollToNumber] ScrollToNumber With not Init !!");
        return m_init;
    }

    /// <summary>
    /// The speed is stored in m_rollSpeed, so it also applies to later calls that pass none.
    /// </summary>
    public void ScrollToNumber(int num, float useTime, float speed) { m_rollSpeed = speed; ScrollToNumber(num, useTime); }

    public void ScrollToNumber(int num, float useTime)
    {
        if (!Ready()) return;
        m_StopTime = Now + useTime;
        m_targetNum = num;
        BeginSpin();
    }

    public void WaitScrollToNumber(float waitTime, int num, float useTime, float speed) { m_rollSpeed = speed; WaitScrollToNumber(waitTime, num, useTime); }

    public void WaitScrollToNumber(float waitTime, int num, float useTime)
    {
        if (!Ready()) return;
        // The spin time counts from the end of the wait: called at 10 with a wait of 2 and a
        // useTime of 3, the spin starts at 12 and stops at 15.
        m_StopTime = Now + useTime + waitTime;
        m_targetNum = num;
        m_startTime = Now + waitTime;
        m_currSpeed = 0;
    }

    public void TestRoller() => ScrollToNumber(5, 3);

    void BeginSpin()
    {
        m_isRolling = true;
        m_wrapContent!.GameObject.SetActive(true);
        m_prefab!.SetActive(false);
        // The target goes onto the template while it is hidden, so swapping it back at the end
        // reveals the result. Clearing m_startTime next disarms the delayed start.
        SetInitShow(m_targetNum);
        m_startTime = 0;
        m_currSpeed = 0;
        m_deltaVec = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!m_init) return;
        if (m_startTime > 0 && !m_isRolling && Now >= m_startTime) BeginSpin();
        if (!m_isRolling) return;
        // The speed climbs by a tenth of m_rollSpeed per frame, not per second, and snaps to full
        // once within 2% of it: for 10 it goes 1, 2, 3 and so on up to 10, where it stays.
        m_currSpeed = !m_tweenSpeed ? m_rollSpeed
            : m_rollSpeed < m_currSpeed + 0.02f * m_rollSpeed ? m_rollSpeed : m_currSpeed + 0.1f * m_rollSpeed;
        float step = Time.DeltaTime / 10 * m_currSpeed;
        // The running sum, not just this frame's step, is the distance handed to Roller; the
        // remainder keeps its size below 1.
        if (movement == Movement.Vertical) { m_deltaVec.Y = (m_deltaVec.Y + step) % 1; Roller(m_deltaVec); }
        else if (movement == Movement.Horizontal) { m_deltaVec.X = (m_deltaVec.X + step) % 1; Roller(m_deltaVec); }
        if (Now >= m_StopTime) { Stop(); m_wrapContent!.GameObject.SetActive(false); m_prefab!.SetActive(true); }
    }

    void Stop() { m_isRolling = false; m_startTime = 0; m_currSpeed = 0; }

    /// <summary>Moves the strip by <paramref name="distV"/> along the view's axis, as a drag step would.</summary>
    public void Roller(Vector3 distV)
    {
        if (!IsActiveAndEnabled || distV == Vector3.Zero) return;
        MoveRelative(movement == Movement.Horizontal ? distV with { Y = 0, Z = 0 } : movement == Movement.Vertical ? distV with { X = 0, Z = 0 } : distV with { Z = 0 });
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // OnDisable ends a spin without swapping the objects back, so the resting view is restored
        // here.
        Stop();
        if (m_init) { m_wrapContent?.GameObject.SetActive(false); m_prefab?.SetActive(true); }
    }

    protected override void OnDisable() { base.OnDisable(); Stop(); }
}
