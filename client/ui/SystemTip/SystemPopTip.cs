/*
 * Shows a single notice at a time. Show queues the text and at once calls ShowNextTip, which takes
 * the oldest text, restarts both tweens and stamps m_lastShowTime. After three seconds LateUpdate
 * calls ShowNextTip again, and an empty queue then hides the node.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>One notice that flips in and stays three seconds; a new request replaces it at once.</summary>
public class SystemPopTip : SystemTipWindow
{
    public const float m_tipLifeTime = 3.0f;

    public RichLabel? m_labelInfo;
    public TweenAlpha? m_tweenAlpha;
    public TweenRotation? m_tweenRotation;
    public float m_lastShowTime;
    public GameObject? m_tipNode;
    public readonly Queue<string> m_queTip = new();

    protected override void CreateParts()
    {
        m_tipNode = RequiredPart("m_tipNode");
        m_labelInfo = RequiredPart("m_labelInfo").GetComponent<RichLabel>();
        m_tweenRotation = m_tipNode.GetComponent<TweenRotation>() ?? m_tipNode.AddComponent<TweenRotation>();
        m_tweenAlpha = m_tipNode.GetComponent<TweenAlpha>() ?? m_tipNode.AddComponent<TweenAlpha>();
        m_tweenRotation.Enabled = m_tweenAlpha.Enabled = false;
        m_tipNode.SetActive(false);
    }

    public override void Show(object? data)
    {
        // Null data becomes an empty text, which still opens the notice.
        m_queTip.Enqueue(data?.ToString() ?? "");
        m_tipNode!.SetActive(true);
        ShowNextTip();
    }

    public void ShowNextTip()
    {
        // Reached from LateUpdate when nothing waits; Show has just queued a text, so its own call
        // goes on to display one.
        if (m_queTip.Count == 0)
        {
            m_tipNode!.SetActive(false);
            return;
        }
        var text = m_queTip.Dequeue();
        m_labelInfo?.SetContent(text);
        var rot = m_tweenRotation!;
        rot.from = new Vector3(55, 0, 0);
        rot.to = Vector3.Zero;
        rot.duration = 0.3f;
        rot.style = UITweener.Style.Once;
        var alpha = m_tweenAlpha!;
        alpha.from = 0.1f;
        alpha.to = 1f;
        alpha.duration = 0.3f;
        // The tweens are reused, so both go back to their start before they play; a notice that
        // replaces another therefore flips in again.
        rot.ResetToBeginning();
        alpha.ResetToBeginning();
        rot.PlayForward();
        alpha.PlayForward();
        m_lastShowTime = Now;
    }

    protected override void LateUpdate()
    {
        // Hiding the node does not change m_lastShowTime, so later updates take this call again
        // until Show stamps a new time.
        if (Now - m_lastShowTime >= m_tipLifeTime) ShowNextTip();
    }

    protected override void ClearQueue() => m_queTip.Clear();
}
