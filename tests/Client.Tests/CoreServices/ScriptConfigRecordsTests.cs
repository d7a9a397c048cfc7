/*
 * Puts sample rows into a real Lua state and checks the native records that the aoe, buff,
 * collectItem, npc and map utilities build from them. A utility asks ScriptConfig.source for a
 * table name and an id, the source looks up db[table][id], and the utility converts the Lua values
 * into typed fields. The assertions depend on the literal rows in Tables, so a changed row needs
 * changed expectations. Records are cached once built, and the source has to be in place before
 * the first lookup.
 */
using System.Numerics;
using Scripting;

namespace Client.Tests.CoreServices;

/// <summary>The native records of the scripts' "aoe", "buff", "collectItem", "map" and "npc" rows, over real Lua tables.</summary>
public sealed class ScriptConfigRecordsTests : IDisposable
{
    readonly ClientFixture fx = new();
    readonly LuaState lua = new();
    readonly TableSource source;

    /// <summary>Rows from the global table "db" (db[table][id]), counting the reads.</summary>
    sealed class TableSource(LuaState lua) : IScriptConfigSource
    {
        /// <summary>
        /// Shows whether a lookup reached the source or was answered from a cache.
        /// </summary>
        public int reads;

        /// <summary>
        /// An unknown table, an unknown id and a row that is not a table all end as null, through
        /// the null-conditional index and the cast with "as".
        /// </summary>
        public LuaTable? GetDBTableSingleConfig(string dbName, int configId)
        {
            reads++;
            return lua.GetTable("db." + dbName)?[configId] as LuaTable;
        }

        /// <summary>
        /// Counts as one read as well, and gives null for a missing row instead of throwing.
        /// </summary>
        public object? GetDBTableSingleConfigValue(string dbName, int configId, string key)
        {
            reads++;
            return (lua.GetTable("db." + dbName)?[configId] as LuaTable)?[key];
        }
    }

    /// <summary>
    /// The rows mix forms on purpose of the checks below: objCount as a list or a plain number, ids
    /// as numbers or numeric strings, jump keys as 7, "8" and bad, and positions with two, three or
    /// unusable entries.
    /// </summary>
    const string Tables = """
        db = {
          aoe = {
            [1] = { width = 2.5, height = 4, radius = 3, shapeGuide = 1, effectId = 10.5, removeEffectId = 11.5, objCount = { 2, 5 }, rayCount = 3, delayTime = 0.25 },
            [2] = { objCount = { 7, 3 } },
            [3] = { objCount = 9, shapeGuide = false },
          },
          buff = {
            [105000123] = { name = "嘲讽", buffType = 2, addEffectIds = { 1, 2.5 }, removeEffectIds = {}, isNeedEndTimeControl = true },
            [3042001] = { name = "bleed", buffType = 7 },
          },
          collectItem = { [5] = { mapID = 1001, npcID = 2001, desc = "herb", mapEffect = 12 } },
          npc = { [2001] = { name = "Elder", resID = 2001 } },
          map = {
            [1001] = {
              mapRes = "Map/Sample", miniMapRes = "mini", sceneId = 0, isMirrorMap = 0, noPet = 1, autoFightArea = 64, mapBGMusic = "bgm",
              entrance = {
                { id = "1", heroTempId = "3", linkMapId = 2000001, linkAngle = "90", entranceAngle = 45.5, entranceRadius = 2,
                  linkMapPos = { 1, 2, 3 }, entrancePos = { 5, 6 } },
                { id = 2, entrancePos = { "x", 1, 2 } },
              },
              jump = {
                [7] = { pos = { 10, 0, 10 }, radius = 2, angle = 30, heroTempId = 4, noAction = true,
                        path = { { linkPos = { 11, 1, 11 }, speed = 5, actionId = 2 }, { linkPos = { 14, 0, 12 }, speed = 6 } } },
                ["8"] = { pos = { 0, 0, 20 }, radius = 1 },
                bad = { pos = { 0, 0, 0 }, radius = 100 },
              },
            },
            [2999999] = { sceneId = 16 },
          },
        }
        """;

    public ScriptConfigRecordsTests()
    {
        // The rows must exist before the first lookup; as each test has its own Lua state, a test
        // may add globals without affecting another.
        lua.DoString(Tables);
        source = new TableSource(lua);
        ScriptConfig.source = source;
    }

    public void Dispose()
    {
        lua.Dispose();
        fx.Dispose();
    }

