using Engine;

namespace Widgets;

/// <summary>The interface root: the top of every widget tree.</summary>
public class UIRoot : Component
{
    public static readonly List<UIRoot> list = new();
    public int manualHeight = 720;
    public int manualWidth = 1280;

    protected override void Awake() => list.Add(this);
    protected override void OnDestroy() => list.Remove(this);
}

/// <summary>The camera that draws interface layers and routes input to widgets on them.</summary>
public class UICamera : Component
{
    public static readonly List<UICamera> list = new();

    public Camera? cachedCamera => GetComponent<Camera>();

    protected override void Awake() => list.Add(this);
    protected override void OnDestroy() => list.Remove(this);

    /// <summary>The camera of the interface camera that draws <paramref name="layer"/>.</summary>
    public static Camera? FindCameraForLayer(int layer)
    {
        foreach (var u in list)
        {
            var c = u.cachedCamera;
            if (c != null && (c.cullingMask & (1 << layer)) != 0) return c;
        }
        return null;
    }
}

/// <summary>Process-wide text layout switches.</summary>
public static class TextLayout
{
    /// <summary>Break lines without keeping words whole (used for English builds).</summary>
    public static bool isIgnoreMarkTheEndOfWord;
}
