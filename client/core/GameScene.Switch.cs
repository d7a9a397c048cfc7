/*
 * Carries a scene switch from the loaded state, or from a return to the layer below, to its end.
 * SwitchToScene starts the leaving phase, AfterOut removes old scenes and opens the new one, and
 * Finish unlocks, runs the completion callback and announces the change. Positive transition times
 * put a timer, held in delayKey, between the phases; otherwise they follow in one call. The
 * highest key of dicSceneLayer decides which scene is current, so the order of its updates
 * matters.
 */
using Engine;

namespace Client;

public partial class GameScene
{
    /// <summary>
    /// The target needs a row in dicInfo, else the lookup throws. Going from layer 2 to layer 1 is
    /// immediate and skips both transitions; going from 1 to 2, or staying on one layer, waits out
    /// outTime and enterTime.
    /// </summary>
    void SwitchToScene(int sceneId, object? data)
    {
        int cur = GetCurSceneId();
        var info = dicInfo[sceneId];
        bool immediate = cur != -1 && info.layer < dicInfo[cur].layer;
        if (!KeepWindows())
        {
            PopUpCenter.CloseAllWindowWithout(null);
            TopUpCenter.CloseAllWindowWithout(TopUpCenter.notCloseList);
        }
        Facade.SendNotification(NoticeConst.GAMESCENE_BEGIN_EFFECT_OUTSCENE, cur);
        if (cur == -1 || immediate) { AfterOut(sceneId, data, immediate); return; }
        var curInfo = dicInfo[cur];
        foreach (var name in curInfo.moduleList)
            if (ModuleManager.instance.dicModules.TryGetValue(name, out var m)) m.TriggerOutScene(cur, curInfo.outTime);
        ClearDelay();
        // The key is zeroed as the timer fires, so a later ClearDelay does not cancel an id that
        // has already run.
        if (curInfo.outTime > 0) delayKey = Ticks.SetTimeOut(curInfo.outTime, _ => { delayKey = 0; AfterOut(sceneId, data, false); }, null);
        else AfterOut(sceneId, data, false);
    }

    /// <summary>Open windows stay across a switch into or out of a mirror map, unless it leads to role select or login.</summary>
    bool KeepWindows()
    {
        if (MainCityModule.instance == null) return false;
        int leaving = currentMapId?.Invoke() ?? 0;
        bool mirror = MapConfigUtil.GetMapItemCfg(leaving).isMirrorMap || MapConfigUtil.GetMapItemCfg(newMapID).isMirrorMap;
        int target = MapConfigUtil.GetMapItemCfg(newMapID).sceneId;
        return mirror && target != SceneIdConst.ROLE_SELECT_SCENE && target != SceneIdConst.LOGIN_SCENE;
    }

    void AfterOut(int sceneId, object? data, bool immediate)
    {
        // Read before CloseOldScenes, which changes what GetCurSceneId returns; both end notices
        // must name the scene being left.
        int cur = GetCurSceneId();
        CloseOldScenes(sceneId, cur);
        Facade.SendNotification(NoticeConst.GAMESCENE_END_EFFECT_OUTSCENE, cur);
        LuaFacade.SendNotification(NoticeConst.GAMESCENE_END_EFFECT_OUTSCENE, cur);
        EnterNewScene(sceneId, data, immediate);
    }

    /// <summary>
    /// Considers the scenes above the target's layer plus the current one. With scenes on layers 1
    /// and 2, a target on layer 1 removes layer 2, and a new target on layer 2 removes the current
    /// scene. A target on layer 3 removes nothing: the current scene lies lower and stays beneath.
    /// </summary>
    void CloseOldScenes(int sceneId, int cur)
    {
        var info = dicInfo[sceneId];
        // ToList takes a copy, because the loop below removes entries from dicSceneLayer.
        var olds = dicSceneLayer.Where(p => p.Key > info.layer).Select(p => p.Value).ToList();
        if (!olds.Contains(cur)) olds.Add(cur);
        foreach (var old in olds)
        {
            if (old == -1) continue;
            ShowLayer(info.layer);
            var oldInfo = dicInfo[old];
            if (oldInfo.layer < info.layer) continue;
            dicSceneLayer.Remove(oldInfo.layer);
            // Modules that the new scene also lists stay open instead of being disposed and
            // reopened.
            foreach (var name in oldInfo.moduleList)
                if (!info.moduleList.Contains(name)) Facade.SendNotification(NoticeConst.DISPOSE_MODULE, name);
        }
    }

    void EnterNewScene(int s, object? data, bool immediate)
    {
        var info = dicInfo[s];
        // Recorded before the modules open, so a handler that asks GetCurSceneId already gets the
        // new scene.
        dicSceneLayer[info.layer] = s;
        foreach (var name in info.moduleList)
            Facade.SendNotification(NoticeConst.HANDLE_MODULE,
                new ModuleParams(name, ModuleParams.act_Open, name == info.mainModule ? data : null, false));
        Facade.SendNotification(NoticeConst.GAMESCENE_BEGIN_EFFECT_ENTERSCENE, s);
        if (!immediate)
            foreach (var name in info.moduleList)
                if (ModuleManager.instance.HasModule(name)) ModuleManager.instance.GetModule(name).TriggerEnterScene(s, info.enterTime);
        ClearDelay();
        if (info.enterTime == 0 || immediate) Finish();
        else delayKey = Ticks.SetTimeOut(info.enterTime, _ => { delayKey = 0; Finish(); }, null);
    }

    void Finish()
    {
        isLock = false;
        int cur = GetCurSceneId();
        Facade.SendNotification(NoticeConst.GAMESCENE_END_EFFECT_ENTERSCENE, cur);
        var done = fnSwitchSceneDone;
        // Cleared before the call, so a callback that starts another switch can store its own
        // completion without losing it.
        fnSwitchSceneDone = null;
        // With a callback, _isBusy stays set here and clearing it is left to the callback's side.
        if (done != null) done(); else _isBusy = false;
        Facade.SendNotification(NoticeConst.SCENE_CHANGE, cur);
        LuaFacade.SendNotification(NoticeConst.SCENE_CHANGE, cur);
    }

    /// <summary>Returns to the scene on the layer below the current one.</summary>
    public void CloseCurrentScene(Action? fnDone)
    {
        if (isLock) return;
        fnSwitchSceneDone = fnDone;
        paramData = null;
        int cur = GetCurSceneId();
        int layer = cur == -1 ? 0 : dicInfo[cur].layer;
        // The layer directly below must be occupied: from layer 2 only layer 1 will do. Without
        // any scene, layer 0 leads to a lookup of -1, which throws.
        if (!dicSceneLayer.TryGetValue(layer - 1, out var lower))
            throw new InvalidOperationException("不能关闭唯一的场景 curSceneId:\t" + cur + "\tlayer:" + layer);
        isLock = true;
        newSceneId = lower;
        SwitchToScene(lower, null);
    }
}
