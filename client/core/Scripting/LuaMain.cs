using System.Collections;
using System.Globalization;
using Engine;
using Scripting;
using Scripting.Tasks;

namespace Client;

/// <summary>
/// The script host: builds the one Lua state during start-up, runs "Main.lua" and "Main.Start", then calls
/// the scripts' heartbeats and sweeps the table of native objects held by scripts, a slice at a time.
/// </summary>
[FrameSlot(FrameSlot.Scripts)]
public class LuaMain : Component, IScriptTaskHost, IDisposable
{
    public const int SweepSlice = 150;
    public const float SweepInterval = 1.5f;
    public const float MemoryLineInterval = 2f;

    public static LuaMain? instance;
    public static bool isDebug;
    public const bool isLoadLuaZip = true;

    public string luaPath = "Main.lua";
    public Action? fnInitDone;
    public bool isStart;
    public LuaFunction? funUpdate, funLateUpdate, funFixedUpdate;
    public LuaMainState? luaState;
    public float nextUpdateMemoryTime;
    public float nextLuaGCCheckTime;
    public int gcIndex;

    readonly Dictionary<IEnumerator, Coroutine> tasks = new(ReferenceEqualityComparer.Instance);

    protected override void Awake() => instance = this;

    /// <summary>Adds the script host to the start loader's object; <paramref name="done"/> runs when its start-up has finished.</summary>
    public static void StartOn(GameObject go, Action done)
    {
        var host = go.AddComponent<LuaMain>();
        host.fnInitDone = done;
    }

    protected override void Start()
    {
        DebugTimeStep.AddStep("varn LuaMain.Start");
        isDebug = GameVars.isDebug;
        if (LuaState.Main != null) LuaState.Main.SocketEnabled = false;
        Progress(0.65f);
        Run();
    }

    void Run()
    {
        DebugTimeStep.AddStep("varn LuaMain.Start LoadLuaZipDone");
        var loader = GameVars.loader;
        if (loader == null) { Log.Error("LuaMain: no resource loader, the script package cannot load"); return; }
        if (loader.IsLoadedData(CustomLuaLoader.PackageName)) OnLuaZipLoaded();
        else loader.Load(CustomLuaLoader.PackageName, OnLuaZipLoaded, priority: 0, maxTry: 0, isManuallyDestroy: false);
    }

