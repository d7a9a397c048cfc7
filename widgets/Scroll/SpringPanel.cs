using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>Springs a clipping panel's local position toward a target, moving its clip offset the other way.</summary>
public class SpringPanel : Component
{
    public static SpringPanel? current;

    public Vector3 target;
    public float strength = 10f;
    public delegate void OnFinished();
    public OnFinished? onFinished;

    protected override void Update() => AdvanceTowardsPosition(Time.UnscaledDeltaTime);

    /// <summary>One step of the spring; ends (and disables itself) within 0.1 units of the target.</summary>
    public void AdvanceTowardsPosition(float delta)
    {
        var panel = GetComponent<UIPanel>();
        var before = Transform.LocalPosition;
        var after = UIMath.SpringLerp(before, target, strength, delta);
        bool done = (after - target).LengthSquared() < 0.01f;
        if (done) { after = target; Enabled = false; }
        Transform.LocalPosition = after;
        if (panel != null)
        {
            var d = after - before;
            panel.clipOffset = new Vector2(panel.clipOffset.X - d.X, panel.clipOffset.Y - d.Y);
        }
        GetComponent<UIScrollView>()?.UpdateScrollbars(false);
        if (done && onFinished != null)
        {
            var prev = current;
            current = this;
            try { onFinished(); } finally { current = prev; }
        }
    }

    /// <summary>Starts (or retargets) the spring on <paramref name="go"/>.</summary>
    public static SpringPanel Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.Enabled = true;
        return sp;
    }
}
