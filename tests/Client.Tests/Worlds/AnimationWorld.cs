/*
 * Sets up a stage on which animation plots can be played in tests and observed from outside. A
 * test creates the world, calls With to put its plots into the config table and wake the module,
 * then sends notices. Progress is read from the logged node lines, from the recorded stop notices
 * and from the state of the stage's camera and interface. The config table and the log switch are
 * static, so Dispose has to undo them.
 */
using com.fenwo.proto;
using Engine;
using Facade;
using Scripting;
using Client.Tests.Story;

namespace Client.Tests.Worlds;

/// <summary>A story world with real Lua, the "AnimationPlot" table of the plots given and the stage module awake.</summary>
public sealed class AnimationWorld : IDisposable
{
    public readonly StoryWorld W = new();
    public readonly LuaMainState Lua = new();
    public readonly List<string> Scripts = new();
    /// <summary>
    /// Null until With has run, so StageOn cannot be used before it.
    /// </summary>
    public AnimationModule Stage = null!;

    public AnimationWorld()
    {
        Lua.Start();
        // The object and player queries are stubbed to return nil, so plots that ask for such
        // values find the functions defined.
        Lua.DoString("function LuaPort_GetOtherObjectValue(id, k) return nil end function LuaPort_GetPlayerValue(k) return nil end", "ani");
        // Switches on the module's log lines, which NodeLines reads back.
        LogEnableVars.enableAnimationModule = true;
        // Stops is declared further down, but field initialisers run before the constructor body,
        // so the list exists here.
        AppFacade.instance!.RegisterMediator(new Recorder(Stops));
    }

    /// <summary>The plot ids of the stop notices, in order.</summary>
    public readonly List<object?> Stops = new();

    sealed class Recorder(List<object?> got) : Mediator("ani-recorder")
    {
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.ANIMATION_MODULE_STOP_ANIMATION_WITH_ID];
        public override void HandleNotification(INotification n) => got.Add(n.Body);
    }

    /// <summary>Puts the plots into the table and wakes the stage (the runner reads the table on first use).</summary>
    public AnimationWorld With(params SingleStoryProto[] plots)
    {
        // The plots are serialised into the bytes of a real table, so they pass through the same
        // parsing as packed data. This must come before InitConfig and before the module wakes.
        var ms = new MemoryStream();
        ProtoBuf.Serializer.Serialize(ms, StoryWorld.Table(plots));
        ConfigManager.datas["AnimationPlot"] = ms.ToArray();
        AnimationModuleLogic.ins.InitConfig();
        Stage = new GameObject("AnimationModule").AddComponent<AnimationModule>();
        Stage.moduleName = "AnimationModule";
        Stage.TriggerModuleAwake();
        Stage.RegisterMediator();
        return this;
    }

    public static AnimationModuleLogic L => AnimationModuleLogic.ins;

    public static SingleStoryProto Plot(int id, params NodeProto[] nodes)
    {
        var p = new SingleStoryProto { storyID = id, trigger = new TriggerProto { triggerType = 0 } };
        p.nodeList.AddRange(nodes);
        return p;
    }

    public static NodeProto Node(int id, int time, int type = 3, Action<NodeProto>? set = null)
    {
        var n = new NodeProto { nodeID = id, nodeType = type, executeTime = time };
        // Runs after the defaults, so the callback can add to them or override them.
        set?.Invoke(n);
        return n;
    }

    public LuaTable Table(params object[] values)
    {
        var t = Lua.NewTable();
        // Lua arrays start at 1, so values[0] goes to index 1.
        for (int i = 0; i < values.Length; i++) t[i + 1] = values[i];
        return t;
    }

    public void Send(string notice, object? body = null) => W.Send(notice, body);

    /// <summary>
    /// Keeps the lines with the node prefix and cuts it off, leaving the node ids as text in
    /// execution order.
    /// </summary>
    public List<string> NodeLines => W.Lines.Where(l => l.StartsWith("Animation 执行节点 id : ")).Select(l => l["Animation 执行节点 id : ".Length..]).ToList();

    public bool StageOn => Stage.camera!.Enabled && Stage.uiAnimation!.GameObject.ActiveSelf;

    public void Dispose()
    {
        // Static state is restored first, then Lua and the story world are disposed in reverse
        // order of their creation.
        LogEnableVars.enableAnimationModule = false;
        ConfigManager.datas.Remove("AnimationPlot");
        Lua.Dispose();
        W.Dispose();
    }
}
