using Engine;

namespace Client;

/// <summary>The main view: the containers that hold every module's view under the interface root.</summary>
public class MainView : Component
{
    public static MainView? instance;

    public static MainView Create()
    {
        if (instance != null) return instance;
        var go = new GameObject("MainView");
        if (GameVars.uiRoot != null) go.Transform.SetParent(GameVars.uiRoot.Transform, false);
        instance = go.AddComponent<MainView>();
        return instance;
    }
}
