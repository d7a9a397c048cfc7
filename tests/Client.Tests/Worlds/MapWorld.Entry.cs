/*
 * Extends the map world with the map module group and plays the server's part by feeding encoded
 * messages straight into the client's dispatcher. WithMapGroup prepares the world, Role and
 * SelfEnter build messages, and EnterBySelfEnter delivers one and steps frames until the entry
 * ends.
 */
using ConfigData;

namespace Client.Tests.Worlds;

/// <summary>The map world with the map group, and the server's messages into it: characters, the entry, any frame.</summary>
public sealed partial class MapWorld
{
    /// <summary>
    /// Needs the base scripts to have run, since it adds to existing rows. The entrance is on map 1
    /// alone, while maps 1 and 2 share one jump table, so a change through either shows in both.
    /// </summary>
    const string Points = """
        DB.map[1].entrance = { { id = 1, entrancePos = { 5, 0, 5 }, heroTempId = 1, linkMapId = 3 } }
        DB.map[1].jump = { [1] = { pos = { 8, 0, 8 }, radius = 1, heroTempId = 1, path = { { linkPos = { 12, 0, 12 }, speed = 10, actionId = 1 } } } }
        DB.map[2].jump = DB.map[1].jump
        """;

    /// <summary>A world with the map group (handlers and command) on scene layer 10, and entrances and jump points on maps 1 and 2.</summary>
    internal static MapWorld WithMapGroup()
    {
        var w = new MapWorld();
        w.Run(Points);
        ((Dictionary<int, herotemplate>)ConfigManager.dbCache[typeof(herotemplate)])[14] = new herotemplate { id = 14, modelH = 1.8f, Scale = 1, radius = 0.5f };
        new MainCityModuleGroup().Init();
        // Id 10 matches the sceneId of most map rows; map 7 uses 998, which gets no entry here.
        GameScene.instance.dicInfo[10] = new GameSceneInfo { id = 10, mainModule = ModuleName.MainCityModule };
        GameScene.instance.dicSceneLayer[0] = 10;
        // Clears whatever the module was running, then starts the character-creation coroutine
        // from the proxy.
        w.Module.StopAllCoroutines();
        w.Module.StartCoroutine(Proxy.UpdateCreateCharacter());
        return w;
    }

    static MainCityModuleProxy Proxy => AppFacade.instance!.GetProxy<MainCityModuleProxy>(MainCityModuleProxy.NAME)!;

    /// <summary>
    /// No socket is involved: the message is encoded, framed with its id and dispatched within this
    /// call.
    /// </summary>
    internal static void Receive(ushort id, object msg) =>
        GameNetWork.GetInstance(GameNetWork.NormalKey).OnNetEventDispatcher(Tools.GameFrame.Build(id, Protocol.ProtoCodec.Encode(msg)));

    internal static role.ThinRole Role(uint id, float x, float y, uint type = 3) => new()
    {
        id = id, objectType = type, typeID = 501, pos = new role.Position { x = x, y = y }, hp = 10, maxHp = 10, name = [],
    };

    internal static map.SelfEnter SelfEnter(uint mapId, params role.ThinRole[] players)
    {
        var m = new map.SelfEnter { pos = new role.Position { x = 12, y = 12 }, mapID = mapId, lineNO = 1, hp = 100, synCount = 3, mapGID = mapId };
        m.players.AddRange(players);
        return m;
    }

    internal static void EnterBySelfEnter(MapWorld w, uint mapId, params role.ThinRole[] players)
    {
        // Counted before the message goes out, so an earlier entry cannot satisfy the wait.
        int ends = w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count;
        Receive(NetConst.MSG_GC_MAP_SELF_ENTER, SelfEnter(mapId, players));
        Assert.True(w.StepUntil(() => w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count > ends), "no entry into " + mapId);
    }
}
