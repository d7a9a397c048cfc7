using Engine;
using Client.Tests.Ui;

namespace Client.Tests.Worlds;

/// <summary>The interface world with the tip module group started and its three windows in the module table.</summary>
public sealed class SysTipWorld : IDisposable
{
    public readonly UiWorld w;
    public readonly SysTipModuleGroup group = new();

    public SysTipWorld(IBackend? backend = null)
    {
        w = new UiWorld(backend);
        foreach (var name in new[] { "SystemTip", "SystemPopTip", "SystemGotTip" })
        {
            var info = w.AddModule(name, name, "UITopView");
            info.viewUrl = SysTipViews.ViewUrl;
            info.viewName = name;
        }
        w.assets.cache.Add(SysTipViews.ViewUrl);
        group.Init();
        Step(1f); // past the first stride of the notice stack
    }

    public static void Send(string notice, object? body = null) => AppFacade.instance!.SendNotification(notice, body);

    public T Window<T>(string name) where T : Module => (T)ModuleManager.instance.dicModules[name];

    public void Step(float seconds, float dt = 0.05f)
    {
        for (float done = 0; done < seconds - 1e-4f; done += dt) w.fx.Host.Step(Math.Min(dt, seconds - done));
    }

    public static float Now => Time.UnscaledTime;

    public void Dispose() => w.Dispose();
}