    [Fact]
    public void Aoe_rows_convert_and_cache_and_a_missing_row_is_asked_again()
    {
        var a = AoeConfigUtil.GetAoeItemCfg(1)!;
        Assert.Equal((2.5f, 4f, 3f, true), (a.width, a.height, a.radius, a.shapeGuide));
        Assert.Equal((10, 12), (a.effectId, a.removeEffectId)); // halves to even
        // The attack count is the larger entry of objCount, wherever it stands: { 2, 5 } gives 5
        // and { 7, 3 } gives 7. The plain number 9 is not a list, so row 3 falls back to 1.
        Assert.Equal((5, 3, 0.25f), (a.attackCount, a.rayCount, a.delayTime));
        Assert.Equal(7, AoeConfigUtil.GetAoeItemCfg(2)!.attackCount);
        Assert.Equal(1, AoeConfigUtil.GetAoeItemCfg(3)!.attackCount);
        // A row that was found is converted once, and later calls return the same instance.
        Assert.Same(a, AoeConfigUtil.GetAoeItemCfg(1));

        int before = source.reads;
        Assert.Null(AoeConfigUtil.GetAoeItemCfg(99));
        Assert.Null(AoeConfigUtil.GetAoeItemCfg(99));
        // Two failed lookups cost two reads, so a miss is not remembered and a row added later can
        // still be found.
        Assert.Equal(before + 2, source.reads);

        // Constructing the record directly for an unknown id does not fail: it keeps the id, an
        // attack count of 1 and zero sizes.
        var orphan = new AoeItemData(99);
        Assert.Equal((99, 1, 0f), (orphan.id, orphan.attackCount, orphan.width));
    }

    [Fact]
    public void Buff_records_derive_their_type_and_lists()
    {
        var b = BuffConfigUtil.GetBuffData(105000123);
        Assert.Equal(BuffType.Chao_Feng, b.type);
        Assert.Equal("嘲讽", b.name);
        Assert.Equal(BuffAffectType.AFFECT_HARMFUL, b.affectType);
        // List entries are converted to whole numbers, so 2.5 becomes 2. An empty Lua table gives
        // an empty list, whereas a field that is absent, as in the next buff, gives null.
        Assert.Equal(new[] { 1, 2 }, b.startEffectIds);
        Assert.Empty(b.endEffectIds!);
        Assert.True(b.isNeedEndTimeControl);

        var c = BuffConfigUtil.GetBuffData(3042001);
        Assert.Equal(BuffType.ShangHai_FanTan, c.type);
        Assert.Equal(BuffAffectType.AFFECT_SYSTEM, c.affectType);
        Assert.Null(c.startEffectIds);

        // Unlike an aoe row, a missing buff gives a default record and never null here, and that
        // default is cached: the second call returns the same instance.
        var missing = BuffConfigUtil.GetBuffData(1);
        Assert.Equal(("", BuffAffectType.AFFECT_SYSTEM, false), (missing.name, missing.affectType, missing.isNeedEndTimeControl));
        Assert.Same(missing, BuffConfigUtil.GetBuffData(1));
    }

    [Fact]
    public void Collect_and_npc_records()
    {
        var c = CollectItemConfigUtil.GetCollectItemCfg(5);
        Assert.Equal((1001, 2001, "herb", 12), (c.mapID, c.npcID, c.desc, c.mapEffect));
        var n = NpcConfigUtil.GetNpcItemCfg(2001);
        // The record's herotmpId is filled from the row's resID field. A missing npc gives a
        // record with an empty name, not null.
        Assert.Equal(("Elder", 2001), (n.name, n.herotmpId));
        Assert.Equal("", NpcConfigUtil.GetNpcItemCfg(404).name);
    }

    [Fact]
    public void Map_records_with_entrances_and_jump_points()
    {
        var m = MapConfigUtil.GetMapItemCfg(1001);
        // A sceneId of 0 is replaced by 10, while the 16 of the dungeon row further down is kept.
        // The numeric flags become bools: 0 is false and 1 is true.
        Assert.Equal(("Map/Sample", "mini", 10, false, true, 64f, "bgm"), (m.mapRes, m.miniMapRes, m.sceneId, m.isMirrorMap, m.noPet, m.autoFightArea, m.mapBGMusic));
        Assert.False(m.isInCopyMap);

        Assert.Equal(2, m.entranceItems.Count);
        var e = m.entranceItems[0];
        // The row writes id, heroTempId and linkAngle as strings; they convert just like the plain
        // numbers beside them.
        Assert.Equal((1, 3, 2000001, 90f, 45.5f, 2f), (e.id, e.heroTempId, e.linkMapId, e.linkAngle, e.entranceAngle, e.entranceRadius));
        Assert.Equal(new Vector3(1, 2, 3), e.linkMapPos);
        // With two numbers the second is z and the height is 0, so { 5, 6 } becomes (5, 0, 6).
        Assert.Equal(new Vector3(5, 0, 6), e.entrancePos);
        // The first entry is the text "x", so the whole position is rejected and stays zero,
        // although the other two are numbers.
        Assert.Equal(Vector3.Zero, m.entranceItems[1].entrancePos);

        // The string key "8" becomes the number 8, and the entry under bad is dropped because its
        // key is not a number.
        Assert.Equal(new[] { 7, 8 }, m.jumpItemDic.Keys.OrderBy(k => k));
        var j = m.jumpItemDic[7];
        Assert.Equal((new Vector3(10, 0, 10), 2f, 30f, 4, true), (j.pos, j.radius, j.angle, j.heroTempId, j.noAction));
        Assert.Equal(2, j.path.Count);
        Assert.Equal((5f, 2), (j.path[0].speed, j.path[0].actionId));
        // The end position is the linkPos of the last path entry; jump 8 has no path, so its end
        // stays zero.
        Assert.Equal(new Vector3(14, 0, 12), j.endPos);
        Assert.Equal(Vector3.Zero, m.jumpItemDic[8].endPos);

        var dungeon = MapConfigUtil.GetMapItemCfg(2999999);
        Assert.True(dungeon.isInCopyMap);
        Assert.Equal(16, dungeon.sceneId);
        Assert.Empty(dungeon.entranceItems);
        Assert.Same(m, MapConfigUtil.GetMapItemCfg(1001));
    }

