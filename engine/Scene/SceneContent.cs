namespace Engine;

/// <summary>
/// What a named scene is built from (a map bundle's object tree, navigation mesh and settings). Registered
/// on the host's <see cref="SceneSet"/> by whoever loaded it; a scene without content loads empty
/// (the built-in "Empty" is one).
/// </summary>
public interface ISceneContent
{
    /// <summary>Fills the freshly made scene step by step; each step yields its progress (0–1).</summary>
    IEnumerable<float> Build(Scene scene, EngineHost host);
}
