/*
 * Prepares what bombs, portals, traps and other scene things need, so that a test can make them
 * from records without asset files. The constructor sets up script values and effect rows, then
 * fills a new loader with an empty template object for each effect name. Hero, Fighter and Thing
 * build a character, initialize it and enter it in the module's registry under its id. Script
 * notifications are collected in Lua and counted with Sent. Several of the values replaced are
 * static, so Dispose puts them back or clears them.
 */
using System.Numerics;
using ConfigData;
using Client.Tests.Characters;
using Engine;
using Client.LoadUtil;
using Client.Tests.Things;

namespace Client.Tests.Worlds;

/// <summary>The character world with effect rows for the bomb, a server clock the test sets, and scene things made from records.</summary>
public sealed class ThingWorld : IDisposable
{
    public readonly CharacterWorld W = new();
    public readonly List<(string name, object? body)> Lua = new();
    readonly Action<string, object?> onSent;
    /// <summary>
    /// Taken when the world is created, before a test can replace the static hook, so that Dispose
    /// can restore it.
    /// </summary>
    readonly Action<int> sound = BombCharacter.fnPlayTypeSound;

    public ThingWorld()
    {
        // ServerTime is a script global read at each call, so a test moves the clock with
        // W.Run("ServerTime = 5").
        W.Run("""
            ServerTime = 0
            function LuaPort_GetServerTime() return ServerTime end
            DB.aoe = { [7] = { landingTime = 2 } }
            DB.runningMan = { bombFirstPartTimePercent = 0.5 }
            """);
        ConfigManager.dbCache[typeof(EffectInfo)] = new Dictionary<int, EffectInfo>
        {
            [4000114] = new() { id = 4000114, imgId = "bomb" },
            [4000115] = new() { id = 4000115, imgId = "circle" },
            [4000116] = new() { id = 4000116, imgId = "mark" },
            [4000117] = new() { id = 4000117, imgId = "boom" },
            [18] = new() { id = 18, imgId = "friend" },
            [19] = new() { id = 19, imgId = "foe" },
        };
        // Effects and templates cached by an earlier world belong to its host, so they are dropped
        // before new ones are made.
        EffectManager.Reset();
        UEffectMovie.dicCacheTemplate.Clear();
        var loader = (LoaderTools)LoaderTools.CreateLoader(typeof(GameLoader))!;
        GameVars.loader = loader as GameLoader;
        foreach (var name in new[] { "bomb", "circle", "mark", "boom", "portal", "jump", "trap", "friend", "foe" })
        {
            var template = new GameObject(name);
            template.SetActive(false);
            // The key is built from the effect path by the loader's own ConvertUrl; a plain name
            // would not match. An imgId in the rows above needs a template of the same name here.
            loader.data[LoaderTools.ConvertUrl(UrlManager.GetEffectPath(name))] = template;
        }
        onSent = (n, b) => Lua.Add((n, b));
        LuaFacade.Sent += onSent;
    }

    public EngineHost Host => W.Fx.Host;

    public int Sent(string name) => Lua.Count(l => l.name == name);

    public HeroCharacter Hero(float x, float z)
    {
        var go = new GameObject("Hero") { Layer = GameLayer.CHARACTER };
        go.AddComponent<CharacterController>();
        var hero = go.AddComponent<HeroCharacter>();
        // Record and position are in place before Init runs, and the id 7 matches the registry key
        // below.
        hero.info = new CCharacterInfo_Fight_Hero { id = 7, type = (int)CharacterType.Player, heroTmpId = 10 };
        hero.cacheTransform.Position = new Vector3(x, 0, z);
        hero.Init();
        hero.enableAutoGravity = false; // no ground here
        W.Module.hero = hero;
        W.Module.things[7] = hero;
        return hero;
    }

    /// <summary>A fighter of the registry, standing still.</summary>
    public T Fighter<T>(CCharacterInfo_Fight info) where T : FightCharacter
    {
        var go = new GameObject("fighter" + info.id);
        go.AddComponent<CharacterController>();
        var c = go.AddComponent<T>();
        c.info = info;
        c.cacheTransform.Position = info.pos;
        c.Init();
        // Switched off after Init, so it holds whatever Init sets; without ground the fighter
        // would fall.
        c.enableAutoGravity = false;
        W.Module.things[info.id] = c;
        return c;
    }

    public T Thing<T>(CCharacterInfo info) where T : BaseCharacter
    {
        // Built without a CharacterController, unlike a fighter, and entered in the registry after
        // Init, so the thing cannot find itself there during it.
        var go = new GameObject("thing" + info.id);
        var c = go.AddComponent<T>();
        c.info = info;
        c.cacheTransform.Position = info.pos;
        c.Init();
        W.Module.things[info.id] = c;
        return c;
    }

    public void Dispose()
    {
        // Static hooks are released first, and the character world with its host goes last.
        LuaFacade.Sent -= onSent;
        GameVars.loader = null;
        BombCharacter.fnPlayTypeSound = sound;
        ConfigManager.dbCache.Remove(typeof(EffectInfo));
        W.Dispose();
    }
}
