/*
 * Carries out one open or close request, sending it to ModuleManager first when resources are
 * missing. An opening that needs a load passes through HandlerModule twice: the first pass starts
 * the load and returns, and the completion calls it again with the same ModuleParams. The start
 * notification is therefore sent on both passes, the finish one only when the work is done.
 */
namespace Client;

/// <summary>Handles open and close requests: loads, creates, and hands windows to their stacks and plain modules to the main view.</summary>
public class ModuleUtil
{
    public static ModuleUtil instance = new();
    /// <summary>Installed by the main view: places a plain module's view in its container.</summary>
    public static Action<Module>? HandlerModuleOpenFun;

    public void HandlerModule(ModuleParams p) => Handle(p, false);

    void Handle(ModuleParams p, bool secondPass)
    {
        var mgr = ModuleManager.instance;
        // Closing a module that was never created only marks a running load as unwanted; nothing
        // is built and no notification goes out.
        if (p.action == ModuleParams.act_Close && !mgr.HasModule(p.moduleName))
        {
            mgr.CloseLoadingModule(p.moduleName);
            return;
        }
        LuaFacade.SendNotification(NoticeConst.WINDOW_OPEN_OR_CLOSE_START, p);
        if (!mgr.IsLoadedModule(p.moduleName))
        {
            mgr.HandlerModule(p);
            return;
        }
        // The module was closed while it loaded, so the open becomes a close; if it was never
        // created, the second pass ends at the first check above. The flag keeps that pass from
        // turning back here.
        if (!secondPass && !mgr.NeedOpenModule(p.moduleName))
        {
            p.action = ModuleParams.act_Close;
            Handle(p, true);
            return;
        }
        var module = mgr.GetModule(p.moduleName);
        bool opened = false;
        if (module is UIWindow win)
        {
            if (p.action == ModuleParams.act_Open) { PopUpCenter.AddPopUp(win, p.isModel, p.data); opened = true; }
            else if (p.action == ModuleParams.act_Close) PopUpCenter.RemovePopUp(p.moduleName);
        }
        else if (module is UITopWindow top)
        {
            if (p.action == ModuleParams.act_Open) { TopUpCenter.AddTopUp(top, p.isModel, p.data); opened = true; }
            else if (p.action == ModuleParams.act_Close) TopUpCenter.RemoveTopUp(p.moduleName);
        }
        else if (p.action == ModuleParams.act_Open)
        {
            module.GameObject.SetActive(true);
            HandlerModuleOpenFun?.Invoke(module);
            module.TriggerShow(p.data);
            opened = true;
        }
        else if (p.action == ModuleParams.act_Close)
        {
            // A cached module stays in dicModules with its locks held, so the next opening shows
            // the same object.
            if (module.isCache)
            {
                module.TriggerClose();
                module.GameObject.SetActive(false);
            }
            else
            {
                // Taken out of dicModules before the close runs, so code called by it no longer
                // finds the dying module.
                mgr.DelModule(p.moduleName);
                module.TriggerClose();
                module.Dispose();
            }
        }
        if (opened)
        {
            var container = mgr.GetModuleInfoContainer(p.moduleName);
            MainView.SetUINodes(module.GameObject, string.IsNullOrEmpty(container) ? ViewContainerType.UIBaseView : container);
        }
        LuaFacade.SendNotification(NoticeConst.WINDOW_OPEN_OR_CLOSE_FINISH, p);
    }

    public void DisposeModule(string moduleName)
    {
        var mgr = ModuleManager.instance;
        if (!mgr.dicModules.TryGetValue(moduleName, out var module)) return;
        // The stacks call DelModule themselves; as in the branch below, the module is disposed
        // even when it is cached.
        if (module is UIWindow w) PopUpCenter.DisposeWindow(w);
        else if (module is UITopWindow t) TopUpCenter.DisposeWindow(t);
        else
        {
            mgr.DelModule(moduleName);
            module.TriggerClose();
            module.Dispose();
        }
    }
}
