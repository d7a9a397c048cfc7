using Engine;

// The engine's current host is process-wide: engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests.Core;

/// <summary>A headless host per test, disposed afterwards.</summary>
public abstract class HostTest : IDisposable
{
    protected readonly EngineHost host = EngineHost.CreateHeadless();
    protected const float Frame = 1f / 30f;
    public virtual void Dispose() => host.Dispose();
}

/// <summary>Writes "name:Hook" for every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    public List<string>? Journal;
    public string Tag = "";
    void Note(string hook) => (Journal ?? Shared)?.Add($"{Tag}:{hook}");
    public static List<string>? Shared;

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