    void OnLuaZipLoaded()
    {
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_INIT_LUA);
        StartCoroutine(StartUpLua());
    }

    IEnumerator StartUpLua()
    {
        DebugTimeStep.AddStep("varn LuaMain.Start DecodeLuaZip");
        var fileLoader = new CustomLuaLoader();
        yield return StartCoroutine(Completed(fileLoader.DecodeLuaZipCoroutine()));
        if (!stepDone)
        {
            // the package arrived with its digest, yet does not open: the update fetches it again
            if (stepError != null) GameVars.updateAssetHelp?.ContentDamaged(CustomLuaLoader.PackageName, stepError.Message);
            yield break;
        }
        DebugTimeStep.AddStep("varn LuaMain.Start DecodeLuaZip End");
        DebugTimeStep.AddStep("varn LuaMain.Start InitLuaCoroutine start");
        yield return null;

        packageCheck = fileLoader.Check;
        yield return StartCoroutine(Completed(InitLuaCoroutine()));
        if (packageDamage != null)
        {
            // a file of the package that does not compile or read: the update fetches the package again
            if (GameVars.updateAssetHelp is { } help) help.ContentDamaged(CustomLuaLoader.PackageName, packageDamage);
            else Log.Error("damaged content: " + CustomLuaLoader.PackageName + " does not open: " + packageDamage);
            yield break;
        }
        if (!stepDone) yield break;
        Progress(0.66f);
        yield return null;

        DebugTimeStep.AddStep("varn LuaMain.Start InitLuaCoroutine step 1");
        using (var mainStart = LuaMainState.instance?.GetLuaFunction("Main.Start")
                               ?? throw new LuaScriptException("\"Main.lua\" defines no Main.Start"))
            mainStart.Call(isDebug);
        Progress(0.67f);
        DebugTimeStep.AddStep("varn LuaMain.Start InitLuaCoroutine step End");
        isStart = true;
        yield return null;

        var done = fnInitDone;
        fnInitDone = null;
        done?.Invoke();
        DebugTimeStep.AddStep("varn LuaMain.Start End");
    }

    bool stepDone;
    Exception? stepError;
    Task<string?>? packageCheck;
    /// <summary>What the package check found damaged; the scripts do not run then.</summary>
    string? packageDamage;

    /// <summary>Runs a step and notes whether it ran to its end (a step that throws is logged by the engine and stops).</summary>
    IEnumerator Completed(IEnumerator step)
    {
        stepDone = false;
        stepError = null;
        try
        {
            while (true)
            {
                bool more;
                try { more = step.MoveNext(); }
                catch (Exception e) { Log.Exception(e); stepError = e; yield break; }
                if (!more) break;
                yield return step.Current;
            }
        }
        finally { (step as IDisposable)?.Dispose(); }
        stepDone = true;
    }

    IEnumerator InitLuaCoroutine()
    {
        var create = CreateLuaState(); // its failure is this step's failure
        while (create.MoveNext()) yield return create.Current;
        // the package's files were checked on a worker meanwhile (it has nearly always ended by now; when not, the
        // scripts wait for it here, the same in every run)
        if (packageCheck?.Result is { } damage)
        {
            packageDamage = damage;
            yield break;
        }
        luaState!.DoFile(luaPath);
        funUpdate = luaState.GetLuaFunction("GameHeartbeat.Update");
        funLateUpdate = luaState.GetLuaFunction("GameHeartbeat.LateUpdate");
        funFixedUpdate = luaState.GetLuaFunction("GameHeartbeat.FixedUpdate");
    }

    IEnumerator CreateLuaState()
    {
        luaState = new LuaMainState();
        ScriptSeams.Install();
        Scripting.Libraries.NativeLibraries.OpenAll(luaState, protocolRules: true);
        yield return null;
        Progress(0.61f);
        foreach (var _ in Bindings.Steps(luaState)) yield return null;
        Progress(0.62f);
        yield return null;
        ScriptTasks.Register(luaState, this);
        Scripting.Binding.Iteration.Register(luaState);
        Scripting.Bits.LuaTablePackWrap.Register(luaState);
        Progress(0.63f);
        yield return null;
        // the adapters compile on a worker while frames go on
        var delegateTypes = Bindings.DelegateTypes.Concat(NetBindings.DelegateTypes).Distinct().ToArray();
        var adapters = Task.Run(() => Scripting.Binding.DelegateFactory.Init(delegateTypes));
        while (!adapters.IsCompleted) yield return null;
        adapters.GetAwaiter().GetResult();
        Progress(0.64f);
        yield return null;
        luaState.Start();
        Progress(0.65f);
        yield return null;
    }

    static void Progress(float value) =>
        AppFacade.instance?.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, value);

    // ---- heartbeats ----

    // A script error in a heartbeat is reported through the state's error log (a repeat is counted, not logged
    // again) and that call is dropped; the next frame calls again.

    protected override void Update()
    {
        if (luaState == null || !isStart) return;
        try { funUpdate?.Call(Time.DeltaTime, Time.UnscaledDeltaTime); }
        catch (LuaScriptException e) { luaState.ReportError(e.Message); }
    }

    protected override void FixedUpdate()
    {
        if (luaState == null || !isStart) return;
        try { funFixedUpdate?.Call(Time.FixedDeltaTime); }
        catch (LuaScriptException e) { luaState.ReportError(e.Message); }
    }

    protected override void LateUpdate()
    {
        if (luaState == null || !isStart) return;
        try { funLateUpdate?.Call(); }
        catch (LuaScriptException e) { luaState.ReportError(e.Message); }
        finally { CleanUp(luaState); }
    }

    /// <summary>After the late heartbeat, failed or not: the dropped references, then the sweep slice when it is due.</summary>
    void CleanUp(LuaMainState state)
    {
        state.ReleasePending();

        float now = Time.RealtimeSinceStartup;
        var fps = FPSText.instance;
        if (fps != null && fps.isActiveFpsShow)
        {
            if (now < nextUpdateMemoryTime) return;
            nextUpdateMemoryTime = now + MemoryLineInterval;
            fps.moreText = "Lua: " + GetLuaMemory().ToString("F2", CultureInfo.InvariantCulture) + "MB \nLuaObj: " + state.Objects.LiveCount;
        }
        if (now > nextLuaGCCheckTime)
        {
            UpdateGCCheck(SweepSlice);
            nextLuaGCCheckTime = now + SweepInterval;
        }
    }

    /// <summary>Tests one slice of the object table and removes the entries whose engine object is destroyed.</summary>
    public void UpdateGCCheck(int count)
    {
        if (luaState == null || luaState.IsDisposed) return;
        gcIndex = luaState.Objects.Sweep(gcIndex, count);
    }

    /// <summary>Sweeps the whole object table at once (after a map change).</summary>
    public void FullGCCheck()
    {
        gcIndex = 0;
        UpdateGCCheck(int.MaxValue);
    }

    public float GetLuaMemory() => luaState == null ? 0f : luaState.MemoryKilobytes / 1024f;

    // ---- life ----

    protected override void OnDisable()
    {
        // with every flag still on, nobody disabled the host: the engine is destroying it (reported there)
        if (!IsAlive || GameObject.ActiveSelf && GameObject.ActiveInHierarchy && Enabled) return;
        HttpPostDingDingRobot.CreatePost().SendErrorReport(
            "LuaMain OnDisable activeSelf: " + Flag(GameObject.ActiveSelf) + " activeInHierarchy: " + Flag(GameObject.ActiveInHierarchy)
            + " enabled: " + Flag(Enabled));
        GameObject.SetActive(true);
        Enabled = true;
    }

    /// <summary>Releases the heartbeat functions and closes the state; the engine's destroy (host disposal too) calls it.</summary>
    public void Dispose()
    {
        funUpdate?.Dispose();
        funLateUpdate?.Dispose();
        funFixedUpdate?.Dispose();
        funUpdate = funLateUpdate = funFixedUpdate = null;
        luaState?.Destroy();
        luaState = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        Dispose();
        HttpPostDingDingRobot.CreatePost().SendErrorReport("LuaMain OnDestroy");
    }

    static string Flag(bool b) => b ? "True" : "False";

    // ---- script tasks ----

    void IScriptTaskHost.StartTask(IEnumerator task)
    {
        if (tasks.Count > 64)
            foreach (var done in tasks.Where(t => t.Value.IsDone).Select(t => t.Key).ToList()) tasks.Remove(done);
        var c = StartCoroutine(task);
        if (c != null && !c.IsDone) tasks[task] = c;
    }

    void IScriptTaskHost.StopTask(IEnumerator task)
    {
        if (tasks.Remove(task, out var c)) StopCoroutine(c);
    }

    object? IScriptTaskHost.WaitSeconds(float seconds) => new WaitForSeconds(seconds);
}
