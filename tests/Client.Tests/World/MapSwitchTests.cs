/*
 * Checks map switches started by a notification and two touch messages sent to the server. Each
 * test builds a MapWorld, registers the city module group, enters a map and steps frames until the
 * order has taken effect. The Lua side steers the switch through its SwitchType table and records
 * what it was asked in Asked, so the tests set the one and read the other.
 */
using ConfigData;
using Engine;
using Mode = Client.MainCityModuleCommand.SwitchMode;

namespace Client.Tests.World;

public class MapSwitchTests
{
    /// <summary>The map's scene layer (10) is already the current one: a switch completes at once.</summary>
    static void OnSceneTen()
    {
        GameScene.instance.dicInfo[10] = new GameSceneInfo { id = 10, mainModule = ModuleName.MainCityModule };
        GameScene.instance.dicInfo[998] = new GameSceneInfo { id = 998 };
        GameScene.instance.dicSceneLayer[0] = 10;
    }

    static void Order(uint mapId) => AppFacade.instance!.SendNotification(NoticeConst.SERVER_CHANGE_MAP_TO_MAP_ID, mapId);

    /// <summary>
    /// Target 3 differs from the current map 1, so types 0 and 7 load normally, 1 loads its own
    /// way, and 2 and 3 stay in the scene. Target 1 is the map already entered, so even type 0 ends
    /// as InPlace.
    /// </summary>
    [Theory]
    [InlineData(0, 3u, Mode.NormalLoading, "Plaza")]
    [InlineData(7, 3u, Mode.NormalLoading, "Plaza")]
    [InlineData(1, 3u, Mode.CustomLoading, "Plaza")]
    [InlineData(2, 3u, Mode.InPlaceRipple, "Yard")]
    [InlineData(3, 3u, Mode.InPlace, "Yard")]
    [InlineData(0, 1u, Mode.InPlace, "Yard")]
    [InlineData(2, 1u, Mode.InPlaceRipple, "Yard")]
    public void The_scripts_switch_type_chooses_how_the_map_is_reached(int type, uint target, Mode mode, string scene)
    {
        using var w = new MapWorld();
        new MainCityModuleGroup().Init();
        OnSceneTen();
        w.Enter(1);
        w.Run($"SwitchType = {{ {type}, 0 }}");
        // Entering map 1 may leave notifications behind; the checks on names below must see only
        // those of the switch.
        w.Got.All.Clear();
        // Completion is seen as one more "hero 10001" line than before the order, since entry may
        // already have written some.
        int ends = w.Fx.Lines.Count(l => l.StartsWith("hero 10001"));

        Order(target);
        Assert.True(w.StepUntil(() => w.Fx.Lines.Count(l => l.StartsWith("hero 10001")) > ends));

        Assert.Equal(mode, MainCityModuleCommand.lastSwitchMode);
        Assert.Equal(scene, w.ActiveScene);
        Assert.Equal((int)target, w.Module.mapId);
        Assert.Equal(target, GameDataManager.Inst.playerBaseData.mapId);
        Assert.Equal("1>" + target, w.Eval("Asked[1]"));
        bool loads = mode is Mode.NormalLoading or Mode.CustomLoading;
        Assert.Equal(loads, w.Module.isRealLoaded);
        // only a normal load goes through "MAIN_CITY_LOADMAP" and the system loading screen
        Assert.Equal(mode == Mode.NormalLoading, w.Got.Names().Contains(NoticeConst.MAIN_CITY_LOADMAP));
        Assert.Equal(mode == Mode.NormalLoading, w.Got.Names().Contains(NoticeConst.SHOW_LOADING_UI_FOR_LOAD_SCENE));
        Assert.False(GameScene.instance.isBusy);
        Assert.False(MainCityModule.GetHero()!.stateControl.GetState(EnumState.State_ContControl));
    }

    [Fact]
    public void Leaving_the_role_select_scene_never_asks_the_scripts()
    {
        using var w = new MapWorld();
        new MainCityModuleGroup().Init();
        OnSceneTen();
        w.Enter(7);
        // Type 3 would give InPlace if it were consulted; the normal loading and the empty
        // Asked[1] show that it was not.
        w.Run("SwitchType = { 3, 0 }");
        Order(3);
        Assert.True(w.StepUntil(() => w.Module.mapId == 3 && !GameScene.instance.isBusy));
        Assert.Equal(Mode.NormalLoading, MainCityModuleCommand.lastSwitchMode);
        Assert.Null(w.Eval("Asked[1]"));
    }

    [Theory]
    [InlineData("CS_TRAP_CLIENT_BE_TRIGGER", 2030)]
    [InlineData("SCENE_MONSTER_TRANSFORMER_WANNA_ACTIVE", 2029)]
    public void Touch_notifications_send_their_message(string name, int msgId)
    {
        using var w = new MapWorld();
        new MainCityModuleGroup().Init();
        var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
        net.cacheSendQueue.Clear();
        AppFacade.instance!.SendNotification(name, 77u);
        // The frame starts with the message id in two bytes, and the body is decoded from byte 10.
        var frame = Assert.Single(net.cacheSendQueue).ToArray();
        Assert.Equal(msgId, BitConverter.ToUInt16(frame, 0));
        Assert.Equal(77u, Protocol.ProtoCodec.Decode<map.TouchPowderBarrel>(frame.AsMemory(10)).objID);
    }
}
