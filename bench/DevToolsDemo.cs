/*
 * Opens developer tools in a window, clicks through them and prints whether each click had its
 * effect. Show collects log messages and then runs three stages in order: Showcase, Bloom and
 * EditorAndLight, which share the host and root. Each stage builds its objects, steps frames so
 * they settle, turns widgets into window points with ScreenOf and passes these to ClickAt with a
 * condition. The condition reads either the shared log list or the live object, and a miss is
 * printed without stopping the run. EditorAndLight does the joystick's drag itself, since it needs
 * the button held down.
 */
using System.Numerics;
using Client;
using ConfigData;
using Engine;
using Widgets;

namespace Bench;

/// <summary>
/// devtools-demo [DIR]: the developer tools in a window, driven by the pointer (xdotool when installed): the widget
/// showcase (list, tab, pager, popup, slider, typed text), the GM bloom window opened through "HANDLE_MODULE" (intensity
/// slider, on/off box, close button), and the editor joystick with the light and shadow report (its buttons).
/// Screenshots go to DIR.
/// </summary>
sealed class DevToolsDemo : FxDemoBase
{
    public override string Name => "devtools-demo";
    readonly List<string> lines = new();

    protected override void Show(string package)
    {
        var font = Path.Combine(AppContext.BaseDirectory, "../../../../samples/fonts/wqy-microhei-subset.ttf");
        // Without the font file the demo still runs, on whatever default font is already set.
        if (File.Exists(font)) BuiltinResources.SetDefaultFont(File.ReadAllBytes(font));
        // Subscribed before the stages because many clicks are judged by the message they cause;
        // the lock keeps a message from another thread from changing the list while Logged
        // searches it.
        Log.MessageReceived += (_, m, _) => { lock (lines) lines.Add(m); };
        LogEnableVars.enableAllLogLevels = true;
        Showcase();
        Bloom();
        EditorAndLight();
    }

    /// <summary>
    /// Matches a whole message, and the list is not cleared between clicks, so a condition must
    /// name a text that no earlier step has logged.
    /// </summary>
    bool Logged(string text) { lock (lines) return lines.Contains(text); }

    /// <summary>
    /// The widget's centre as a window point: interface coordinates have their origin at the
    /// window's centre with y up, the window's start at the top left with y down. A 200 by 200 rect
    /// at x -540, y -260 gives (640 - 540 + 100, 360 + 160) = (200, 520).
    /// </summary>
    static Vector2 ScreenOf(Transform t)
    {
        var r = t.GameObject.GetComponent<UIWidget>()!.worldRect;
        return new(640 + r.x + r.width / 2, 360 - (r.y + r.height / 2));
    }

    /// <summary>A press and release at a screen point: real pointer events, else the interface's own input.</summary>
    void ClickAt(Vector2 at, Func<bool> done, string what)
    {
        if (!RealInput(done, $"mousemove --window %1 {at.X:0} {at.Y:0} sleep 0.2 mousedown 1 sleep 0.2 mouseup 1"))
        {
            var input = new ManualUIInput();
            var prev = UICamera.input;
            UICamera.input = input;
            PointerInput.injected = true;
            // Press and release each get their own step, so the widgets see the button go down in
            // one frame and up in a later one.
            input.Down(at.X, at.Y); PointerInput.Set(0, at, true); host.Step(1f / 30f);
            input.Up(); PointerInput.Set(0, at, false); host.Step(1f / 30f);
            // Put back before waiting for the answer, so the injected state lasts for this one
            // click only.
            UICamera.input = prev;
            PointerInput.injected = false;
            host.StepUntil(done, 300, 10);
        }
        Console.WriteLine($"{Name}: click {what} at ({at.X:0}, {at.Y:0}): {(done() ? "answered" : "NOT ANSWERED")}");
    }

