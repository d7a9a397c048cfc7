/*
 * Runs one request and its reply through the facade. A click in the window sends the request
 * notification, the command bound to that name passes its body to the proxy, and the proxy sends
 * the reply notification that the window listens for and logs. The group must be initialised
 * first, since it registers the proxy and the command. The parts find each other only by the
 * shared notification and proxy names.
 */
using Engine;
using Facade;
using Widgets;

namespace Client;

/// <summary>The module framework's request and reply path inside the client: no message reaches the server.</summary>
public class TestMonoModuleGroup : ModuleGroup
{
    public const string RequestName = "CS_TEST_MESSAGE";
    public const string ReplyName = "SC_TEST_MESSAGE";

    public override void Init()
    {
        DevToolsViews.Register();
        // Ties the proxy, the command and the request name together; without this a request has no
        // command to run and no proxy to answer it.
        Register(new TestMonoModuleProxy(), typeof(TestMonoModuleCommand), RequestName);
    }

    public override void Dispose()
    {
        // The facade must still exist here, as the null-forgiving mark does no check. The two
        // removals undo what Init registered.
        var f = AppFacade.instance!;
        f.RemoveProxy(TestMonoModuleProxy.ProxyName);
        f.RemoveCommand(RequestName);
    }
}

/// <summary>Hands the request to the proxy.</summary>
public class TestMonoModuleCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        // Ignores other notification names. If the proxy isn't registered, the cast gives null and
        // the request is dropped silently.
        if (notification.Name != TestMonoModuleGroup.RequestName) return;
        (AppFacade.instance!.RetrieveProxy(TestMonoModuleProxy.ProxyName) as TestMonoModuleProxy)?.SendDataToServer(notification.Body);
    }
}

/// <summary>Answers a request at once, as a server would.</summary>
public class TestMonoModuleProxy : Proxy
{
    public new const string ProxyName = "TestModuleProxy";

    public TestMonoModuleProxy() : base(ProxyName) { }

    /// <summary>
    /// Calls the reply step directly, so the reply goes out before this method returns. The data is
    /// only logged, and null is logged as empty text.
    /// </summary>
    public void SendDataToServer(object? data)
    {
        Log.Info("发送数据到服务器 " + (data?.ToString() ?? ""));
        HandlerServerData();
    }

    public void HandlerServerData() => SendNotification(TestMonoModuleGroup.ReplyName, "from serverdata!");
}

/// <summary>The test window: sends the request and logs each step of its life and the reply.</summary>
public class TestMonoModule : UIWindow
{
    public override void Dispose()
    {
        base.Dispose();
        Log.Info("Module Dispose");
    }

    /// <summary>
    /// Must hold the name the proxy sends; a reply name missing from this list would not reach
    /// HandleNotification.
    /// </summary>
    public override List<string>? GetListNotificationInterests() => new() { TestMonoModuleGroup.ReplyName };

    public override void HandleNotification(INotification notification)
    {
        Log.Info("HandleNotification");
        Log.Info(notification.Name);
        Log.Info(notification.Body?.ToString() ?? "");
        Log.Info(notification.Type ?? "");
    }

    public override void OnRegister() => Log.Info("Module OnRegister");
    public override void OnRemove() => Log.Info("Module OnRemove");

    public override void ModuleAwake()
    {
        base.ModuleAwake();
        // Each button is optional: a key missing from the store just leaves that button unwired.
        if (Part("BtnClose") is { } close) RegisterCloseEvent(close);
        // Assigning with = replaces an earlier handler, so waking the window again doesn't make
        // one click send two requests.
        if (Part("BtnSendToServer") is { } send) UIEventListener.Get(send).onClick = HandlerClickToServer;
        if (Part("BtnOpenAlert") is { } alert) UIEventListener.Get(alert).onClick = _ => { };
        if (Part("BtnOpenConfirm") is { } confirm) UIEventListener.Get(confirm).onClick = _ => { };
        Log.Info("ModuleAwake");
    }

    /// <summary>
    /// Gives null when the window has no store or the stored object isn't a GameObject. The keys
    /// are those TestMonoModuleView saves.
    /// </summary>
    GameObject? Part(string key) => GetComponent<UIStorage>()?.GetObject(key) as GameObject;

    public override void Show(object? data)
    {
        base.Show(data);
        Log.Info("Module Show");
    }

    public override void Close()
    {
        base.Close();
        Log.Info("Module Close");
    }

    public void HandlerClickToServer(GameObject button) => SendNotification(TestMonoModuleGroup.RequestName, "to serverdata");
}
