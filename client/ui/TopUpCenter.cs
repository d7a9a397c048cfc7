/*
 * Gives static access to one WindowStack of top windows and adds rules for hiding, creating and
 * resetting them. The forwarding members read and write the stack itself, so a change made through
 * either route is seen by both. Init passes the root on and fills dicIgnoreHide, which
 * HideSomeTopWindow needs in order to spare the listed windows. Reset puts the state back to its
 * start values, after which Init has to run again.
 */
using Engine;
using Scripting;

namespace Client;

/// <summary>
/// The top-window stack under "UITopView": window k from the bottom gets depth 4400 + 50 × k + 1; top
/// windows show no mask. A scene switch leaves the windows of <see cref="notCloseList"/> open.
/// </summary>
public static class TopUpCenter
{
    public static readonly WindowStack<UITopWindow> stack = new("TopWin_", 4400, 50, false);

    public static List<string> notCloseList = new() { "SystemTip" };
    /// <summary>
    /// HideSomeTopWindow tests for the key alone, so an entry with the value false still keeps its
    /// window visible.
    /// </summary>
    public static Dictionary<string, bool> dicIgnoreHide = new();

    static readonly string[] ignoreHide =
    {
        "SystemTip", "SystemPopTip", "SystemGotTip", "TipRegular", "TipConfirmUI", "TaskDialogUI", "NpcEntranceUI",
        "AdventureManualDialogUI", "LoginReConnectUI",
    };

    public static GameObject? pRoot => stack.pRoot;
    public static Dictionary<string, UITopWindow> winDic => stack.winDic;
    public static List<string> helpList2 => stack.helpList2;
    public static uint maxId { get => stack.maxId; set => stack.maxId = value; }
    public static string commonBundleKey { get => stack.commonBundleKey; set => stack.commonBundleKey = value; }
    public static int windowBaseDepth { get => stack.windowBaseDepth; set => stack.windowBaseDepth = value; }
    public static int windowOffsetDepth { get => stack.windowOffsetDepth; set => stack.windowOffsetDepth = value; }
    public static bool autoDepth { get => stack.autoDepth; set => stack.autoDepth = value; }

    public static void Init(GameObject root)
    {
        stack.Init(root);
        // Assigned through the indexer because Add would throw on a second Init, when the names
        // are already there.
        foreach (var n in ignoreHide) dicIgnoreHide[n] = true;
    }

    public static string NewId() => stack.NewId();
    public static int CompareFunc(UITopWindow? a, UITopWindow? b) => WindowStack<UITopWindow>.CompareFunc(a, b);
    public static void DepthTopForTopWindow(UITopWindow window) => stack.DepthTop(window);
    public static void SetDepthToTop(UITopWindow window) => stack.SetDepthToTop(window);
    public static void UpdateDepth() => stack.UpdateDepth();
    public static void AddTopUp(UITopWindow window, bool isModel, object? showData) => stack.Add(window, isModel, showData);
    public static void RemoveTopUp(string name) => stack.Remove(name);
    public static void DisposeWindow(UITopWindow window) => stack.DisposeWindow(window);
    public static void CloseAllWindowWithout(List<string>? nameList) => stack.CloseAllWindowWithout(nameList);
    public static UITopWindow? GetWinByName(string name) => stack.GetWinByName(name);
    public static bool ContainsWin(string name) => stack.ContainsWin(name);

    public static void Lua_CloseAllWindowWithout(LuaTable? nameTable)
    {
        // ToList copies the names while the table is still usable. A null table passes on a null
        // list, and a null entry becomes an empty string.
        var names = nameTable?.Sequence().Select(o => o?.ToString() ?? "").ToList();
        CloseAllWindowWithout(names);
        // The method takes over the table, so the caller must not use it afterwards.
        nameTable?.Dispose();
    }

    /// <summary>
    /// The last argument is null because no Lua class backs this window. Without a viewUrl, the
    /// value of commonBundleKey at the time of the call is used.
    /// </summary>
    public static UITopWindow CreateCustomWin(string viewName, Type winType, string? viewUrl = null) =>
        stack.CreateWin(viewName, winType, viewUrl ?? commonBundleKey, null);

    public static UITopWindow CreateLuaWindow(string luaClass, string viewName, string viewUrl) =>
        stack.CreateWin(viewName, typeof(UITopWindow), viewUrl, luaClass);

    public static UITopWindow CreateLuaWindow(string luaClass, string viewName, string viewUrl, Type winType) =>
        stack.CreateWin(viewName, winType, viewUrl, luaClass);

    /// <summary>Moves every window not in <see cref="dicIgnoreHide"/> to the hidden layer 31.</summary>
    public static void HideSomeTopWindow()
    {
        // Keys of winDic are compared with those of dicIgnoreHide, so an exception must be entered
        // under the window's key in the stack. The windows change layer but stay in winDic.
        foreach (var (id, w) in winDic)
            if (!dicIgnoreHide.ContainsKey(id)) UITools.SetAllLayer(w.Transform, GameLayer.HIDE);
    }

    public static void Reset()
    {
        stack.pRoot = null;
        // The map is replaced without a call to DisposeWindow for the windows it held.
        stack.winDic = new();
        stack.maxId = 0;
        // This and the offset below repeat the numbers in the constructor call of stack; change
        // them together.
        stack.windowBaseDepth = 4400;
        stack.windowOffsetDepth = 50;
        stack.autoDepth = true;
        notCloseList = new() { "SystemTip" };
        // Stays empty until Init fills it again; until then HideSomeTopWindow makes no exceptions.
        dicIgnoreHide = new();
    }
}