    void Showcase()
    {
        var ex = UIExampleView.Build(root.GameObject);
        host.Step(1f / 30f, 5);
        Transform Part(string name) => ex.Transform.FindDeep(name)!;
        var item = ex.uiList!.dirCurItems[3];
        ClickAt(ScreenOf(item.Transform), () => Logged("OnChange UIListView 3"), "list entry 3");
        ClickAt(ScreenOf(Part("Tab2")), () => Logged("OnChange UITabPanel 1"), "Tab2");
        ClickAt(ScreenOf(Part("Next")), () => Logged("UIPagePart onChange PageCount:5  Index:1"), "pager >");
        // 75 to the right of the centre is 3/4 on a track 300 wide (0.5 + 75 / 300); the prefix
        // "0.7" leaves room for a pixel's rounding, up to 0.79.
        ClickAt(ScreenOf(Part("Slider")) + new Vector2(75, 0), () => lines.Exists(l => l.StartsWith("UISlider onChange 0.7")), "slider at 3/4");
        // The field must hold the selection before the typing below, or the characters have no
        // field to go to.
        ClickAt(ScreenOf(Part("TextInput")), () => UIInput.selection != null, "text field");
        // Typing and Return count as one attempt: if typing gets no answer Return is not tried,
        // and the fallback injects both.
        if (!RealInput(() => Logged("text onChange hi"), "type --window %1 hi") || !RealInput(() => Logged("text onSubmit hi"), "key --window %1 Return"))
        {
            PointerInput.charsTyped.Append("hi");
            // The text gets its own step before Enter, so the field already holds "hi" when it is
            // submitted.
            host.Step(1f / 30f);
            PointerInput.keysPressed.Add(UIKey.Enter);
            host.Step(1f / 30f);
            PointerInput.keysPressed.Clear();
        }
        // Character index 1 is the "i", so this message shows that the second letter reached the
        // field's validation too.
        Console.WriteLine($"{Name}: typed: {Logged("onValidate charIndex: 1  addedChar: i")}, submitted: {Logged("text onSubmit hi")}");
        var combo = Part("ComboBox").GameObject.GetComponent<UIPopupList>()!;
        ClickAt(ScreenOf(combo.Transform), () => combo.isOpen, "popup list");
        host.Step(1f / 30f, 2);
        Shot("showcase-popup.png");
        // The entry is looked up only now, after the click that opens the list.
        ClickAt(ScreenOf(combo.Transform.FindDeep("label_2")!), () => Logged("label_2  data_2"), "popup entry label_2");
        ClickAt(ScreenOf(ex.treeView!.dicNodes["root1"].Transform), () => ex.treeView.dicNodes["root1"].isOpen, "tree branch root1");
        host.Step(1f / 30f, 3);
        Shot("showcase.png");
        EngineObject.Destroy(ex.GameObject);
        host.Step(1f / 30f, 2);
    }

