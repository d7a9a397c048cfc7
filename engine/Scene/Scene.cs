namespace Engine;

/// <summary>A named set of root objects. Scenes here start empty; content is built by code and templates.</summary>
public sealed class Scene
{
    // process-wide by design: handles stay unique across runs
    static int nextHandle;
    internal readonly List<GameObject> roots = new();

    public string Name { get; }
    public int Handle { get; } = Interlocked.Increment(ref nextHandle);
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>Why building the scene from its content failed (the scene stays as far as it got), or null.</summary>
    public string? BuildError { get; internal set; }

    internal Scene(string name) { Name = name; }

    public int RootCount => roots.Count;
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public void GetRootGameObjects(List<GameObject> into) => into.AddRange(roots);
    public override string ToString() => Name;
}
