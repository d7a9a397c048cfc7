using System.Globalization;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The frame-rate display on an interface label: frame rate and frame time every 0.6 s, managed and engine memory
/// and the gap between the last two collections every 1.5 s, a test-robot line and a script-host line.
/// </summary>
public class FPSText : Component
{
    public static FPSText? instance;
    /// <summary>The fifth line: the test robots and the quality setting write into it.</summary>
    public static string robotText = "Robot Count : 0";
    /// <summary>The sixth line: the script host writes into it while the display is active.</summary>
    public string moreText = "";
    public bool isActiveFpsShow => IsActiveAndEnabled;

    /// <summary>Managed memory in use and the managed heap's committed size, in bytes; replaceable by tests.</summary>
    public static Func<(long used, long reserved)> ManagedMemory = () =>
    {
        long used = GC.GetTotalMemory(false);
        return (used, Math.Max(used, GC.GetGCMemoryInfo().TotalCommittedBytes));
    };
    /// <summary>Memory outside the managed heap (allocated, reserved), in bytes; replaceable by tests.</summary>
    public static Func<(long allocated, long reserved)> EngineMemory = () =>
    {
        long native = Math.Max(0, Environment.WorkingSet - GC.GetGCMemoryInfo().TotalCommittedBytes);
        return (native, native);
    };

    public float sumTime;
    public float sumTime2;
    public float updateInterval = 0.6f;
    public float updateInterval2 = 1.5f;
    public float lastInterval;
    public int frames;
    public string fpsText = "";
    public string memoryText = "";
    public string engineText = "";
    public string gcText = "GCGap: 0s";
    public float lastMemory;
    public float lastGCTime;
    public UILabel? label;

    const float MB = 1024f * 1024f;

    protected override void Awake()
    {
        instance = this;
        label = GetComponent<UILabel>();
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDisable() { if (instance == this) instance = null; }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Update()
    {
        frames++;
        float dt = Time.UnscaledDeltaTime;
        sumTime += dt;
        sumTime2 += dt;
        float now = Time.RealtimeSinceStartup;
        if (sumTime >= updateInterval)
        {
            float fps = frames / (now - lastInterval);
            float ms = 1000f / Math.Max(fps, 0.00001f);
            fpsText = "FPS: " + F2(fps) + "  " + ms.ToString("F1", CultureInfo.InvariantCulture) + "ms";
            frames = 0;
            sumTime = 0;
            lastInterval = now;
            if (label != null) label.text = string.Format("{0}\n{1}\n{2}\n{3}\n{4}\n{5}", fpsText, memoryText, engineText, gcText, robotText, moreText);
        }
        if (sumTime2 >= updateInterval2)
        {
            var (used, reserved) = ManagedMemory();
            float managed = used / MB;
            if (managed < lastMemory)
            {
                gcText = "GCGap: " + F2(now - lastGCTime) + "s";
                lastGCTime = now;
            }
            memoryText = "Managed: " + F2(managed) + "/" + F2(reserved / MB) + " MB";
            lastMemory = managed;
            var (engineAllocated, engineReserved) = EngineMemory();
            engineText = "Engine: " + F2(engineAllocated / MB) + "/" + F2(engineReserved / MB + managed) + "MB";
            sumTime2 = 0;
        }
    }

    static string F2(float v) => v.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>Hides the object that holds the display.</summary>
    public void HideDisplay()
    {
        var parent = Transform.Parent;
        (parent != null ? parent.GameObject : GameObject).SetActive(false);
    }
}
