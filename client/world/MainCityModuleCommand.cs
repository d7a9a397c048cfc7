/*
 * Turns notifications into map switches, server requests and small scene updates. Execute fetches
 * the proxy, then picks a case by name. A map order goes to StartEnterMap, which asks a script
 * function for a switch type and delay, chooses one of four modes and hands GameScene a callback
 * that does the actual switch. In-place modes reuse the live module through SwitchInPlace, while
 * loading modes make the module load the map. Switch state shared with other code lives in the
 * static properties, backed by the current client run.
 */
using Engine;
using Facade;
using Scripting;

namespace Client;

/// <summary>
/// The map command: decides how a map order is carried out (a full load behind the loading screen, a load
/// behind the scripts' own screen, or a switch in place) and turns a few scene notifications into requests.
/// </summary>
public class MainCityModuleCommand : SimpleCommand
{
    public const string LoadingUIFuncTypePort = "LuaPort_GetLoadingUIFuncType";

    /// <summary>The next map entry counts as the first after login.</summary>
    public static bool isFirstEnterMap { get => ClientRun.Current.map.isFirstEnterMap; set => ClientRun.Current.map.isFirstEnterMap = value; }
    /// <summary>
    /// Name of the script function AskSwitchType looks up; being an instance field, it can differ
    /// from the constant for one command object.
    /// </summary>
    public string LuaPort_GetLoadingUIFuncType = LoadingUIFuncTypePort;

    /// <summary>How the last switch was carried out (for the log and the tests).</summary>
    public enum SwitchMode { InPlace, InPlaceRipple, CustomLoading, NormalLoading }
    /// <summary>
    /// Set when the mode is chosen, before GameScene receives the callback, so it shows the
    /// decision and not a finished switch.
    /// </summary>
    public static SwitchMode lastSwitchMode { get => ClientRun.Current.map.lastSwitchMode; set => ClientRun.Current.map.lastSwitchMode = value; }

    static AppFacade App => AppFacade.instance!;
    MainCityModuleProxy? Proxy;

    public override void Execute(INotification n)
    {
        // Looked up again on each run and possibly null, which is why the cases call it with a
        // null check.
        Proxy = App.GetProxy<MainCityModuleProxy>(MainCityModuleProxy.NAME);
        switch (n.Name)
        {
            case NoticeConst.SERVER_CHANGE_MAP_TO_MAP_ID:
                if (n.Body == null) return;
                uint mapId = Convert.ToUInt32(n.Body);
                // Stored before the switch starts, so code reached from StartEnterMap already
                // reads the new map id.
                GameDataManager.Inst.playerBaseData.mapId = mapId;
                StartEnterMap((int)mapId);
                // Cleared only after StartEnterMap returns, so anything that call runs directly
                // still sees the first-entry value.
                isFirstEnterMap = false;
                break;
            case NoticeConst.CS_SCENE_PLAYER_MOVE:
                // the request is pooled: it is encoded before this returns
                if (n.Body is map.MoveReq req)
                {
                    req.moveStatus = 0;
                    Proxy?.Req_PlayerMove(req);
                }
                break;
            case NoticeConst.CS_PLAYER_STOP_MOVE:
                Proxy?.Req_PlayerStopMove();
                break;
            case NoticeConst.AUTO_FIGHT_STATE_CHANGE:
                if (n.Body is bool auto) Proxy?.ReqClientFight(auto);
                break;
            case NoticeConst.SCENE_ENTERMAP_END:
                // MainCityModule.EnterScene sends its map id as the body; an id of zero or below
                // means no map and is not reported to the proxy.
                if (n.Body == null || Convert.ToInt32(n.Body) <= 0) return;
                Log.Info("map entered: " + Convert.ToInt32(n.Body));
                Proxy?.OnEnterMap();
                // A hero that enters with no hit points keeps the grey screen that its death
                // switched on.
                if (MainCityModule.GetHero() is { characterInfo.hp: > 0 }) MainCityModule.SetGreyScreen(false);
                break;
            case "PLAYER_MAIN_EXP_CHANGE_TO_SCENE":
                if (n.Body != null && !GameScene.instance.isBusy && MainCityModule.GetHero() != null)
                    DamageTipsManager.ins.ShowExpNumber(Convert.ToInt64(n.Body));
                break;
            case "SELF_COLLECT_ITEM_STATE_CHANGE":
                if (n.Body is LuaTable collect)
                    MainCityModule.instance?.Handle_SCENE_PLAYER_COLLECT_STATE_CHANGE(GameDataManager.Inst.playerBaseData.userId, ScriptConfig.ToInt(collect[1]), 0);
                break;
            case "SKILL_MODULE_SINGLE_SKILL_CHANGE":
                if (n.Body is LuaTable change) SingleSkillChange(change);
                break;
            case "CS_TRAP_CLIENT_BE_TRIGGER":
                SendTouch(NetConst.MSG_CG_MAP_TOUCH_POWDER_BARREL, n.Body);
                break;
            case "SCENE_MONSTER_TRANSFORMER_WANNA_ACTIVE":
                SendTouch(NetConst.MSG_CG_MAP_TOUCH_TRANSFORMER, n.Body);
                break;
        }
    }

