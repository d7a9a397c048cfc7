using Client;
using Engine;
using Facade;
using Scripting;

namespace Client.Tests.Worlds;

/// <summary>A booted client with a script package in the loader's cache and the script host added by hand.</summary>
public sealed class ScriptWorld : IDisposable
{
    sealed class ProgressRecorder : Mediator
    {
        public readonly List<float> Got = new();
        public ProgressRecorder() : base("ScriptWorldProgress") { }
        public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.LOADING_UPDATE_SCENE_PROGRESS };
        public override void HandleNotification(INotification n) => Got.Add((float)n.Body!);
    }

    public readonly ClientFixture F;
    public readonly LMainApp App;
    readonly ProgressRecorder progress = new();
    public LuaMain? Host;

    public ScriptWorld(IClock? clock = null)
    {
        F = new ClientFixture(clock);
        App = ClientBoot.CreateFirstScene();
        AppFacade.instance!.RegisterMediator(progress);
    }

    public List<float> Progress => progress.Got;

    public LuaMainState State => Host?.luaState ?? throw new InvalidOperationException("no state yet");

    public void LoadPackage(byte[] package) =>
        GameVars.loader!.data[LoadUtil.LoaderTools.ConvertUrl(CustomLuaLoader.PackageName)] = package;

    public LuaMain AddHost(Action? done = null)
    {
        progress.Got.Clear();
        Host = App.GameObject.AddComponent<LuaMain>();
        Host.fnInitDone = done;
        return Host;
    }

    /// <summary>Adds the host for the package and steps until its start-up has finished.</summary>
    public LuaMain StartUp(byte[] package)
    {
        LoadPackage(package);
        bool done = false;
        var host = AddHost(() => done = true);
        // the bound classes are read on a worker and the package checked on another: frames follow their pace, so the cap is wall time
        Assert.True(F.Host.StepUntil(() => done, maxSteps: 100_000, maxWallSeconds: 60),
            "the script host did not finish its start-up:\n" + string.Join("\n", Lines().Where(l => !l.StartsWith("DebugTimeStep"))));
        return host;
    }

    public object? Eval(string code) => State.DoString(code) is { Length: > 0 } r ? r[0] : null;

    public List<string> Lines() { lock (F.Lines) return F.Lines.ToList(); }

    public void Dispose() => F.Dispose();
}
