/*
 * Checks two scene features on an engine that the tests step by hand: client-side things built
 * from a config table when a map is entered, and occluders that swap to a see-through material
 * while the trigger is in them. Each test opens a ThingWorld first, builds its objects, then steps
 * the host so that starts and destruction have run before the asserts. The map test puts its own
 * table into the shared ConfigManager.dbCache and removes it in a finally block, since the cache
 * outlives the test.
 */
using System.Numerics;
using Client.Tests.Resources;
using ConfigData;
using Engine;

namespace Client.Tests.Things;

[Collection(EngineCollection.Name)]
public class ClientThingsAndOccluderTests
{
    [Fact]
    public void Map_entry_makes_the_rows_of_the_map_that_are_not_manual_and_clear_removes_them_all()
    {
        using var w = new ThingWorld();
        ClientMapThings Row(int id, int map, bool manual, int isChar) =>
            new ClientMapThings { id = id, mapId = map, model = "mark", manualCreate = manual, isCharacter = isChar, angle = 90 };
        // With mapId 2 only row 1 passes both filters: row 2 is manual and row 3 belongs to map 5.
        var rows = new Dictionary<int, ClientMapThings> { [1] = Row(1, 2, false, 0), [2] = Row(2, 2, true, 0), [3] = Row(3, 5, false, 0) };
        rows[1].pos.AddRange([4f, 0f, 6f]);
        ConfigManager.dbCache[typeof(ClientMapThings)] = rows;
        try
        {
            w.W.Module.mapId = 2;
            var part = new SceneClientThingLogic();
            part.EnterScene();
            var thing = Assert.Single(part.m_queThings);
            Assert.Equal(1, thing.keyId);
            Assert.Equal("mark", thing.GameObject.Name);
            Assert.Same(part.m_goClientNode!.Transform, thing.Transform.Parent);
            Assert.NotNull(thing.m_effect);
            Assert.Equal(90f, thing.curLookAngle, 1);
            part.CreateObj(2);
            // Id 404 has no row and must add nothing, so the count is 2: row 1 from the entry plus
            // row 2, whose manual flag only holds back automatic creation.
            part.CreateObj(404);
            Assert.Equal(2, part.m_queThings.Count);
            part.RemoveObj(2);
            Assert.Single(part.m_queThings);
            var node = part.m_goClientNode!;
            part.Clear();
            w.Host.Step(1 / 30f);
            Assert.Empty(part.m_queThings);
            Assert.False(node.IsAlive);
            Assert.False(thing.IsAlive);

            // No row names map 9, yet entering still makes the parent node.
            w.W.Module.mapId = 9;
            part.EnterScene();
            Assert.Empty(part.m_queThings);
            Assert.NotNull(GameObject.Find("ClientThings"));
            part.Clear();
        }
        finally { ConfigManager.dbCache.Remove(typeof(ClientMapThings)); }
    }

    static (GameObject wall, MeshRenderer r, Material usual) Wall(string name)
    {
        var wall = new GameObject(name);
        var r = wall.AddComponent<MeshRenderer>();
        var usual = new Material(Shader.Error);
        // The alpha of 0.2 differs from the expected 1, so the later colour check shows that the
        // copy keeps the RGB values but gets its own alpha.
        usual.SetColor("_Color", new Color(0.5f, 0.4f, 0.3f, 0.2f));
        r.sharedMaterial = usual;
        wall.AddComponent<SceneTransparentOcclusion>();
        return (wall, r, usual);
    }

    [Fact]
    public void An_entered_occluder_gets_one_see_through_copy_and_its_usual_material_back_on_leaving()
    {
        using var w = new ThingWorld();
        var (wall, r, usual) = Wall("wall");
        // The beam carries the occluder mark but no renderer, and it hangs under the wall, so
        // entering the wall has to cope with it.
        var bare = new GameObject("beam");
        bare.Transform.SetParent(wall.Transform, false);
        bare.AddComponent<SceneTransparentOcclusion>();
        var trigger = new GameObject("Trigger Box").AddComponent<SceneAlphaBuilderTrigger>();
        w.Host.Step(1 / 30f); // the marks find their renderers when they start
        trigger.SetOcclusionsAlpha(wall);
        var alpha = r.sharedMaterial!;
        Assert.NotSame(usual, alpha);
        Assert.Equal(3000, alpha.renderQueue);
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f, 1f), alpha.GetColor("_Color"));
        w.Host.Step(1 / 30f, 3);
        trigger.SetOcclusionsAlpha(wall);
        Assert.Same(alpha, r.sharedMaterial);
        Assert.Single(trigger.m_dicOldMatAlphaMat);
        Assert.Single(trigger.m_dicItemOldMat);
        trigger.ResetOcclusionsMat(wall);
        Assert.Same(usual, r.sharedMaterial);
        // This wall was never entered, so a reset has no stored material for it and must leave the
        // current one in place.
        var (other, r2, usual2) = Wall("other");
        w.Host.Step(1 / 30f);
        trigger.ResetOcclusionsMat(other);
        Assert.Same(usual2, r2.sharedMaterial);
    }
}