    /// <summary>
    /// The range runs from 2000000 to 2999999 with both ends included. Most of these ids have no
    /// row, so the answer comes from the id alone.
    /// </summary>
    [Theory]
    [InlineData(1999999, false)]
    [InlineData(2000000, true)]
    [InlineData(2999999, true)]
    [InlineData(3000000, false)]
    public void Dungeon_maps_by_id(int id, bool dungeon) => Assert.Equal(dungeon, MapConfigUtil.GetMapItemCfg(id).isInCopyMap);

    /// <summary>
    /// Two numbers are read as x and z, and with more than three only the first three count.
    /// Numeric strings are accepted; other text or fewer than two entries makes the call fail.
    /// </summary>
    [Theory]
    [InlineData("{ 3, 4 }", true, 3f, 0f, 4f)]
    [InlineData("{ 1, 2, 3, 4 }", true, 1f, 2f, 3f)]
    [InlineData("{ 'a', 2, 3 }", false, 0f, 0f, 0f)]
    [InlineData("{ '1.5', '2', '3' }", true, 1.5f, 2f, 3f)]
    [InlineData("{ 1 }", false, 0f, 0f, 0f)]
    [InlineData("{}", false, 0f, 0f, 0f)]
    public void Position_tables(string table, bool ok, float x, float y, float z)
    {
        lua.DoString("probe = " + table);
        Assert.Equal(ok, MapConfigUtil.ParseTableToVec3(lua.GetTable("probe"), out var v));
        // Checked for the failing cases too: the out value is then the zero vector.
        Assert.Equal(new Vector3(x, y, z), v);
        Assert.False(MapConfigUtil.ParseTableToVec3(null, out _));
    }

    [Fact]
    public void Jump_point_queries()
    {
        var rim = new[] { new Vector3(12, 5, 10), new Vector3(30, 0, 30) };  // on jump 7's rim, height ignored
        // The result is the index of a path point, not a jump id. The first point lies exactly 2
        // from jump 7 in x, equal to its radius, so the rim counts as inside.
        Assert.Equal(0, MapConfigUtil.CheckPassJumpPos(rim, 1001));
        var later = new[] { new Vector3(50, 0, 50), new Vector3(40, 0, 40), new Vector3(0, 0, 20.5f) };
        // The third point is 0.5 from jump 8, whose radius is 1, so its index 2 is returned.
        Assert.Equal(2, MapConfigUtil.CheckPassJumpPos(later, 1001));
        Assert.Equal(-1, MapConfigUtil.CheckPassJumpPos(new[] { new Vector3(10, 0, 10) }, 1001)); // one point never passes
        // Neither point is near jump 7 or 8, but both are within 100 of the origin, so the answer
        // would differ if the entry under bad had been kept.
        Assert.Equal(-1, MapConfigUtil.CheckPassJumpPos(new[] { new Vector3(50, 0, 50), new Vector3(60, 0, 60) }, 1001));
        Assert.Equal(-1, MapConfigUtil.CheckPassJumpPos(rim, 2999999));
        Assert.Equal(-1, MapConfigUtil.CheckPassJumpPos(null, 1001));

        // This query returns the jump point itself. The position is about 1.41 from jump 7 on the
        // ground, inside its radius of 2, and the height of 9 is ignored.
        Assert.Equal(7, MapConfigUtil.CheckUseJumpPos(11, 9, 11, 1001)!.id);
        Assert.Equal(8, MapConfigUtil.CheckUseJumpPos(0, 0, 19.5f, 1001)!.id);
        Assert.Null(MapConfigUtil.CheckUseJumpPos(5, 0, 5, 1001));
    }

    [Fact]
    public void Without_script_doors_rows_are_missing()
    {
        ScriptConfig.source = null;
        Assert.Null(AoeConfigUtil.GetAoeItemCfg(1));
        // Without a source the map utility still gives a default record, with scene 10 and no
        // jumps, while the aoe utility gives null.
        Assert.Equal(10, MapConfigUtil.GetMapItemCfg(1001).sceneId);
        Assert.Empty(MapConfigUtil.GetMapItemCfg(1001).jumpItemDic);
    }
}
