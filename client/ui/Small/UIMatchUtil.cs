/*
 * Scales the interface root by the screen's aspect and sizes the masks over the surplus. Apply
 * does all the work; it runs on Awake, on request, and from Update when the screen size differs
 * from the one it last stored. Wide screens fit the height and may need masks left and right,
 * while narrower ones fit the width and may need them above and below.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>Fits the interface root to the screen's aspect and covers what lies beyond the 1760 × 960 design area with masks.</summary>
public class UIMatchUtil : Component
{
    public const int AreaWidth = 1760, AreaHeight = 960;
    public Camera? uiCamera;
    public int width = 1280, height = 720;
    public bool testWebPPI;
    public int pcWebWidth = 1420, pcWebHeight = 800;
    public float baseHeightThreshold = 1.7f, baseHeightThresholdMax = 2.2f;
    public UIPanel? mask;
    public UITexture? upMask, downMask, leftMask, rightMask;
    int lastW, lastH;

    protected override void Awake() => Apply();

    protected override void Update()
    {
        if (UIScreen.width != lastW || UIScreen.height != lastH) Apply();
    }

    public void UpdateNow() => Apply();

    public void Apply()
    {
        // At least 1, since the height is a divisor below.
        int W = lastW = UIScreen.width, H = lastH = Math.Max(1, UIScreen.height);
        var root = GameObject.GetComponentInParent<UIRoot>() ?? GameVars.uiRoot;
        if (root == null) return;
        root.scalingStyle = UIRoot.Scaling.Constrained;
        root.manualWidth = width;
        root.manualHeight = height;
        if (W / (float)H >= baseHeightThreshold)
        {
            root.fitWidth = false; root.fitHeight = true;
            // Read only after the fit flags and manual sizes are set, because the root's height
            // depends on them.
            int active = root.activeHeight;
            int u = (int)MathF.Ceiling(active / (float)H * W);
            if (u > AreaWidth)
            {
                ShowMasks(side: true);
                // With an active height of 720 on a 4000 × 1440 screen, u is 2000, so each side
                // mask is 240 / 2 + 2 = 122 wide and 722 high.
                int mw = (u - AreaWidth) / 2 + 2, mh = active + 2;
                leftMask?.SetDimensions(mw, mh);
                rightMask?.SetDimensions(mw, mh);
            }
            else ShowMask(false);
        }
        else
        {
            root.fitWidth = true; root.fitHeight = false;
            int active = root.activeHeight;
            if (active > AreaHeight)
            {
                ShowMasks(side: false);
                // With an active height of 1280 on a 1024 × 1024 screen, each mask is 1290 wide
                // and 320 / 2 + 5 = 165 high.
                int mw = (int)MathF.Ceiling(active / (float)H * W) + 10, mh = (active - AreaHeight) / 2 + 5;
                upMask?.SetDimensions(mw, mh);
                downMask?.SetDimensions(mw, mh);
            }
            else ShowMask(false);
        }
        // Comes last so the areas see the new scaling; the copy lets UpdateArea change the list
        // during the loop.
        foreach (var s in UISafeArea.list.ToArray()) s.UpdateArea();
    }

    void ShowMask(bool on) { if (mask != null) mask.GameObject.SetActive(on); }

    void ShowMasks(bool side)
    {
        ShowMask(true);
        leftMask?.GameObject.SetActive(side);
        rightMask?.GameObject.SetActive(side);
        upMask?.GameObject.SetActive(!side);
        downMask?.GameObject.SetActive(!side);
    }
}
