/*
 * Shows queued notices in a column of slots. Show just appends to m_queTip; LateUpdate moves texts
 * into slots in batches through Fill, then deactivates the slots whose time is up.
 * SystemGotTipItem does the fading by itself from the delay that Fill passes, on the same unscaled
 * clock. The static curShowPosIndex and curShowCount track the last slot filled and the number in
 * use, and go together with m_listTipHideTime, where 0 marks a free slot.
 */
using Engine;

namespace Client;

/// <summary>
/// The notice stack: waiting texts fill the free slots from the top, each fading in 0.3 s after the one above,
/// and each slot is freed 2.3 s after its notice started.
/// </summary>
public class SystemGotTip : SystemTipWindow
{
    public const float PER_TIME_SHOW_TIME_STRIDE = 0.4f;
    public const float PER_TIP_LIFE_TIME = 2.3f;
    public const float PER_TIP_ALPHA_HIDE_TIME = 1.8f;
    public const float PER_DELAY_TIME = 0.3f;
    public const int MAX_SLOTS = 9;

    /// <summary>
    /// Both counters are static, so they outlive a window instance; ResetCounters sets them back to
    /// zero.
    /// </summary>
    public static int curShowPosIndex;
    public static int curShowCount;

    public float m_lastShowTipTime;
    public string m_lastContent = "";
    public readonly List<float> m_listTipHideTime = new();
    public readonly List<SystemGotTipItem> m_listLabel = new();
    public readonly List<string> m_queTip = new();

    internal static void ResetCounters() => curShowPosIndex = curShowCount = 0;

    protected override void CreateParts()
    {
        for (int i = 1; i <= MAX_SLOTS; i++)
        {
            var slot = Part("tipNode" + i);
            // Slot names must run without a gap from tipNode1, as the first missing one ends the
            // search.
            if (slot == null) break;
            m_listLabel.Add(slot.GetComponent<SystemGotTipItem>() ?? slot.AddComponent<SystemGotTipItem>());
            m_listTipHideTime.Add(0);
            slot.SetActive(false);
        }
    }

    /// <summary><paramref name="data"/> is the text and the repeat flag; only the text is used.</summary>
    public override void Show(object? data) => m_queTip.Add((string)((object[])data!)[0]);

    protected override void LateUpdate()
    {
        float t = Now;
        int n = m_listLabel.Count;
        // Batches start more than 0.4 s apart, and texts arriving in between wait. Once the last
        // slot has been filled, neither branch below applies until curShowCount is back to 0, and
        // the column then restarts at the top.
        if (t - m_lastShowTipTime > PER_TIME_SHOW_TIME_STRIDE && m_queTip.Count > 0)
        {
            // Taken before the loop because Fill shortens the queue.
            int s = m_queTip.Count;
            if (curShowCount == 0)
            {
                for (int i = 0; i < Math.Min(n, s); i++)
                {
                    Fill(i, PER_DELAY_TIME * i, t);
                    curShowPosIndex = i;
                }
            }
            else if (curShowPosIndex < n - 1)
            {
                // Continues below the last filled slot. With n = 5, slots 0 and 1 in use and three
                // texts waiting, p = 1, c = 2 and e = 2 + min(3, 3) = 5, so slots 2, 3 and 4 fill
                // with delays of 0, 0.3 and 0.6 s.
                int p = curShowPosIndex, c = curShowCount;
                int e = c + Math.Min(n - c, s);
                for (int j = p + 1; j < e; j++) Fill(j, PER_DELAY_TIME * (j - 1 - p), t);
                curShowPosIndex = e - 1;
            }
            m_lastShowTipTime = t;
        }
        if (curShowCount > 0)
        {
            for (int i = 0; i < n; i++)
            {
                if (m_listTipHideTime[i] <= 0 || m_listTipHideTime[i] > t) continue;
                m_listLabel[i].GameObject.SetActive(false);
                m_listTipHideTime[i] = 0;
                curShowCount--;
            }
        }
    }

    void Fill(int slot, float delay, float t)
    {
        var item = m_listLabel[slot];
        item.GameObject.SetActive(true);
        m_lastContent = m_queTip[0];
        m_queTip.RemoveAt(0);
        item.SetContent(m_lastContent);
        item.SetStart(delay);
        // The item's fade-out starts at 1.8 s plus the delay and takes 0.5 s, so it ends just as
        // the slot is freed at 2.3 s plus the delay.
        m_listTipHideTime[slot] = t + PER_TIP_LIFE_TIME + delay;
        curShowCount++;
    }

    protected override void ClearQueue() => m_queTip.Clear();
}
