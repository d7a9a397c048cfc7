/*
 * Holds two motion helpers: a tween that runs an object through a row of points like a thrown
 * body, and a pull-to-refresh trigger for scroll views. Play checks and resets the tween, then
 * Update advances one segment at a time by elapsed time, places the target through Sample and runs
 * fnPlayEnd at the last point. The trigger listens for the end of a drag and compares the
 * content's position with its spring's target.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>Moves <see cref="target"/> along <see cref="paths"/>: x and z evenly, y fast at the start of a rise and accelerating in a fall.</summary>
public class UITweenGravity : Component
{
    public Vector3[] paths = Array.Empty<Vector3>();
    /// <summary>
    /// Entry i is the duration in seconds from point i to point i + 1. The length must equal that
    /// of paths, though the last entry is not read.
    /// </summary>
    public float[] useTs = Array.Empty<float>();
    public Transform? target;
    public bool m_needUpdate;
    public bool isPause;
    public Vector3 m_currPos;
    public int m_currIndex = -1;
    public float m_costTime;
    public List<EventDelegate> fnPlayEnd = new();

    public void Play()
    {
        if (paths == null || useTs == null || paths.Length < 2 || useTs.Length != paths.Length)
        {
            Log.Error("UITweenGravity With Error Params!! (must sure container 2 points and more)");
            return;
        }
        isPause = false;
        m_currIndex = 0;
        m_costTime = 0;
        m_currPos = paths[0];
        if (target != null) target.LocalPosition = m_currPos;
        m_needUpdate = true;
        Enabled = true;
    }

    /// <summary>
    /// Leaves the target where it is; Play then starts again from the first point.
    /// </summary>
    public void Stop() { m_needUpdate = false; m_currIndex = -1; }
    /// <summary>
    /// Clearing isPause goes on from the same spot, whereas Play starts over.
    /// </summary>
    public void Pause() => isPause = true;

    /// <summary>The point of a segment at fraction t.</summary>
    public static Vector3 Sample(Vector3 a, Vector3 b, float t)
    {
        // Rising from 0 to 100 is at 50 after a quarter of the time; falling from 100 to 0 is
        // still at 75 after half. The root needs t of 0 or more, which the clamp in Update
        // ensures.
        float y = a.Y < b.Y ? a.Y + (b.Y - a.Y) * MathF.Sqrt(t) : a.Y + (b.Y - a.Y) * t * t;
        return new Vector3(a.X + (b.X - a.X) * t, y, a.Z + (b.Z - a.Z) * t);
    }

    protected override void Update()
    {
        if (!m_needUpdate || isPause || m_currIndex < 0) return;
        m_costTime += Time.DeltaTime;
        if (m_costTime > useTs[m_currIndex])
        {
            float done = useTs[m_currIndex];
            m_currIndex++;
            m_currPos = paths[m_currIndex];
            if (m_currIndex >= paths.Length - 1)
            {
                if (target != null) target.LocalPosition = m_currPos;
                m_needUpdate = false;
                EventDelegate.Execute(fnPlayEnd);
                Enabled = false;
                return;
            }
            // Carries the surplus over to keep the total time: 0.6 spent on a 0.5 segment starts
            // the next at 0.1. At most one point is passed per frame, so a surplus longer than the
            // next segment waits at its end until the following frame.
            m_costTime -= done;
        }
        Vector3 a = paths[m_currIndex], b = paths[m_currIndex + 1];
        // Two equal points in a row act as a wait: time runs on but the target isn't moved.
        if (a == b) return;
        float dur = useTs[m_currIndex];
        float t = dur > 0 ? Math.Clamp(m_costTime / dur, 0f, 1f) : 1f;
        m_currPos = Sample(a, b, t);
        if (target != null) target.LocalPosition = m_currPos;
    }
}

/// <summary>Pull to refresh: a drag that ends with the content springing back past the chosen edge runs <see cref="fnOnRefresh"/>.</summary>
public class UIDragRefresh : Component
{
    public enum DragMode { Top = 0, Bottom = 1 }
    public SpringPanel? springPanel;
    public Action? fnOnRefresh;
    public DragMode dragMode = DragMode.Bottom;
    UIScrollView? view;

    protected override void Awake()
    {
        view = GetComponent<UIScrollView>();
        if (view != null) view.onDragFinished += OnDragFinished;
    }

    void OnDragFinished()
    {
        // Looked up after each drag, as the spring may not exist yet in Awake. It must already be
        // enabled when the event comes, since that is the sign that the content is being pulled
        // back.
        springPanel = GetComponent<SpringPanel>();
        if (springPanel == null || !springPanel.Enabled) return;
        float y = Transform.LocalPosition.Y, yt = springPanel.target.Y;
        // With the spring's target at y 300, content at 340 refreshes in Bottom mode and content
        // at 260 in Top mode; equal values do neither.
        if ((dragMode == DragMode.Bottom && y > yt) || (dragMode == DragMode.Top && y < yt)) CallRefresh();
    }

    public void CallRefresh() => fnOnRefresh?.Invoke();

    protected override void OnDestroy()
    {
        if (view != null) view.onDragFinished -= OnDragFinished;
        fnOnRefresh = null;
    }
}