    void Bloom()
    {
        var cam = Camera.main!;
        cam.GameObject.AddComponent<PostProcessLayer>();
        var bloom = cam.GameObject.AddComponent<PostProcessVolume>().profile.bloom!;
        (bloom.intensity, bloom.threshold, bloom.softKnee) = (2f, 0.6f, 0.5f);
        // A bright box gives the effect something to work on: its red 1 and green 0.95 lie above
        // the threshold of 0.6.
        var lamp = new GameObject("lamp");
        lamp.AddComponent<MeshFilter>().sharedMesh = Mesh.Box("lamp", new Vector3(0.8f, 0.8f, 0.8f));
        var mat = new Material(Shader.Find("Unlit/Color"));
        mat.SetColor("_Color", new Color(1, 0.95f, 0.6f, 1));
        lamp.AddComponent<MeshRenderer>().sharedMaterial = mat;
        lamp.Transform.Position = new Vector3(-1.4f, 1.2f, 0.5f);
        var mm = SettingsScene.StartModules(root);
        // The module's entry and its view are both registered before the notification, which names
        // the module only by its key.
        mm.dicModuleInfo[ModuleName.GMBloomUI] = new ModuleInfo
        {
            moduleName = ModuleName.GMBloomUI, className = "GMBloomUI", viewName = ModuleName.GMBloomUI, viewUrl = DevToolsViews.ViewUrl, container = "UIPopupView",
        };
        DevToolsViews.Register();
        AppFacade.instance!.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(ModuleName.GMBloomUI, ModuleParams.act_Open));
        host.Step(1f / 30f, 4);
        // The window is fetched from the module table after a few steps, as it gets there through
        // the notification and not through a call that returns it.
        var win = (GMBloomUI)mm.dicModules[ModuleName.GMBloomUI];
        // Moved before any ScreenOf call, because the click points come from the widgets' current
        // place; the two steps let the move take effect.
        win.Transform.LocalPosition = new Vector3(330, 0, 0);
        host.Step(1f / 30f, 2);
        Shot("bloom-open.png");
        var slider = win.Transform.FindDeep("sliderIntensity")!;
        // 90 right of the centre is 0.8 on a 300 wide track (0.5 + 90 / 300). The intensity starts
        // at 2, so a value above 10 can only come from the slider.
        ClickAt(ScreenOf(slider) + new Vector2(90, 0), () => bloom.intensity > 10, "intensity slider at 0.8");
        Console.WriteLine($"{Name}: bloom intensity {bloom.intensity:0.00} (override {bloom.intensityOverride})");
        host.Step(1f / 30f, 2);
        Shot("bloom-strong.png");
        // The box is judged by the camera's PostProcessLayer being disabled, not by the bloom
        // values, which stay as the slider left them.
        ClickAt(ScreenOf(win.Transform.FindDeep("btnOpen")!), () => !cam.GameObject.GetComponent<PostProcessLayer>()!.Enabled, "bloom on/off box");
        host.Step(1f / 30f, 2);
        Shot("bloom-off.png");
        ClickAt(ScreenOf(win.Transform.FindDeep("btnClose")!), () => !win.GameObject.ActiveSelf, "bloom window close button");
        EngineObject.Destroy(lamp);
    }

    void EditorAndLight()
    {
        var terrain = GameObject.Find("Ground");
        // Renamed before the report component is created, since the lookups below go by the new
        // names.
        if (terrain != null) terrain.Name = "Scene1_1_Terrain02";
        var sun = GameObject.Find("Sun");
        if (sun != null) sun.Name = "Directional light";
        var report = new GameObject("TestLightShadow").AddComponent<TestLightShadow>();
        var go = new GameObject("EditorContorUI") { Layer = 8 };
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<UIPanel>().depth = 30;
        var area = UIFactory.AddSprite(go, "JoystickArea", -440, -160, 360, 360, "20283c60", 1);
        area.GameObject.AddComponent<UIBoxCollider>();
        var node = UIFactory.AddSprite(go, "JoystickNode", -440, -160, 200, 200, "50607890", 2);
        // The knob is a child of the node, so its local position is its offset from the joystick's
        // centre, which the checks below measure.
        var knob = UIFactory.AddSprite(node.GameObject, "JoystickPoint", 0, 0, 80, 80, "e8eefaff", 3);
        var ui = go.AddComponent<EditorContorUI>();
        (ui.m_tfJoystickArea, ui.m_tfJoystickNode, ui.m_tfJoystickPoint) = (area.Transform, node.Transform, knob.Transform);
        host.Step(1f / 30f, 3);
        var renderer = GameObject.Find("Scene1_1_Terrain02")?.GetComponent<Renderer>();
        // The report's buttons are clicked at fixed window points, so these numbers must follow
        // any change to its layout. If the terrain has no renderer, this condition and the next
        // stay false.
        ClickAt(new Vector2(650, 320), () => renderer?.sharedMaterial?.renderQueue == 2000, "report button 测试1");
        ClickAt(new Vector2(650, 420), () => renderer is { receiveShadows: false }, "report button 测试3");
        ClickAt(new Vector2(650, 570), () => GameObject.Find("Directional light test") != null, "report button 测试6");
        var at = ScreenOf(node.Transform);
        // The button stays down at the end, so that the report and screenshot show a deflected
        // knob; the release comes further down. The pointer ends 160 right and 120 up, 200 from
        // the centre, in direction (0.8, 0.6).
        bool dragged = RealInput(() => knob.Transform.LocalPosition.Length() > 80,
            $"mousemove --window %1 {at.X:0} {at.Y:0} mousedown 1 sleep 0.2 mousemove --window %1 {at.X + 40:0} {at.Y - 40:0} sleep 0.2 mousemove --window %1 {at.X + 160:0} {at.Y - 120:0} sleep 0.3");
        if (!dragged)
        {
            ui.OnJoystickAreaPress(null, true);
            // The same direction as the real drag, at length 90: 72 / 90 = 0.8 and 54 / 90 = 0.6.
            knob.Transform.LocalPosition = new Vector3(72, 54, 0);
        }
        host.Step(1f / 30f, 3);
        Console.WriteLine($"{Name}: joystick knob at {knob.Transform.LocalPosition} (length {knob.Transform.LocalPosition.Length():0.0}), direction {ui.movDir}");
        Shot("editor-light.png");
        RealInput(() => !ui.m_isJoyPress, "mouseup 1");
        host.Step(1f / 30f, 2);
        Console.WriteLine($"{Name}: released: knob {knob.Transform.LocalPosition}, lights {host.Render.lights.Count}");
        EngineObject.Destroy(report.GameObject);
    }
}
