/*
 * Closes, hides and restores windows in bulk and handles the back key, working on the direct
 * children of the containers in dicContainer. Closing goes two ways: the container methods send a
 * HANDLE_MODULE close for each module, while CloseAllPopWindow calls TriggerClose on the windows
 * directly. Hiding also goes two ways, by deactivating the object or by setting its panel's alpha
 * to 0, and CheckUIIsShow notices only the first. The back key tries UITopView, then UIPopupView,
 * through Pick, and otherwise ends in Quit.
 */
using Engine;
using Widgets;

namespace Client;

public partial class MainView
{
    static IEnumerable<T> Children<T>(GameObject? container) where T : class
    {
        if (container == null) yield break;
        var t = container.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GameObject.GetComponent<T>();
            if (c != null) yield return c;
        }
    }

    static void SendClose(string name) =>
        AppFacade.instance!.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(name, ModuleParams.act_Close, "", false));

    public void CloseAllChildWindow(GameObject? container)
    {
        // The lazy walk goes by child index, so it is copied first: if a close detached child 0
        // during the walk, child 1 would move to 0 and be skipped.
        foreach (var m in Children<Module>(container).ToList()) SendClose(m.moduleName);
    }

    public void CloseAllChildWindow_UIMountNodes(int nodes)
    {
        // The nodes value is a sum of NodeBit values: 5 closes UIBaseView (1) and UIPopupView (4).
        // Containers whose bit is 0, such as SceneView, can't be reached this way.
        foreach (var (name, c) in dicContainer.ToList())
            if ((NodeBit(name) & nodes) != 0) CloseAllChildWindow(c);
    }

    GameObject? Popup => GetViewContainer(ViewContainerType.UIPopupView);

    public void CloseAllPopWindow()
    {
        foreach (var w in Children<UIWindow>(Popup).ToList()) w.TriggerClose();
    }

    public void HideAllPopWindow_Except_TaskPopUI()
    {
        foreach (var w in Children<UIWindow>(Popup).ToList())
            if (w.moduleName != "TaskPopUI") w.GameObject.SetActive(false);
    }

    /// <summary>
    /// Activates each popup UIWindow without remembering which were hidden, so one deactivated for
    /// another reason comes back too.
    /// </summary>
    public void RecoverAllPopWindow()
    {
        foreach (var w in Children<UIWindow>(Popup).ToList()) w.GameObject.SetActive(true);
    }

    /// <summary>
    /// Covers the direct children of all containers, not only popups. Objects stay active at alpha
    /// 0, and children without a UIPanel are left alone.
    /// </summary>
    public void HideAllPopWindow_Except_ControlUI(bool isOpen)
    {
        foreach (var c in dicContainer.Values)
            for (int i = 0; i < c.Transform.ChildCount; i++)
            {
                var child = c.Transform.GetChild(i).GameObject;
                if (string.IsNullOrEmpty(child.Name) || child.Name == "ControlUI" || child.Name == "GMBloomUI") continue;
                var panel = child.GetComponent<UIPanel>();
                if (panel != null) panel.alpha = isOpen ? 1 : 0;
            }
    }

    public void SetGuideWindowActive(bool isActive)
    {
        foreach (var m in Children<Module>(GetViewContainer(ViewContainerType.UITopView)).ToList())
            if (m.moduleName == "GuideTipUI") m.GameObject.SetActive(isActive);
    }

    /// <summary>The back key: closes the top-most shown top window, else popup window; with none, asks to quit.</summary>
    public void SuccessivelyToCloseTopOrPopModule()
    {
        if (GameScene.instance.isBusy) return;
        var top = Pick(Children<UITopWindow>(GetViewContainer(ViewContainerType.UITopView)));
        if (top != null)
        {
            GameVars.IsOpenMainCamera(true);
            SendClose(top.moduleName);
            return;
        }
        var pop = Pick(Children<UIWindow>(Popup));
        if (pop != null)
        {
            bool skip = false;
            if (pop.moduleName == "SmithyModuleUI")
            {
                using var fn = LuaPort.GetLuaFun("LuaPort_CheckIsOpenMainScene");
                // Only a first result that is the boolean false skips the close and goes on to
                // Quit. A missing function, an empty result or any other value lets the window
                // close.
                if (fn != null && fn.Invoke() is { Length: > 0 } r && r[0] is false) skip = true;
            }
            if (!skip)
            {
                GameVars.IsOpenMainCamera(true);
                SendClose(pop.moduleName);
                return;
            }
        }
        Quit();
    }

    /// <summary>
    /// Gives the shown, undisposed window with the greatest depth, or null. The comparison is
    /// strict, so with depths 5, 9, 9 the first 9 wins.
    /// </summary>
    T? Pick<T>(IEnumerable<T> windows) where T : WindowModule
    {
        T? best = null;
        foreach (var w in windows)
        {
            if (w.isDispose || !CheckUIIsShow(w.moduleName) || dicIgnoreEscClose.Contains(w.moduleName)) continue;
            if (best == null || w.depth > best.depth) best = w;
        }
        return best;
    }

    /// <summary>
    /// When the bridge reports that an exit dialog exists, the quit goes straight to it; otherwise
    /// the game's own two-button box asks first and quits only from its callback.
    /// </summary>
    static void Quit()
    {
        if (GameVars.isUseSdkLogin && isAndroidDevice && BridgeControl.Instance?.bridge?.getValue("has_show_exit_dialog") == "true")
        {
            BridgeControl.Quit(true);
            return;
        }
        PopUpCenter.ShowTipComfirmUI(UIConfirmTip_Type.DOUBLE_BTN_TEXT,
            LuaConfigHelp.GetUIText("UI_TEXT_XITONG_TISHI", ""), LuaConfigHelp.GetUIText("UI_TEXT_EXIT_GAME_CONFIRM_STR", ""),
            0, "", _ => BridgeControl.Quit(false), null);
    }

    /// <summary>True when running on an Android device (never on the desktop build).</summary>
    public static bool isAndroidDevice;
}
