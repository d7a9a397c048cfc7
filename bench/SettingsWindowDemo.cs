/*
 * Boots the sample game against a local server and photographs the pages of its settings window.
 * Run points the app's folders at a temporary directory, starts the server and boots; Drive then
 * advances the host frame by frame, waiting for the hero and then the window before it selects
 * tabs. Teardown runs inside out: resources, server, host, and the directory last.
 */
using Client;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// settings-window [DIR]: the sample game in a window (the real boot, the local servers); once the hero stands in
/// the town, the scripts open the settings window and each of its four pages is shown in turn, one screenshot a
/// page into DIR (default ".").
/// </summary>
sealed class SettingsWindowDemo : IBenchmark
{
    public string Name => "settings-window";

    /// <summary>
    /// Order matters: the position is the tab index Drive selects, while the name finds the page's
    /// object and goes into the file name.
    /// </summary>
    static readonly string[] Pages = ["SystemPage", "DisplayPage", "SoundPage", "PlayerPage"];

    public void Run(string[] args)
    {
        string dir = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
        Directory.CreateDirectory(dir);
        var window = RaylibBackend.TryCreate(1280, 720, "settings-window");
        if (window == null) { Console.WriteLine("settings-window: no display (run under xvfb-run)"); return; }
        // Eight hex digits of a new GUID keep runs from sharing saved data.
        var root = Path.Combine(Path.GetTempPath(), "settings-window-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse([], out _)!;
        LaunchOptions.Current = options;
        Log.ToConsole = false;
        try
        {
            using var host = new EngineHost(new SystemClock(), window);
            var gameServer = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            // Set before Boot, so the address is already in place when the game starts.
            GameServerAddress.url = gameServer.Url;
            var resources = App.Program.Boot(host, options);
            try { Drive(host, window, dir); }
            finally
            {
                resources?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                gameServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static void Until(EngineHost host, Func<bool> done, string what, int max = 6000) => DemoFrames.Until("settings-window", host, done, what, max);

    static void Drive(EngineHost host, RaylibBackend window, string dir)
    {
        Until(host, () => MainCityModule.GetHero() != null && MainCityModule.instance?.sceneLogic is GameSceneLogic, "hero in the town");
        for (int i = 0; i < 30; i++) host.RunFrame();
        Console.WriteLine($"settings-window: map {MainCityModule.GetCurrentMapId()}, quality model {(GameQualityManager.ins == null ? "not started" : "started")}");
        LuaMain.instance!.luaState!.DoString(
            "AppFacade.instance:SendNotification(\"HANDLE_MODULE\", ModuleParams.New(\"GameQualitySetUI\", ModuleParams.act_Open, nil, false), nil)", "settings-window");
        GameQualitySetUI? win = null;
        // Each poll looks the module up again; win stays null until it is registered with the
        // expected type, and the wait also needs its object active. Hence win! below.
        Until(host, () => (win = ModuleManager.instance.dicModules.TryGetValue("GameQualitySetUI", out var m) ? m as GameQualitySetUI : null) is { } w
            && w.GameObject.ActiveInHierarchy, "settings window");
        for (int i = 0; i < Pages.Length; i++)
        {
            win!.m_tabPanel!.selectedIndex = i;
            // Ten frames let the page change settle before the one requested for the screenshot.
            for (int f = 0; f < 10; f++) host.RunFrame();
            string shot = Path.Combine(dir, $"settings-{i + 1}-{Pages[i]}.png");
            window.RequestScreenshot(shot);
            host.RunFrame();
            Console.WriteLine($"settings-window: {Pages[i]} shown {win.Transform.FindDeep(Pages[i])!.GameObject.ActiveInHierarchy}, screenshot {shot}");
        }
    }
}
