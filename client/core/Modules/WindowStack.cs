/*
 * Keeps the windows under one root, filed by id, with the last child drawn on top. Add files,
 * parents and shows a window and hooks its close event. Closing it by any route then leads through
 * OnCloseWindow to HandlerOnClose, which takes it out and hides or disposes it. Adding, raising
 * and closing all call UpdateDepth, which renumbers the children from the bottom.
 */
using Engine;

namespace Client;

/// <summary>
/// One stack of windows under a root: ids, depth slots by child order (base + step × k + 1, masks one below),
/// and the close handling that takes a window out (hiding a cached one, disposing the others).
/// </summary>
public sealed class WindowStack<T> where T : WindowModule
{
    readonly string idPrefix;
    readonly bool showTopMask;
    public GameObject? pRoot;
    public Dictionary<string, T> winDic = new();
    public List<string> helpList2 = new();
    public uint maxId;
    public string commonBundleKey = "ui/common.kbnd";
    public int windowBaseDepth, windowOffsetDepth;
    public bool autoDepth = true;

    public WindowStack(string idPrefix, int baseDepth, int offsetDepth, bool showTopMask)
    {
        this.idPrefix = idPrefix;
        windowBaseDepth = baseDepth;
        windowOffsetDepth = offsetDepth;
        this.showTopMask = showTopMask;
    }

    /// <summary>
    /// Forgets the windows filed so far without closing them.
    /// </summary>
    public void Init(GameObject root)
    {
        pRoot = root;
        winDic = new Dictionary<string, T>();
        maxId = 1;
    }

    /// <summary>
    /// Counts up before use, so the first id after Init ends in 2, as in Win_2.
    /// </summary>
    public string NewId() => idPrefix + (++maxId);

    public void Add(T window, bool isModel, object? showData)
    {
        // A module's window arrives with its module name as id; one from CreateWin has none and
        // gets a generated one.
        if (string.IsNullOrEmpty(window.winId))
        {
            window.winId = NewId();
            window.GameObject.Name = window.winId;
        }
        winDic[window.winId] = window;
        if (pRoot != null) UITools.SetParent(window.GameObject, pRoot, true);
        // Taken off first, so adding a window that is already open doesn't hook its close event
        // twice.
        window.onClose -= OnCloseWindow;
        window.onClose += OnCloseWindow;
        window.GameObject.SetActive(true);
        // Must come before SetDepthToTop, whose UpdateDepth places the new mask and decides which
        // one shows.
        window.SetModel(isModel);
        SetDepthToTop(window);
        window.TriggerShow(showData);
    }

    public void Remove(string name)
    {
        if (winDic.TryGetValue(name, out var w)) w.TriggerClose();
    }

    public void DisposeWindow(T win)
    {
        // Unhooked first, so the close doesn't reach HandlerOnClose with isDispose false; the
        // direct call below then disposes even a cached window.
        win.onClose -= OnCloseWindow;
        win.TriggerClose();
        HandlerOnClose(win, true);
    }

    public void OnCloseWindow(Module window) => HandlerOnClose(window, false);

    public void HandlerOnClose(Module module, bool isDispose)
    {
        var window = module as T ?? throw new InvalidOperationException("not a " + typeof(T).Name + ": " + module.moduleName);
        winDic.Remove(window.winId);
        window.SetModel(false);
        window.onClose -= OnCloseWindow;
        if (!window.isCache || isDispose)
        {
            if (GameDebug.isEnabled) Log.Info("Dispose window :" + window.winId);
            // Gives back the module's resource locks; for a window with a generated id it does
            // nothing.
            ModuleManager.instance.DelModule(window.winId);
            window.Dispose();
        }
        else window.GameObject.SetActive(false);
        UpdateDepth();
    }

    public void CloseAllWindowWithout(List<string>? nameList)
    {
        // The ids are gathered first because closing a window removes it from winDic, which can't
        // be changed while it is enumerated.
        foreach (var id in winDic.Keys)
            if (nameList == null || !nameList.Contains(id)) helpList2.Add(id);
        // Looked up again because closing one window may already have closed another on the list.
        foreach (var id in helpList2)
            if (winDic.TryGetValue(id, out var w)) w.TriggerClose();
        helpList2.Clear();
    }

    public T? GetWinByName(string name) => winDic.GetValueOrDefault(name);
    public bool ContainsWin(string name) => winDic.ContainsKey(name);

    public void SetDepthToTop(T window)
    {
        window.Transform.SetAsLastSibling();
        UpdateDepth();
    }

    /// <summary>
    /// With autoDepth off a press no longer raises the window, though Add still puts a new one on
    /// top.
    /// </summary>
    public void DepthTop(T window)
    {
        if (autoDepth) SetDepthToTop(window);
    }

    public void UpdateDepth()
    {
        if (pRoot == null) return;
        var t = pRoot.Transform;
        int k = 0;
        GameObject? topMask = null;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.IsAlive) continue;
            var w = child.GameObject.GetComponent<T>();
            // Skipped children use up no slot, so the depths stay evenly spaced; a hidden cached
            // window is still a child and keeps one.
            if (w == null || w.isDispose) continue;
            int slot = windowBaseDepth + windowOffsetDepth * k;
            w.depth = slot + 1;
            if (w.winMask != null)
            {
                var maskPanel = w.winMask.GetComponent<Widgets.UIPanel>();
                if (maskPanel != null) UITools.ChangeUIPanelDepth(maskPanel, slot);
                // Each mask is hidden in turn and the last one found is remembered, so only the
                // top-most modal window's mask can be shown after the loop.
                w.winMask.SetActive(false);
                topMask = w.winMask;
            }
            k++;
        }
        if (showTopMask && topMask != null) topMask.SetActive(true);
    }

    /// <summary>By depth, equal depths by instance id; 0 for the same window or a missing one.</summary>
    public static int CompareFunc(T? a, T? b)
    {
        if (a == null || b == null || ReferenceEquals(a, b)) return 0;
        if (a.depth != b.depth) return a.depth < b.depth ? -1 : 1;
        return a.InstanceId < b.InstanceId ? -1 : 1;
    }

    /// <summary>A window made outside the module manager, not yet in the stack.</summary>
    public T CreateWin(string viewName, Type winType, string? viewUrl, string? luaClass)
    {
        // Null comes back only for an empty URL; a missing template already throws in CreateView.
        var view = ModuleManager.instance.CreateView(viewUrl, viewName)
            ?? throw new InvalidOperationException("viewObj is null \t" + viewUrl + "\t" + viewName);
        var comp = view.GetComponent(winType) as T ?? view.AddComponent(winType) as T
            ?? throw new InvalidOperationException(winType.Name + " is not a " + typeof(T).Name);
        // The script side is attached before the awake runs, in the same order as in
        // ModuleManager.GetModule.
        if (luaClass != null) LuaModuleProxy.Create(luaClass, comp);
        comp.TriggerModuleAwake();
        return comp;
    }
}
