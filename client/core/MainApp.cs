using Engine;

namespace Client;

/// <summary>
/// A second host of the start-up for scenes that carry it (nothing creates it): settings, the module mediator,
/// "START_UP", the older update manager, then the main view and the start-up list. No loading screen, dots,
/// timing steps or progress of its own.
/// </summary>
public class MainApp : Component
{
    protected override void Start()
    {
        GameVars.init();
        ModuleWorkMediator.Init();
        AppFacade.instance!.RegisterCommand(NoticeConst.START_UP, typeof(StartUpCommand));
        var update = new GameObject("UpdateResManager").AddComponent<UpdateResManager>();
        update.onComplete = OnUpdateComplete;
    }

    void OnUpdateComplete()
    {
        MainView.Create();
        var loader = GameObject.AddComponent<GameStartLoader>();
        loader.fnComplete = () => AppFacade.instance!.SendNotification(NoticeConst.START_UP);
    }
}
