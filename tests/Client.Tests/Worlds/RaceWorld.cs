/*
 * Opens the race stage on top of the interface world and gives tests short ways to put fighters on
 * it. The constructor registers components and Lua bindings, runs the race scripts, fills the
 * model rows, sets a main camera and then opens the module, keeping its instance in Stage. Hero
 * and Monster go through the race utilities to create a role and hand it to automatic fighting if
 * skills are given. Step then advances the engine frame by frame.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Client.Tests.Combat.Race;

namespace Client.Tests.Worlds;

/// <summary>
/// The interface world with real Lua answering the race tables (goblins, a knight, a pet, one slash), the two
/// "herotemplate" rows, a main camera, and the race stage opened through "HANDLE_MODULE".
/// </summary>
public sealed class RaceWorld : IDisposable
{
    public readonly UiWorld W = new();
    public RaceMirrorFightModule Stage = null!;
    /// <summary>
    /// These repeat keys of the Lua tables below, so an id changed here must be changed there as
    /// well.
    /// </summary>
    public const int Goblin = 1001, Knight = 1002, Pet = 2001, Slash = 101000001;

    /// <summary>
    /// A model is found through a chain: monster 1001 has resID 5001, whose modelResID 3001 is the
    /// goblin row in the template cache, while the knight ends at row 1, the hero model. Monster
    /// 1009 ends at modelResID 0, for which there is no template row, and has no name.
    /// </summary>
    public const string Scripts = """
        DB = {
          monster = { [1001] = { resID = 5001, grade = 2 }, [1002] = { resID = 5002, grade = 3 }, [1009] = { resID = 5009 } },
          monsterRes = { [5001] = { modelResID = 3001, name = "Goblin" }, [5002] = { modelResID = 1, name = "Knight" }, [5009] = { modelResID = 0 } },
          item = { [2001] = { resID = 3001 } },
          itemPet = { [2001] = { name = "Pup" } },
          skill = { [101000001] = { name = "Slash", range = 2.5 }, [101000002] = { name = "Kick", range = 2.5 }, [101000003] = { name = "Bite", range = 2.5 } },
        }
        Player = { maxHp = 900, moveSpeed = 5.5, change_model_res_id = 0 }
        function LuaPort_GetPlayerValue(k) return Player[k] end
        function LuaPort_GetOtherObjectValue(id, k) return nil end
        function LuaPort_Get_DBSingleCfg(name, id) local t = DB[name]; return t and t[id] end
        function LuaPort_Get_DBSingleCfgValue(name, id, key) local r = DB[name] and DB[name][id]; return r and r[key] end
        function LuaPort_GetLuaDBDataByField(name, id, key) local r = DB[name] and DB[name][id]; return r and r[key] end
        function LuaPort_GetSkillPostPoseCDTime(id) return 0.5 end
        function LuaPort_GetSkillCDTime(id) return 1 end
        function LuaPort_GetSkillIconById(id) return "icon_" .. id end
        function LuaPort_GetSkillTagStr(id) return "" end
        function LuaPort_GetSkillAutoFightWeight(id) return 1 end
        function LuaPort_GetSkillIsAutoFight(id) return true end
        function LuaPort_GetSkillArrayIndexBySkillID(id) return -1 end
        function LuaPort_GetSkillPlanSkillIndexBySkillID(id) return -1 end
        """;

    public RaceWorld()
    {
        GameLayer.NameLayers();
        ComponentRegistry.RegisterAssembly(typeof(RaceMirrorFightModule).Assembly);
        // The bindings go into the state before the race script runs in it.
        Bindings.Register(W.lua);
        W.lua.DoString(Scripts, "race");
        ScriptSeams.Install();
        ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate>
        {
            [1] = new() { id = 1, modelId = "hero", aniId = "hero", headY = 2, modelH = 1.8f, Scale = 1 },
            [14] = new() { id = 14, modelId = "hero", aniId = "hero", headY = 2, modelH = 1.8f, Scale = 1 },
            [3001] = new() { id = 3001, modelId = "goblin", aniId = "hero", headY = 1.5f, modelH = 1.3f, Scale = 1 },
        };
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        // Set before the stage opens, so code that reads the main camera while opening finds one.
        GameVars.mainCamera = cam;
        // The module must be known to the interface world before the next call asks for it to
        // open.
        W.AddModule(ModuleName.RaceMirrorFightModule, nameof(RaceMirrorFightModule), "SceneView");
        RaceCharacterUtil.OnOpenRaceMirrorFightModule();
        // Stops the test at once if opening left no instance, instead of failing later on a null
        // Stage.
        Stage = RaceMirrorFightModule.ins ?? throw new InvalidOperationException("the stage did not open");
    }

    public RaceThingsContainer Things => Stage.m_things!;

    /// <summary>
    /// Puts all fighters at height -100, so tests deal with x and z alone.
    /// </summary>
    public static Vector3 At(float x, float z) => new(x, -100f, z);

    /// <summary>A hero copy on the player's side at (x, z), fighting with the given skills when there are any.</summary>
    public DummyCharacter Hero(float x, float z, params int[] skills)
    {
        // Two steps: the utility first makes the hero's data at the position, then the character
        // from it. With no skills the role is not added to automatic fighting.
        var role = RaceCharacterUtil.OnCreateHeroNetRole(RaceCharacterUtil.CreateMainHero(At(x, z)), true)!;
        if (skills.Length > 0) RaceAutoFightControl.Add(role, skills.ToList());
        return role;
    }

    public DummyCharacter Monster(float x, float z, params int[] skills)
    {
        // Always a goblin, 1001; a test that needs the knight has to call the utilities itself.
        var role = RaceCharacterUtil.OnCreateNetRole(RaceCharacterUtil.CreateRaceMonster(Goblin, At(x, z), null))!;
        if (skills.Length > 0) RaceAutoFightControl.Add(role, skills.ToList());
        return role;
    }

    public void Step(int frames = 1, float dt = 1 / 30f)
    {
        for (int i = 0; i < frames; i++) W.fx.Host.Step(dt);
    }

    public void Dispose()
    {
        // The template cache and main camera are static, so they are cleared before the interface
        // world is torn down.
        ConfigManager.dbCache.Remove(typeof(herotemplate));
        GameVars.mainCamera = null;
        W.Dispose();
    }
}
