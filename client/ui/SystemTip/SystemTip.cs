/*
 * Plays waiting texts through the clip strip one at a time. Show queues a text and starts
 * ShowNextTip if m_goElementNode is inactive; that node being active is the sign that a text is
 * already running. The tween's onFinished calls ShowNextTip again, so the chain goes on until the
 * queue is empty and the node is switched off.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>The marquee: texts scroll right to left one after another, 50 units a second.</summary>
public class SystemTip : SystemTipWindow
{
    public const int SYS_TIP_LIFE_TIME_CFG_ID = 16;
    public static readonly Vector3 START_POS = new(265, 151, 0);

    public UIPanel? m_panelClipTip;
    public SystemTipItem? m_labelTip;
    public TweenPosition? m_tweenPos;
    public float m_tipLifeTime;
    public GameObject? m_goElementNode;
    public readonly Queue<string> m_queTip = new();

    protected override void CreateParts()
    {
        m_goElementNode = RequiredPart("m_GoElementNode");
        m_panelClipTip = Part("m_GoClipTipPanel")?.GetComponent<UIPanel>();
        m_labelTip = RequiredPart("m_GoTipLabel").GetComponent<SystemTipItem>()
            ?? throw new InvalidOperationException("SystemTip: m_GoTipLabel has no SystemTipItem");
        m_tweenPos = m_labelTip.GameObject.GetComponent<TweenPosition>() ?? m_labelTip.GameObject.AddComponent<TweenPosition>();
        m_tweenPos.Enabled = false;
        m_goElementNode.SetActive(false);
        m_tipLifeTime = 10;
        EventDelegate.Set(m_tweenPos.onFinished, ShowNextTip);
    }

    public override void Show(object? data)
    {
        m_queTip.Enqueue(data?.ToString() ?? "");
        if (m_goElementNode!.ActiveSelf) return;
        m_goElementNode.SetActive(true);
        ShowNextTip();
    }

    public void ShowNextTip()
    {
        if (m_queTip.Count == 0)
        {
            m_goElementNode!.SetActive(false);
            return;
        }
        var label = m_labelTip!;
        label.Transform.LocalPosition = START_POS;
        label.SetContent(m_queTip.Dequeue());
        // Read after SetContent, since the width decides both the end point and the duration.
        var w = label.Width;
        // This is integer division, so the time comes out in whole seconds: a width of 235 gives
        // 500 / 50 = 10, a width of 100 gives 365 / 50 = 7.
        m_tipLifeTime = (w + 265) / 50;
        var tween = m_tweenPos!;
        tween.from = START_POS;
        // The label's pivot is its left edge, so x = -w - 265 puts its right edge on the strip's
        // left edge at -265. A width of 235 travels from 265 to -500.
        tween.to = new Vector3(-w - 265, 151, 0);
        tween.duration = m_tipLifeTime;
        tween.style = UITweener.Style.Once;
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    protected override void ClearQueue() => m_queTip.Clear();

    protected override void OnDisable()
    {
        base.OnDisable();
        // If the node stayed active, the next Show would queue its text and return without
        // starting the scroll.
        m_goElementNode?.SetActive(false);
    }
}
