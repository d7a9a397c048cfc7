/*
 * Holds one Lua chunk as a constant string, and running it in a Lua state defines everything as
 * globals: skill ids, the Player record, the DB rows, override tables and the LuaPort_ functions
 * that client code can call. Most of these functions look up a global table at the moment of the
 * call, so a test changes an answer by running a little more Lua, such as CD[STRIKE] = 4, and
 * needs no reload. An id without an override gets a fixed default. Running the chunk again
 * replaces the tables and drops such changes. ModuleBody only builds and returns a nested table
 * from its three arguments.
 */
using Client.Tests.PlayerData;
namespace Client.Tests.Worlds;

/// <summary>The scripts' side of the hero world: values, tables and skill functions over plain Lua tables.</summary>
static class HeroScripts
{
    /// <summary>
    /// The ids must be assigned before DB, because DB.skill uses them as keys and a nil key is a
    /// Lua error; SWEEP, 202000001, has release digit 2 and shape kind 2. Defaults come from "or":
    /// cooldown 1, post-pose 0.5, weight 1, count -1, while a stored count of 0 stays 0 because 0
    /// is true in Lua. Auto is on unless set to false. indexOf is 1-based and gives -1 for a
    /// missing id. LuaPort_GetAspectDisplayId(1, 3101) logs "1,3101" in LookCalls and returns
    /// 103101. An upgrade row for level 3 has hitEffId "13", aoe "7003" and cd "6".
    /// </summary>
    public const string Source = """
        -- skill ids: release digit (id / 1e8) % 10, shape kind (id / 1e6) % 100
        NORMAL, NORMAL2 = 101000001, 101000101
        STRIKE, SWEEP, AURA, PASSIVE = 201000001, 202000001, 203000001, 301000001
        PET1, PET2, PET3, PET4 = 201000011, 201000012, 201000013, 201000014
        PLAN1, PLAN2 = 201000021, 201000022
        POWER = 401000001

        Player = {
          id = 7001, name = "阿丽雅", sex = 2, pro = 71, level = 30, curServerID = 3, srcServerID = 2,
          hp = 500.3, moveSpeed = 6.5, wingsSurfaceID = 3101, masqueradeMask = 0, developHairSurfaceID = 1002,
          developFashionSurfaceID = 0, dress_type_id = 2003, advancePro = 2, weapon_type_id = 4001,
          equip_strong_master = 5, change_model_res_id = 0, invisible = 0, no_skill = 0,
          combatPower = 100, combatPowerMax = 100, isOnMounts = 0,
        }

        DB = {
          skill = {
            [NORMAL] = { name = "Slash", skillBtnIndex = 0, range = 2.5, needTarget = true },
            [NORMAL2] = { name = "Slash II", skillBtnIndex = 0 },
            [STRIKE] = { name = "Strike", skillBtnIndex = 2, range = 6, needTarget = false, aoe = 1000001, shapeGuide = true },
            [SWEEP] = { name = "Sweep", skillBtnIndex = 3, needPos = false, shapeGuide = true, move = "4", aoe = 2000002 },
            [AURA] = { name = "Aura", skillBtnIndex = 4 },
            [PASSIVE] = { name = "Thick skin", skillBtnIndex = 5 },
            [PET1] = { name = "Pet one" }, [PET2] = { name = "Pet two" }, [PET3] = { name = "Pet three" }, [PET4] = { name = "Pet four" },
            [PLAN1] = { name = "Plan one" }, [PLAN2] = { name = "Plan two" },
            [POWER] = { name = "Fury", skillBtnIndex = 6 },
          },
          aoe = {
            [1000001] = { radius = 3, shapeGuide = true, objCount = { 2, 4 } },
            [2000002] = { width = 0, height = 9, shapeGuide = true },
          },
          gameConfig = { cameraLevel = 30 },
          audioEffectMusic = { [34] = { soundUrl = "Sound/walk" }, [35] = { soundUrl = "Sound/ride" } },
        }

        Texts = { MSG_TIP_TERRITORIAL_WAR_FACTION_SKILL_USE_NO_COUNT = "没有次数了" }

        -- skill values the tests change
        CD, Post, Weight, Auto, Count, Forbidden = {}, {}, {}, {}, {}, {}
        PetArray, Plan, Places = {}, {}, {}
        Learn = {}            -- learn id -> skill id
        GongSu = nil
        LookCalls = {}

        function LuaPort_GetPlayerValue(k) return Player[k] end
        function LuaPort_Get_DBData(name) return DB[name] end
        function LuaPort_Get_DBSingleCfg(name, id) local t = DB[name]; return t and t[id] end
        function LuaPort_Get_DBSingleCfgValue(name, id, key) local r = DB[name] and DB[name][id]; return r and r[key] end
        function LuaPort_Get_MsgTip(key) return Texts[key] end
        function LuaPort_GetAspectDisplayId(...)
          LookCalls[#LookCalls + 1] = table.concat({ ... }, ",")
          local avatarType, cfgId = ...
          return avatarType * 100000 + cfgId
        end
        function LuaPort_GetRoleAspectDisplayId(roleId, avatarType) return 900000 + roleId % 1000 + avatarType end
        function LuaPort_CheckIsSameTeam(id) return id == 42 end

        local function indexOf(list, id)
          for i = 1, #list do if list[i] == id then return i end end
          return -1
        end
        function LuaPort_GetSkillIconById(id) return "icon_" .. id end
        function LuaPort_GetSkillCDTime(id) return CD[id] or 1 end
        function LuaPort_GetSkillPostPoseCDTime(id) return Post[id] or 0.5 end
        function LuaPort_GetSkillTagStr(id) return "" end
        function LuaPort_GetSkillAutoFightWeight(id) return Weight[id] or 1 end
        function LuaPort_GetSkillIsAutoFight(id) return Auto[id] ~= false end
        function LuaPort_GetSkillArrayIndexBySkillID(id) return indexOf(PetArray, id) end
        function LuaPort_GetSkillPlanSkillIndexBySkillID(id) return indexOf(Plan, id) end
        function LuaPort_GetArraySkillList() return PetArray end
        function LuaPort_GetCurUsePlanSkillList() return Plan end
        function LuaPort_GetSkillUpgradeBaseCfgByIdAndLevel(learnId, level)
          if Learn[learnId] then return { skill = Learn[learnId] } end
        end
        function LuaPort_GetSkillUpgradeSkillCfgByIdAndLevel(id, level)
          return { hitEffId = tostring(10 + level), aoe = "700" .. level, cd = tostring(level * 2) }
        end
        function LuaPort_GetSkillIDBySkillBtnPlace(place) return Places[place] or 0 end
        function LuaPort_GetSkillCountBySkillID(id) return Count[id] or -1 end
        function LuaPort_GetSkillIsForbiddenBySkillID(id) return Forbidden[id] == true end
        function LuaPort_GetSkillGongSu() return GongSu or 1 end

        function ModuleBody(ids, levels, replace)
          return { m_skillMgr = { upgradeInfos = { ids = ids, levels = levels }, replaceSkillTypeIDs = replace } }
        end
        """;
}
