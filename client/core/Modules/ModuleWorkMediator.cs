/*
 * Connects the application's notifications to ModuleUtil: Init registers one mediator, which
 * checks the type of each body and passes the request on. AppFacade.instance must exist before
 * Init is called.
 */
using Facade;

namespace Client;

/// <summary>Routes "HANDLE_MODULE" and "DISPOSE_MODULE" to the module utilities.</summary>
public class ModuleWorkMediator : Mediator
{
    public const string NAME = "____ModuleWorkMediator";

    public ModuleWorkMediator() : base(NAME) { }

    public static void Init() => AppFacade.instance!.RegisterMediator(new ModuleWorkMediator());

    /// <summary>
    /// A name added here also needs a branch in HandleNotification, which ignores names it doesn't
    /// know.
    /// </summary>
    public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.HANDLE_MODULE, NoticeConst.DISPOSE_MODULE };

    public override void HandleNotification(INotification n)
    {
        if (n.Name == NoticeConst.HANDLE_MODULE)
        {
            if (n.Body is not ModuleParams p) throw new ArgumentException("HANDLE_MODULE needs a ModuleParams body");
            ModuleUtil.instance.HandlerModule(p);
        }
        else if (n.Name == NoticeConst.DISPOSE_MODULE)
        {
            if (n.Body is not string name) throw new ArgumentException("DISPOSE_MODULE needs a module name");
            ModuleUtil.instance.DisposeModule(name);
        }
    }
}
