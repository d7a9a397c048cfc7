using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>Keeps a race number at its interface point; its text shows only while the point lies in a generous screen area.</summary>
public class RaceMirrorFightFollow3DObj : Component
{
    public Camera? camera3D;
    public Camera? camera2D;
    public Vector3 followPosition;
    public GameObject? showObj;
    public Rect screenRect;
    public UIRoot? uiRoot;
    public float margins = 50f;
    public bool isInit;

    void Measure()
    {
        if (isInit) return;
        uiRoot ??= GameObject.GetComponentInParent<UIRoot>();
        float w = UIScreen.width, h = UIScreen.height;
        float m = margins / (uiRoot != null ? uiRoot.pixelSizeAdjustment : 1f);
        screenRect = new Rect(-w, -h, 3 * w + m, 3 * h + m);
        isInit = true;
    }

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        Measure();
        bool shown = followPosition.Z >= 0 && screenRect.Contains(followPosition.X, followPosition.Y);
        showObj?.SetActive(shown);
        if (!shown) return;
        Transform.Position = followPosition;
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = lp with { Z = 0 };
    }

    /// <summary>Whether the battle camera's screen point of <paramref name="p"/> lies in the area.</summary>
    public bool CheckVisible(Vector3 p)
    {
        Measure();
        if (camera3D == null || !camera3D.IsAlive) return false;
        var s = camera3D.WorldToScreenPoint(p);
        return screenRect.Contains(s.X, s.Y);
    }
}
