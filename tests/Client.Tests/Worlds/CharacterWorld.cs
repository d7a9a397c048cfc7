/*
 * Builds a client whose character code gets its data from two places: Lua tables loaded from
 * Scripts, and herotemplate rows put straight into the static config cache. The constructor
 * creates the engine fixture first, then starts Lua and runs the script, fills the cache and
 * publishes a map module as the static instance. Tests then change the Lua tables through Run and
 * build attribute lists with Attrib. Dispose has to undo the static parts, because they outlive
 * the object.
 */
using ConfigData;
using Engine;
using Client.Tests.Characters;

namespace Client.Tests.Worlds;

/// <summary>
/// A fresh client with the character scripts on a real Lua state (value ids, display ids, rows of "monster",
/// "monsterRes", "npc", items and other players' values), a few "herotemplate" rows and a map module.
/// </summary>
public sealed class CharacterWorld : IDisposable
{
    public readonly ClientFixture Fx;
    public readonly LuaMainState Lua;
    public readonly MainCityModule Module;

    /// <summary>
    /// The tables are chained by id: monster 501 has resID 61, monsterRes 61 has modelResID 30, and
    /// herotemplate row 30 is the wolf model. Display ids are computed, so avatar type 2 with
    /// config 14 gives 2 * 100000 + 14 = 200014. Missing entries give 0 for a value id, -1 for a
    /// mount and nil for the table lookups.
    /// </summary>
    public const string Scripts = """
        Ids = { hp = 1, moveSpeed = 2, wingsSurfaceID = 3, developFashionSurfaceID = 4, dress_type_id = 5, advancePro = 6,
          weapon_type_id = 7, equip_strong_master = 8, isOnMounts = 9, developMountsSurfaceID = 10, masqueradeMask = 11,
          developHairSurfaceID = 12, change_model_res_id = 13, invisible = 14, partnerRiderID = 15, transform_state = 16, skin = 17 }
        function LuaPort_GetValueToId(n) return Ids[n] or 0 end
        function LuaPort_GetAspectDisplayId(avatarType, cfgId) return avatarType * 100000 + cfgId end
        Mounts = {}
        function LuaPort_GetRoleAspectDisplayId(id, t) return Mounts[id] or -1 end
        Others = {}
        function LuaPort_GetOtherObjectValue(id, k) local o = Others[id]; return o and o[k] end
        Player = { moveSpeed = 6, maxHp = 900 }
        function LuaPort_GetPlayerValue(k) return Player[k] end
        DB = {
          monster = { [501] = { resID = 61, preResID = 62, grade = 2 } },
          monsterRes = { [61] = { modelResID = 30, name = "Wolf", hurtActLimit = true }, [62] = { modelResID = 31, name = "Egg" } },
          npc = { [160000001] = { name = "Guard", resID = 40 }, [260000001] = { name = "Herb", resID = 40 } },
          gameConfig = { sendMoveByDirInternalTime = 0.5 },
        }
        function LuaPort_Get_DBData(name) return DB[name] end
        function LuaPort_Get_DBSingleCfg(name, id) local t = DB[name]; return t and t[id] end
        function LuaPort_Get_DBSingleCfgValue(name, id, key) local r = DB[name] and DB[name][id]; return r and r[key] end
        Items = { [9001] = { resID = 30, name = "Pup" } }
        function LuaPort_GetLuaDB_ItemConfig(id, k) local r = Items[id]; return r and r[k] end
        function LuaPort_GetLuaDBDataByField(name, id, k) local r = DB[name] and DB[name][id]; return r and r[k] end
        """;

    public CharacterWorld(IClock? clock = null)
    {
        Fx = new ClientFixture(clock);
        GameLayer.NameLayers();
        Lua = new LuaMainState();
        Lua.Start();
        Lua.DoString(Scripts, "characters");
        ScriptConfig.source = LuaConfigHelp.scriptConfigSource;
        // Assigning by type replaces the whole cached table, so lookups in it see these five rows.
        // Id 31, which monsterRes 62 names, has no row here.
        ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate>
        {
            [10] = Row(10, "Role/Mage", 2.2f),
            [14] = Row(14, "Role/Warrior", 2.4f),
            [30] = Row(30, "Monster/Wolf", 1.5f),
            [40] = Row(40, "Npc/Guard", 2.0f),
            [50] = Row(50, "Jump/Pad", 0.5f),
        };
        Module = new GameObject("MainCity").AddComponent<MainCityModule>();
        MainCityModule.instance = Module;
    }

    /// <summary>
    /// The animation id is derived from the model: "Role/Mage" gives "Role/Mage_ani".
    /// </summary>
    static herotemplate Row(int id, string model, float headY) =>
        new() { id = id, modelId = model, aniId = model + "_ani", headY = headY, avatarY = 0.1f };

    /// <summary>
    /// The script's tables are globals that its functions read on each call, so a chunk such as
    /// "Player.moveSpeed = 9" changes what later lookups return.
    /// </summary>
    public void Run(string lua) => Lua.DoString(lua, "test");

    public static uint Id(string name) => EnumPlayerValueList.GetValueToId(name);

    public static map.Attrib Attrib(params (string name, double value)[] values)
    {
        var a = new map.Attrib();
        // Keys and values are parallel lists, so both are added in the same pass to keep index i
        // of one matching index i of the other.
        foreach (var (n, v) in values) { a.key.Add(Id(n)); a.value.Add(v); }
        return a;
    }

    public void Dispose()
    {
        // The cache is static, and the fixture's own Dispose does not clear this entry.
        ConfigManager.dbCache.Remove(typeof(herotemplate));
        ClientRuntime.Reset();
        Lua.Dispose();
        Fx.Dispose();
    }
}
