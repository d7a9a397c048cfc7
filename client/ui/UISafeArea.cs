/*
 * Sizes a widget to the rectangle from UITools.GetSafeRect and shifts it sideways, and separately
 * counts calls so that anchor updates can be spaced out. UISafeArea does its work in UpdateArea;
 * foceUpdate stays set until a UIRoot is found, so Update keeps retrying each frame. Both
 * components keep a static list of instances that their UpdateAll methods walk.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>Fits its widget to the safe rectangle of the screen; all instances can be refitted at once.</summary>
public class UISafeArea : Component
{
    public static List<UISafeArea> list = new();
    public bool fixWeChat = true;
    public UIWidget? widget;
    public UIRoot? root;
    public bool foceUpdate = true;

    protected override void Awake() => list.Add(this);
    protected override void OnDestroy() => list.Remove(this);

    protected override void Start()
    {
        foceUpdate = true;
        UpdateArea();
    }

    protected override void Update()
    {
        if (foceUpdate) UpdateArea();
    }

    public static void UpdateAll()
    {
        // The copy lets instances join or leave the list during the refit without breaking the
        // loop.
        foreach (var a in list.ToArray())
        {
            a.foceUpdate = true;
            a.UpdateArea();
        }
    }

    public void FoceUpdate()
    {
        foceUpdate = true;
        UpdateArea();
    }

    public void UpdateArea()
    {
        widget ??= GetComponent<UIWidget>();
        if (root == null && UIRoot.list.Count > 0) root = UIRoot.list[0];
        if (root == null) return;
        foceUpdate = false;
        var s = UITools.GetSafeRect(root, true);
        if (widget != null)
        {
            widget.width = Trunc(s.width);
            widget.height = Trunc(s.height);
        }
        float a = root.pixelSizeAdjustment;
        // Half the difference between left and right margins. With a scaled screen width of 2000,
        // s.x 100 and s.width 1760, the right margin is 140 and p is -20; equal margins give 0.
        int p = Trunc(MathF.Floor((a * UIScreen.width - (s.x + s.width) - s.x) * -0.5f));
        Transform.LocalPosition = new Vector3(p, 0, 0);
    }

    static int Trunc(float v) => float.IsFinite(v) ? (int)v : int.MinValue;
}

/// <summary>A throttle counter for anchor updates: after a reset, true on the first call and then every sixth.</summary>
public class UIAnchorAutoUpdate : Component
{
    public static List<UIAnchorAutoUpdate> list = new();
    public static int lastFrame = -1;
    public int updateDelayCount = 6;
    public int defaultUpdateAnchorsFrame = 6;

    protected override void Start()
    {
        Enabled = false;
        list.Add(this);
    }

    protected override void OnDestroy() => list.Remove(this);

    public static void UpdateAll()
    {
        if (lastFrame == Time.FrameCount) return;
        lastFrame = Time.FrameCount;
        foreach (var a in list) a.updateDelayCount = a.defaultUpdateAnchorsFrame;
    }

    public void InvalidUpdateAnchors() => updateDelayCount = defaultUpdateAnchorsFrame;

    public bool CanUpdate()
    {
        // After a reset n is 7 and passes at once; from 0 it runs 1 to 5 before 6 passes.
        int n = updateDelayCount + 1;
        if (n < defaultUpdateAnchorsFrame) { updateDelayCount = n; return false; }
        updateDelayCount = 0;
        return true;
    }
}
