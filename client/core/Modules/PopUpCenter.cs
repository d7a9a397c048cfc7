/*
 * Gives static access to the popup windows and to the scripts' confirm dialog and tips. Window
 * calls go straight to one WindowStack, which holds the windows and their depth settings. Script
 * functions are looked up on first use and kept until Reset. The confirm dialog's two callbacks
 * wait in static fields until the answer comes back through TipConfirmUIOkFunc or
 * TipConfirmUICancelFunc.
 */
using Engine;
using Scripting;

namespace Client;

/// <summary>
/// The numbers are passed to the scripts as they are, so changing one changes what the scripts
/// receive.
/// </summary>
public enum UIConfirmTip_Type { SINGLE_BTN_TEXT = 0, DOUBLE_BTN_TEXT = 1, DOUBLE_MULTI_CHECK = 2, DOUBLE_MULTI_COST = 3 }

/// <summary>
/// The popup stack under "UIPopupView": window i from the bottom gets depth 3500 + 100 × i + 1, and one
/// modal mask shows under the top-most modal window. Also the doors to the scripts' confirm dialog and chat tips.
/// </summary>
public static class PopUpCenter
{
    /// <summary>
    /// With three windows the slots are 3500, 3600 and 3700: the panels get 3501, 3601 and 3701,
    /// and a window's mask takes the slot itself.
    /// </summary>
    public static readonly WindowStack<UIWindow> stack = new("Win_", 3500, 100, true);

    public static GameObject? pRoot => stack.pRoot;
    public static Dictionary<string, UIWindow> winDic => stack.winDic;
    public static List<string> helpList2 => stack.helpList2;
    public static uint maxId { get => stack.maxId; set => stack.maxId = value; }
    public static string commonBundleKey { get => stack.commonBundleKey; set => stack.commonBundleKey = value; }
    public static int windowBaseDepth { get => stack.windowBaseDepth; set => stack.windowBaseDepth = value; }
    public static int windowOffsetDepth { get => stack.windowOffsetDepth; set => stack.windowOffsetDepth = value; }
    public static bool autoDepth { get => stack.autoDepth; set => stack.autoDepth = value; }

    /// <summary>
    /// There is one pair of callbacks for all confirm dialogs, so a second ShowTipComfirmUI before
    /// the answer replaces the first caller's pair.
    /// </summary>
    public static Action<bool>? tipFnOk;
    public static Action? tipFnCancel;
    static LuaFunction? fnShowTipConfirm, fnSysPopTip, fnPopTip, fnSysTip;

    public static void Init(GameObject root) => stack.Init(root);
    public static string NewId() => stack.NewId();
    public static void AddPopUp(UIWindow window, bool isModel, object? showData) => stack.Add(window, isModel, showData);
    public static void RemovePopUp(string name) => stack.Remove(name);
    public static void DisposeWindow(UIWindow win) => stack.DisposeWindow(win);
    public static void OnCloseWindow(Module window) => stack.OnCloseWindow(window);
    public static void HandlerOnClose(Module window, bool isDispose) => stack.HandlerOnClose(window, isDispose);
    public static void CloseAllWindowWithout(List<string>? nameList) => stack.CloseAllWindowWithout(nameList);
    public static UIWindow? GetWinByName(string name) => stack.GetWinByName(name);
    public static bool ContainsWin(string name) => stack.ContainsWin(name);
    public static void SetDepthToTop(UIWindow window) => stack.SetDepthToTop(window);
    public static void DepthTopForWindow(UIWindow window) => stack.DepthTop(window);
    public static void UpdateDepth() => stack.UpdateDepth();
    public static int CompareFunc(UIWindow? a, UIWindow? b) => WindowStack<UIWindow>.CompareFunc(a, b);

    /// <summary>
    /// A null table closes all the windows. The table is disposed here, so the caller must not use
    /// it afterwards.
    /// </summary>
    public static void Lua_CloseAllWindowWithout(LuaTable? nameTable)
    {
        var names = nameTable?.Sequence().Select(o => o?.ToString() ?? "").ToList();
        CloseAllWindowWithout(names);
        nameTable?.Dispose();
    }

