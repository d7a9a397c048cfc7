using Engine;
using Widgets;

namespace Client;

/// <summary>Builds the first scene: the interface root with its camera, the main camera and the boot object.</summary>
public static class ClientBoot
{
    /// <remarks>A device build passes its platform and the host application's classes for the bridge.</remarks>
    public static LMainApp CreateFirstScene(LanguageType language = LanguageType.cn_cn, GameObject? mask = null,
        RuntimePlatform? platform = null, IHostCalls? host = null)
    {
        CreateCamerasAndRoot();

        // Fields the scene sets are in place before the boot object's creation hook runs.
        var boot = new GameObject("LMainApp");
        boot.SetActive(false);
        var app = boot.AddComponent<LMainApp>();
        app.languageArea = language;
        app.maskObj = mask;
        app.bridgeControl = boot.AddComponent<BridgeControl>();
        app.bridgeControl.platform = platform ?? PlatformInfo.Desktop;
        app.bridgeControl.host = host;
        boot.SetActive(true);
        // after the boot object's creation, which clears the common object of consoles
        if (GameVars.isDebug) DeveloperTools.Create();
        return app;
    }

    /// <summary>The development scene of the map editor test mode: the same cameras and root, and the test-mode object.</summary>
    public static MainCityEditorMode CreateEditorScene()
    {
        var root = CreateCamerasAndRoot();
        // the development scene holds the editor's play controls
        EditorControlsView.Create(root);
        return new GameObject("MainCityEditorMode").AddComponent<MainCityEditorMode>();
    }

    static GameObject CreateCamerasAndRoot()
    {
        // numbers and dates in logs, files and messages read the same on every machine
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        // templates and module rows name the widget classes too
        ComponentRegistry.RegisterAssembly(typeof(UIRoot).Assembly);
        // the run ends with this host: its disposal puts the client's state back as a new process has it
        ClientRun.Attach(EngineHost.Current);
        ClientHooks.Install();
        GameLayer.NameLayers();
        var main = new GameObject("Main Camera");
        var mainCam = main.AddComponent<Camera>();
        mainCam.isMain = true;
        mainCam.cullingMask = ~(1 << GameLayer.STORY_PLOT);   // story mode adds the story layer

        var root = new GameObject("UI Root") { Layer = GameLayer.UI_LAYER };
        root.AddComponent<UIRoot>();
        var camObj = new GameObject("Camera") { Layer = GameLayer.UI_LAYER };
        camObj.Transform.SetParent(root.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.cullingMask = (1 << GameLayer.UI_LAYER) | (1 << GameLayer.PLAYER_NAME);
        cam.orthographic = true;
        cam.clearFlags = CameraClearFlags.Depth;   // the interface draws over the world
        cam.depth = 1;
        camObj.AddComponent<UICamera>();
        return root;
    }
}
