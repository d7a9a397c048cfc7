/*
 * Measures and shows overhead panels above characters. HeadScene.Setup makes loader, module and
 * head logic, and HeadScene.Add then registers a character and announces it by an event, so Setup
 * has to come first. HeadPanelsBench runs the same movement twice, once with characters made by
 * Bare, which sends no event, and takes the difference as the cost of the panels. HeadPanelsDemo
 * places posed figures on the field, changes two health values and takes a picture. Both work
 * through static state such as GameVars and MainCityModule.instance, so runs cannot overlap.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using Client.LoadUtil;
using Engine;
using Engine.Raylib;
using Tools.Content;

namespace Bench;

/// <summary>Characters with overhead panels on the field map, driven through the 3D head logic the way a scene logic would.</summary>
static class HeadScene
{
    public static (MainCityModule module, SceneCharacterHead3DLogic logic) Setup()
    {
        GameLayer.NameLayers();
        var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        GameVars.loader = loader;
        SceneHeadViews.Install(loader);
        var module = new GameObject("MainCity").AddComponent<MainCityModule>();
        MainCityModule.instance = module;
        var logic = new SceneCharacterHead3DLogic();
        logic.Init(null);
        return (module, logic);
    }

    /// <summary>
    /// Registers the character under its id before the event goes out, so a listener can find it in
    /// module.things; an id used twice replaces the earlier entry. maxHp is fixed at 100, so hp
    /// reads as a percentage. Without a model the character is an empty object.
    /// </summary>
    public static T Add<T>(MainCityModule module, uint id, int type, string name, Vector3 at, double hp, GameObject? model = null, float headY = 1.9f) where T : FightCharacter
    {
        var go = model ?? new GameObject(name);
        go.Name = name;
        go.Transform.Position = at;
        var c = go.AddComponent<T>();
        c.info = new CCharacterInfo_Fight { id = id, type = type, name = name, hp = hp, maxHp = 100, headY = headY };
        module.things[id] = c;
        if (c is HeroCharacter h) module.hero = h;
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent("SceneLogic_Event_AddCharacter", c.info);
        return c;
    }
}

/// <summary>
/// head-panels: 200 overhead panels following characters that move every frame on the field map, headless (`--no-draw`: without drawing them);
/// the frame time with the panels against the same frame without them (goal: under 1 ms per frame for the panels).
/// </summary>
public sealed class HeadPanelsBench : IBenchmark
{
    public string Name => "head-panels";
    const int Count = 200, Frames = 600;
    static bool noDraw;

    public void Run(string[] args)
    {
        noDraw = args.Contains("--no-draw");   // the follow and panel steps alone
        var (without, cpuWithout) = Measure(false);
        var (with, cpuWith) = Measure(true);
        Console.WriteLine($"head-panels: {Count} characters moving, {Frames} frames: {without:F3} ms a frame without panels, {with:F3} ms with; panels {with - without:F3} ms a frame (goal < 1)");
        // on a shared machine the wall clock includes waiting for a core; the thread's own processor time does not
        Console.WriteLine($"head-panels: processor time {cpuWithout:F3} ms a frame without panels, {cpuWith:F3} ms with; panels {cpuWith - cpuWithout:F3} ms a frame");
    }

    /// <summary>
    /// Builds a fresh host and field for each case, so what both cases share cancels out when Run
    /// subtracts one from the other. Returns milliseconds per frame by wall clock and by this
    /// thread's processor time.
    /// </summary>
    static (double wall, double cpu) Measure(bool panels)
    {
        using var host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        WorldQueriesBench.LoadField();
        ClientRuntime.Reset();
        var (module, logic) = HeadScene.Setup();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.Transform.Position = new Vector3(0, 30, -40);
        cam.Transform.LookAt(Vector3.Zero);
        GameVars.mainCamera = cam;
        var chars = new FightCharacter[Count];
        for (int i = 0; i < Count; i++)
        {
            // Every third index is a player: 67 of the 200, with 133 monsters.
            int type = i % 3 == 0 ? CharacterType.Player : CharacterType.Monster;
            // Twenty columns and ten rows, 2 apart: index 45 is column 5, row 2, at x -10 and z
            // -6.
            var at = new Vector3(i % 20 * 2 - 20, 0, i / 20 * 2 - 10);
            chars[i] = panels
                ? HeadScene.Add<DummyCharacter>(module, (uint)(100 + i), type, "c" + i, at, 50 + i % 50)
                : Bare(module, (uint)(100 + i), at);
        }
        const float dt = 1 / 30f;
        // Switches off the drawer component alone; the characters are still announced and the
        // logic still runs, which leaves the cost of the follow and panel steps.
        if (panels && noDraw) SceneCharacterHead3DLogic.TfUIElementNode.GameObject.GetComponent<WorldSpacePanelDrawer>()!.Enabled = false;
        // Sixty untimed frames, 2 s of game time, keep first-use costs such as JIT compilation
        // largely out of the figures.
        for (int f = 0; f < 60; f++) { Move(chars, f * dt); host.Step(dt); }
        // Finds this thread among the process's threads by its system id. With no match, thread
        // stays null, both readings are zero and the processor time prints as 0.000.
        var thread = System.Diagnostics.Process.GetCurrentProcess().Threads.Cast<ProcessThread>().FirstOrDefault(t => t.Id == CurrentThreadId());
        var cpu0 = thread?.TotalProcessorTime ?? TimeSpan.Zero;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++)
        {
            // Continues the clock where the warm-up stopped, so the directions of movement do not
            // jump.
            Move(chars, (60 + f) * dt);
            // One health update every tenth frame. f % 200 takes the values 0, 10 and so on up to
            // 190, so 20 characters get three updates each over 600 frames; this loop does not
            // change their hp.
            if (panels && f % 10 == 0) logic.Handle_CS_CHARACTER_HP_CHANGE((uint)(100 + f % Count));
            host.Step(dt);
        }
        sw.Stop();
        var cpu = (thread?.TotalProcessorTime ?? TimeSpan.Zero) - cpu0;
        Console.WriteLine($"head-panels: {(panels ? "with" : "without")} panels {(GC.GetAllocatedBytesForCurrentThread() - alloc0) / Frames} bytes allocated a frame");
        GameVars.loader = null;
        GameVars.mainCamera = null;
        MainCityModule.instance = null;
        return (sw.Elapsed.TotalMilliseconds / Frames, cpu.TotalMilliseconds / Frames);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")] static extern int gettid();
    /// <summary>
    /// -1 stands for no id, when libc or its gettid cannot be found, and matches no thread.
    /// </summary>
    static int CurrentThreadId() { try { return gettid(); } catch (Exception) { return -1; } }

    /// <summary>
    /// Same component and same entry in module.things as HeadScene.Add gives, but without the add
    /// event, so the head logic is not told of the character.
    /// </summary>
    static FightCharacter Bare(MainCityModule module, uint id, Vector3 at)
    {
        var go = new GameObject("c" + id);
        go.Transform.Position = at;
        var c = go.AddComponent<DummyCharacter>();
        c.info = new CCharacterInfo_Fight { id = id, type = CharacterType.Monster, hp = 50, maxHp = 100 };
        module.things[id] = c;
        return c;
    }

    /// <summary>
    /// Moves each character 0.05 in a direction that turns by 1 radian per second. At 30 frames a
    /// second that is 1.5 units a second round a circle of radius about 1.5, so they stay near
    /// their start; adding i gives neighbours different directions.
    /// </summary>
    static void Move(FightCharacter[] chars, float t)
    {
        for (int i = 0; i < chars.Length; i++)
        {
            var p = chars[i].Transform.Position;
            float a = t + i;
            chars[i].Transform.Position = new Vector3(p.X + MathF.Cos(a) * 0.05f, 0, p.Z + MathF.Sin(a) * 0.05f);
        }
    }
}

/// <summary>head-panels-demo [FILE]: the field map with names and health bars over the hero, players and monsters and a speech bubble; a screenshot in a window.</summary>
public sealed class HeadPanelsDemo : IBenchmark
{
    public string Name => "head-panels-demo";

    public void Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : "head-panels.png";
        var window = RaylibBackend.TryCreate(1280, 720, "head-panels");
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        WorldQueriesBench.LoadField(withModel: true);
        ClientRuntime.Reset();
        var (module, logic) = HeadScene.Setup();
        var hero0 = NavPathUtils.SampleNavPosition(Vector3.Zero, out var centre, -1, 30f) ? centre : Vector3.Zero;
        var cam = WorldScene.Setup(hero0 + new Vector3(0, 5.5f, -9f), hero0 + new Vector3(0, 1.2f, 0));
        GameVars.mainCamera = cam;
        var heroModel = new ModelAsset("Model_hero", Figure.Model(new(0.8f, 0.3f, 0.2f, 1)));
        var playerModel = new ModelAsset("Model_player", Figure.Model(new(0.2f, 0.4f, 0.85f, 1)));
        var ogre = new ModelAsset("Monster_ogre", Figure.Model(new(0.3f, 0.6f, 0.25f, 1), 1.3f));
        GameObject Model(ModelAsset m, Vector3 at, string state) => WorldScene.Place(m, at, state, 0.2f);
        // Drops a point to the ground: the ray starts 50 above and is 100 long, so it finds ground
        // up to 50 below the point; on a miss the point is used as it is.
        Vector3 Ground(Vector3 offset)
        {
            var p = hero0 + offset;
            return Engine.Physics.Raycast(p + new Vector3(0, 50, 0), -Vector3.UnitY, out var hit, 100f) ? hit.point : p;
        }
        T Put<T>(uint id, int type, string name, Vector3 offset, double hp, ModelAsset m, string state, float headY) where T : FightCharacter
            => HeadScene.Add<T>(module, id, type, name, Ground(offset), hp, Model(m, Ground(offset), state), headY);
        // head heights of the figures (1.8 tall; the ogres 1.3 times that), as their template rows give them
        var hero = Put<HeroCharacter>(1, CharacterType.Player, "Hero Aria", Vector3.Zero, 100, heroModel, "Stand", 2.0f);
        Put<DummyCharacter>(2, CharacterType.Player, "Player Bo", new(-4.5f, 0, 2.5f), 70, playerModel, "Walk", 2.0f);
        Put<DummyCharacter>(3, CharacterType.Player, "Player Cyn", new(4.5f, 0, 3f), 45, playerModel, "Stand", 2.0f);
        var m1 = Put<DummyCharacter>(11, CharacterType.Monster, "Ogre", new(-2f, 0, 8f), 100, ogre, "Attack", 2.5f);
        var m2 = Put<DummyCharacter>(12, CharacterType.Monster, "Ogre Chief", new(2.8f, 0, 9f), 100, ogre, "Stand", 2.5f);
        foreach (var c in module.things.Values) c.Transform.EulerAngles = new Vector3(0, 180, 0);
        // the sample scripts' wrap switch: Latin text breaks at spaces, Chinese anywhere
        Widgets.TextLayout.isMarkTheEndOfWord = true;
        var dialog = new ScenePlayerDialogLogic();
        dialog.Init(null);
        dialog.Handle_PLAYER_TALKING([2u, "Ogres incoming! Every player gather at the camp", 0f]);
        dialog.Handle_PLAYER_TALKING([3u, "大家快来集合我们一起去打那两个怪物吧", 0f]);
        // Five frames at the starting hp come first, so the hits below are changes to a scene that
        // is already running.
        host.Step(1f / 30f, 5);
        ((CCharacterInfo_Fight)m1.info!).hp = 35;
        // The notice carries just the id here, so the new hp has to be in the character's info
        // before this call.
        logic.HandlerSkillHit(new map.HpChangeNewNtf { playerID = 11 });
        ((CCharacterInfo_Fight)m2.info!).hp = 80;
        logic.HandlerSkillHit(new map.HpChangeNewNtf { playerID = 12 });
        host.Step(1f / 30f, 10);
        var drawer = SceneCharacterHead3DLogic.TfUIElementNode.GameObject.GetComponent<WorldSpacePanelDrawer>()!;
        Console.WriteLine($"head-panels-demo: {logic.m_dicHeadPanel.Count} panels, {drawer.lastWidgetCount} panel widgets drawn, {dialog.m_dicDialogData.Count} bubble");
        if (window == null) { Console.WriteLine("head-panels-demo: no display, no screenshot"); return; }
        window.RequestScreenshot(shot);
        host.Step(1f / 30f);
        Console.WriteLine($"head-panels-demo: screenshot {shot}");
        GameVars.loader = null;
    }
}