    /// <summary>
    /// Without a URL the view is taken from the bundle that commonBundleKey names at that moment.
    /// The window joins the stack, and gets its id, only when AddPopUp is called.
    /// </summary>
    public static UIWindow CreateCustomWin(string viewName, Type winType, string? viewUrl = null) =>
        stack.CreateWin(viewName, winType, viewUrl ?? commonBundleKey, null);

    public static UIWindow CreateLuaWindow(string luaClass, string viewName, string viewUrl) =>
        stack.CreateWin(viewName, typeof(UIWindow), viewUrl, luaClass);

    /// <summary>
    /// Here winType must be UIWindow or a class derived from it; otherwise CreateWin throws.
    /// </summary>
    public static UIWindow CreateLuaWindow(string luaClass, string viewName, string viewUrl, Type winType) =>
        stack.CreateWin(viewName, winType, viewUrl, luaClass);

    public static void ShowTipComfirmUI(UIConfirmTip_Type type, string title, string text, int costTypeID, string checkStr,
        Action<bool>? fnOk, Action? fnCancel)
    {
        fnShowTipConfirm ??= LuaPort.GetLuaFun("LuaPort_ShowTipConfirmUI");
        // Stored before the script call, so an answer given while that call is still running finds
        // its callbacks.
        tipFnOk = fnOk;
        tipFnCancel = fnCancel;
        var fn = fnShowTipConfirm ?? throw new InvalidOperationException("the scripts have no LuaPort_ShowTipConfirmUI");
        fn.Call((int)type, title, text, costTypeID, checkStr);
    }

    public static void TipConfirmUIOkFunc(bool value)
    {
        // The field is cleared before the callback runs, so a callback that opens another confirm
        // dialog doesn't have its new callback wiped, and a repeated answer does nothing.
        var f = tipFnOk;
        tipFnOk = null;
        f?.Invoke(value);
    }

    public static void TipConfirmUICancelFunc()
    {
        // Cleared first for the same reason as in TipConfirmUIOkFunc.
        var f = tipFnCancel;
        tipFnCancel = null;
        f?.Invoke();
    }

    public static void LuaChatTipUtilShowSysPopTip(string content, bool notAddChatChannel)
    {
        fnSysPopTip ??= LuaPort.GetLuaFun("LuaPort_ChatTipUtilShowSysPopTip");
        // Without the script function the text goes to the log, where the other two tip methods
        // throw. A null result isn't kept, so the next call looks the function up again.
        if (fnSysPopTip == null) { Log.Info(content); return; }
        fnSysPopTip.Call(content, notAddChatChannel);
    }

    public static void LuaChatTipUtilShowPopTip(string content, bool notAddChatChannel)
    {
        fnPopTip ??= LuaPort.GetLuaFun("LuaPort_ChatTipUtilShowPopTip");
        (fnPopTip ?? throw new InvalidOperationException("the scripts have no LuaPort_ChatTipUtilShowPopTip")).Call(content, notAddChatChannel);
    }

    public static void LuaChatTipUtilShowSysTip(string content, bool notAddChatChannel)
    {
        fnSysTip ??= LuaPort.GetLuaFun("LuaPort_ChatTipUtilShowSysTip");
        (fnSysTip ?? throw new InvalidOperationException("the scripts have no LuaPort_ChatTipUtilShowSysTip")).Call(content, notAddChatChannel);
    }

    /// <summary>Back to the start values (a new run in one process).</summary>
    public static void Reset()
    {
        // No window is closed here; the stack just lets go of them, and depth updates do nothing
        // until Init sets a new root.
        stack.pRoot = null;
        stack.winDic = new();
        stack.maxId = 0;
        stack.windowBaseDepth = 3500;
        stack.windowOffsetDepth = 100;
        stack.autoDepth = true;
        tipFnOk = null;
        tipFnCancel = null;
        // Dropped so that the next run fetches the functions from its own scripts.
        fnShowTipConfirm = fnSysPopTip = fnPopTip = fnSysTip = null;
    }
}