    /// <summary>A skill placed on a button updates that button while the controls show; one off the bar refreshes its data.</summary>
    void SingleSkillChange(LuaTable body)
    {
        int skillId = ScriptConfig.ToInt(body["skillID"]), index = ScriptConfig.ToInt(body["skillBtnIndex"]);
        // Index above 0 is a button and below 0 is off the bar; for example 3 updates a button, -1
        // refreshes the skill's data, and 0 does nothing.
        if (index > 0)
        {
            if (ModuleManager.instance.dicModules.TryGetValue(ControlUI.MODULE_NAME, out var m) && m is { IsAlive: true } && m.GameObject.ActiveInHierarchy)
                App.SendNotification(NoticeConst.SKILL_MODULE_SKILL_CHANG_TO_UPDATE_SKILL_BTN, body);
        }
        else if (index < 0 && GameDataManager.Inst.playerSkillData.GetSkillItem(skillId) is { } item)
        {
            item.UpdateSkillItemData();
            App.SendNotification(NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL);
        }
    }

    static void SendTouch(ushort msgId, object? body)
    {
        if (body == null) return;
        // Barrels and transformers share this body, so only the message id tells the two requests
        // apart.
        var msg = new map.TouchPowderBarrel { objID = Convert.ToUInt32(body) };
        GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(msgId, msg, true);
    }

    /// <summary>The switch decision for a map order.</summary>
    public void StartEnterMap(int newMapId)
    {
        var newRow = MapConfigUtil.GetMapItemCfg(newMapId);
        // A map row without a positive scene id falls back to the main city scene.
        int sceneId = newRow.sceneId > 0 ? newRow.sceneId : SceneIdConst.MainCity;
        var module = MainCityModule.instance;
        int curMapId = module != null && module.IsAlive ? module.mapId : 0;
        // With no current map the old id takes the new one's value, so the row lookup and the
        // script notices still get a usable id. Entering map 5 first gives curMapId 0 and oldMapId
        // 5, and the curMapId test below keeps that from counting as a same-map switch.
        int oldMapId = curMapId != 0 ? curMapId : newMapId;
        int type = 0;
        float delay = 0;
        // The script is asked only when a live module exists and the player is not leaving role
        // selection; otherwise type stays 0, which leads to normal loading.
        if (module != null && module.IsAlive && MapConfigUtil.GetMapItemCfg(oldMapId).sceneId != SceneIdConst.ROLE_SELECT_SCENE)
            (type, delay) = AskSwitchType(curMapId, newMapId);
        Action done;
        // The order of these tests matters: going from map 7 to 7 with type 1 is done in place,
        // while 7 to 8 with type 1 uses the scripts' own screen. Type 2 keeps its ripple even on
        // the same map, and type 3 is in place for any map.
        if ((curMapId != 0 && type != 2 && oldMapId == newMapId) || type == 3)
        {
            lastSwitchMode = SwitchMode.InPlace;
            done = () => SwitchInPlace(newMapId, true);
        }
        else if (type == 2)
        {
            lastSwitchMode = SwitchMode.InPlaceRipple;
            ImageEffectManager.instance?.PlayScreenRipple(2);
            GameVars.IsOpenMainCamera(true);
            // Passing false keeps the camera on the hero through the switch; the plain in-place
            // mode drops the follow target.
            done = () => SwitchInPlace(newMapId, false);
        }
        else if (type == 1)
        {
            lastSwitchMode = SwitchMode.CustomLoading;
            // Both script notices carry this same pair, old map first, so the closing notice
            // matches the opening one.
            var pair = new object[] { oldMapId, (uint)newMapId };
            LuaFacade.SendNotification("CUSTOM_PREPARE_OPEN_ENTER_SCENE", pair);
            done = () =>
            {
                LuaFacade.SendNotification("CUSTOM_FINISH_OPEN_ENTER_SCENE", pair);
                MainCityModule.instance?.LoadMap(newMapId);
            };
        }
        else
        {
            lastSwitchMode = SwitchMode.NormalLoading;
            // The module picks this notice up in HandleNotification and starts the load there.
            done = () => App.SendNotification(NoticeConst.MAIN_CITY_LOADMAP, (uint)newMapId);
        }
        Log.Info($"map switch {curMapId} -> {newMapId}: {lastSwitchMode} (type {type}, delay {delay})");
        // Only preparation such as the ripple or the opening notice has run by now; the map change
        // itself waits in the callback.
        GameScene.instance.EnterScene(sceneId, newMapId, null, delay, done);
    }

    static void SwitchInPlace(int newMapId, bool clearCameraTarget)
    {
        var m = MainCityModule.instance;
        if (m == null) return;
        // Clearing must come first, while the module still holds the old map's things; the hero is
        // kept. EnterMirrorMap then sets the new map, and LoadMapDone(true) reports it as a mirror
        // map, which reaches LoadSceneDone as false.
        m.ClearMap_NoCleanScene(true, clearCameraTarget);
        m.EnterMirrorMap(newMapId);
        m.LoadMapDone(true);
        MainCityModule.GetHero()?.stateControl.SetState(EnumState.State_ContControl, false);
    }

    (int type, float delay) AskSwitchType(int curMapId, int newMapId)
    {
        var fn = LuaPort.GetPoolLuaFun(LuaPort_GetLoadingUIFuncType);
        // A missing function, an empty result or a first value that is not a table all give type 0
        // with no delay.
        if (fn == null) return (0, 0);
        var r = fn.Invoke(curMapId, newMapId);
        if (r.Length == 0 || r[0] is not LuaTable t) return (0, 0);
        // Both values are read before the table is released at the end of the using block.
        using (t)
            return (ScriptConfig.ToInt(t[1]), ScriptConfig.ToFloat(t[2]));
    }
}
