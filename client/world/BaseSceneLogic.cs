namespace Client;

/// <summary>Base of the scene logic parts of a map; owns the scene-logic bus.</summary>
public class BaseSceneLogic
{
    /// <summary>The scene-logic bus; a fresh one replaces it whenever a scene logic is torn down.</summary>
    public static UEventDispatcher sceneEventDispatcher = new();

    public virtual void Dispose() => sceneEventDispatcher = new UEventDispatcher();
}
