/*
 * Places the decoration objects that the config table lists for the current map. EnterScene
 * creates the rows not marked manualCreate; CreateObj adds a row by id and checks neither map nor
 * mark. Both go through Create, which hangs the thing under one shared root node and records it in
 * m_queThings, the list that RemoveObj and Clear work from.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>The map's client-only decorations from "ClientMapThings": made on map entry, gone on map clear; never in the registry.</summary>
public class SceneClientThingLogic : SceneLogicPart
{
    public GameObject? m_goClientNode;
    public readonly List<ClientThingCharacter> m_queThings = new();

    public override void EnterScene()
    {
        m_goClientNode = new GameObject("ClientThings");
        EngineObject.DontDestroyOnLoad(m_goClientNode);
        var rows = ConfigManager.GetConfigData_Dic<ClientMapThings>();
        if (rows == null) return;
        int mapId = MainCityModule.GetCurrentMapId();
        foreach (var row in rows.Values)
            if (row.mapId == mapId && !row.manualCreate) Create(row);
    }

    public void CreateObj(int id)
    {
        if (ConfigManager.GetConfigData_ItemById<ClientMapThings>(id) is { } row) Create(row);
    }

    public void RemoveObj(int id)
    {
        // Works on a copy because the loop shortens the list. Two CreateObj calls with one id make
        // two things, and both go here.
        foreach (var t in m_queThings.Where(t => t.keyId == id).ToList())
        {
            m_queThings.Remove(t);
            Remove(t);
        }
    }

    void Create(ClientMapThings row)
    {
        // Clear drops the root node, so a later CreateObj has to build it again.
        if (m_goClientNode == null || !m_goClientNode.IsAlive)
        {
            m_goClientNode = new GameObject("ClientThings");
            EngineObject.DontDestroyOnLoad(m_goClientNode);
        }
        var go = new GameObject(row.model);
        var thing = go.AddComponent<ClientThingCharacter>();
        go.Transform.SetParent(m_goClientNode.Transform, false);
        thing.Init();
        thing.Create(row.isCharacter == 1, row.model, null);
        // Index 1 is not read, and a short list counts as 0: [12, 3] gives x 12 and z 0.
        float x = row.pos.Count > 0 ? row.pos[0] : 0, z = row.pos.Count > 2 ? row.pos[2] : 0;
        thing.SetPosition(x, z);
        thing.LookAtEuler(new Vector3(0, row.angle, 0));
        thing.keyId = row.id;
        m_queThings.Add(thing);
    }

    static void Remove(ClientThingCharacter t)
    {
        if (t == null || !t.IsAlive) return;
        t.OnRemoveFromScene();
        EngineObject.Destroy(t.GameObject);
    }

    public override void Clear()
    {
        while (m_queThings.Count > 0)
        {
            // The entry leaves the list before its teardown, so the loop also gets past things
            // that are already dead.
            var t = m_queThings[0];
            m_queThings.RemoveAt(0);
            Remove(t);
        }
        if (m_goClientNode != null) EngineObject.Destroy(m_goClientNode);
        m_goClientNode = null;
    }
}
