/*
 * Wires three tip notifications to three windows. Init registers the view builders, then the proxy
 * and the command for the names in Notices; Dispose takes the proxy and the command names out
 * again. When one of the notifications arrives, Execute looks its name up in m_dicRegHandle, and
 * the handler found there sends HANDLE_MODULE with the window's name and the untouched body.
 */
using Facade;

namespace Client;

/// <summary>The system tips: the marquee, the pop-up notice and the notice stack, opened by notification.</summary>
public class SysTipModuleGroup : ModuleGroup
{
    /// <summary>
    /// Init and Dispose share this array, so a name added here is both registered and removed; it
    /// also needs an entry in m_dicRegHandle, or Execute ignores it.
    /// </summary>
    static readonly string[] Notices = [NoticeConst.SHOW_NEW_SYS_TIP, NoticeConst.SHOW_NEW_POP_TIP, NoticeConst.SHOW_NEW_SYS_POP_TIP];

    public override void Init()
    {
        SysTipViews.Register();
        Register(new SysTipModuleProxy(), typeof(SysTipModuleCommand), Notices);
    }

    public override void Dispose()
    {
        var f = AppFacade.instance!;
        f.RemoveProxy(SysTipModuleProxy.Name);
        f.RemoveMultiCommand(Notices);
    }
}

public class SysTipModuleProxy : Proxy
{
    public const string NAME = "SysTipModuleProxy";
    public static string Name => NAME;

    public SysTipModuleProxy() : base(NAME) => GameNetWork.GetInstance(GameNetWork.NormalKey);
}

/// <summary>Opens the tip window that matches the notification, with its body as the window's data.</summary>
public class SysTipModuleCommand : SimpleCommand
{
    SysTipModuleProxy? m_proxy;
    readonly Dictionary<string, Action<object?>> m_dicRegHandle;

    public SysTipModuleCommand()
    {
        m_dicRegHandle = new()
        {
            [NoticeConst.SHOW_NEW_SYS_TIP] = Handle_SHOW_NEW_SYS_TIP,
            [NoticeConst.SHOW_NEW_POP_TIP] = Handle_SHOW_NEW_POP_TIP,
            [NoticeConst.SHOW_NEW_SYS_POP_TIP] = Handle_SHOW_NEW_SYS_POP_TIP,
        };
    }

    public SysTipModuleProxy? Proxy => m_proxy ??= AppFacade.instance!.RetrieveProxy(SysTipModuleProxy.Name) as SysTipModuleProxy;

    public override void Execute(INotification notification)
    {
        if (m_dicRegHandle.TryGetValue(notification.Name, out var handle)) handle(notification.Body);
    }

    /// <summary>No marquee while a story plot runs.</summary>
    public void Handle_SHOW_NEW_SYS_TIP(object? data)
    {
        // The text is dropped here, not kept for after the plot.
        if (StoryModuleLogic.ins.runningStory != null) return;
        Open("SystemTip", data);
    }

    public void Handle_SHOW_NEW_SYS_POP_TIP(object? data) => Open("SystemPopTip", data);

    /// <summary>
    /// The names cross: POP_TIP opens SystemGotTip, while SYS_POP_TIP opens SystemPopTip. The body
    /// must be an object array that starts with the string, because SystemGotTip.Show casts it so.
    /// </summary>
    public void Handle_SHOW_NEW_POP_TIP(object? data) => Open("SystemGotTip", data);

    static void Open(string window, object? data) =>
        AppFacade.instance!.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(window, ModuleParams.act_Open, data, false));
}
