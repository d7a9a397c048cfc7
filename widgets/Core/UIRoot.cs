using Engine;

namespace Widgets;

/// <summary>
/// The interface root ("UI Root"): the top of every widget tree. It scales its transform so that one
/// world unit under it is one screen pixel, with (0, 0) at the screen centre and y up; widgets are sized
/// in interface units of the design height. Its draw hook emits the whole interface as one queue.
/// </summary>
// input: the interface scale the pointer's hit tests read is applied first
[FrameSlot(FrameSlot.Input)]
public class UIRoot : Component
{
    public enum Scaling { Flexible, Constrained, ConstrainedOnMobiles }

    public static readonly List<UIRoot> list = new();

    public Scaling scalingStyle = Scaling.Constrained;
    public int manualWidth = 1280;
    public int manualHeight = 720;
    public int minimumHeight = 320;
    public int maximumHeight = 1536;
    public bool fitWidth;
    public bool fitHeight = true;

    /// <summary>The interface height in interface units for the current screen.</summary>
    public int activeHeight
    {
        get
        {
            int sh = Math.Max(1, UIScreen.height), sw = Math.Max(1, UIScreen.width);
            if (scalingStyle == Scaling.Flexible) return Math.Clamp(sh, minimumHeight, maximumHeight);
            float screenAspect = sw / (float)sh, designAspect = manualWidth / (float)Math.Max(1, manualHeight);
            if (fitWidth && (!fitHeight || screenAspect < designAspect))
                return (int)MathF.Round(manualWidth / screenAspect);
            return manualHeight;
        }
    }

    /// <summary>Interface units per screen pixel.</summary>
    public float pixelSizeAdjustment => GetPixelSizeAdjustment(UIScreen.height);

    public float GetPixelSizeAdjustment(int screenHeight) => activeHeight / (float)Math.Max(1, screenHeight);

    /// <summary>Interface units per pixel of the first root (1 without a root).</summary>
    public static float GetPixelSizeAdjustment(GameObject go)
    {
        var root = go.GetComponentInParent<UIRoot>();
        return root != null ? root.pixelSizeAdjustment : 1f;
    }

    protected override void Awake()
    {
        list.Add(this);
        ApplyScale();
    }

    protected override void Update() => ApplyScale();

    public void ApplyScale()
    {
        float s = 1f / pixelSizeAdjustment;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, s);
    }

    protected override void Draw(DrawList drawList)
    {
        ApplyScale();
        UIDrawQueue.Build(this, drawList);
    }

    protected override void OnDestroy() => list.Remove(this);
}

/// <summary>Process-wide text layout switches.</summary>
public static class TextLayout
{
    /// <summary>Spaces end words, also in text that holds wide characters (set for English builds).</summary>
    public static bool isIgnoreMarkTheEndOfWord;
    /// <summary>Spaces end words until the text meets a wide character.</summary>
    public static bool isMarkTheEndOfWord;
}
