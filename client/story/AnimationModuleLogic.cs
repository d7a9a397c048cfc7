using com.fenwo.proto;
using Engine;

namespace Client;

/// <summary>The names of the animation-plot bus events; both carry the plot id.</summary>
public static class AnimationModuleEvent
{
    public const string ANIMATION_PLOT_START_WITH_ID = "ANIMATION_PLOT_START_WITH_ID";
    public const string ANIMATION_PLOT_STOP_WITH_ID = "ANIMATION_PLOT_STOP_WITH_ID";
}

/// <summary>
/// The process-wide animation-plot runner: one runner per row of "AnimationPlot", at most one running, the stage of
/// <see cref="AnimationModule"/> switched on when a plot starts and off when it stops.
/// </summary>
public class AnimationModuleLogic
{
    static UEventDispatcher _dispatcher = new();
    static AnimationModuleLogic? _ins;
    public StoryProto m_proto = new();
    public SingleAnimationLogic? runningAniLogic;
    public readonly List<SingleAnimationLogic> animationList = new();

    public static UEventDispatcher aniEventDispatcher { get => _dispatcher; set => _dispatcher = value; }
    public static AnimationModuleLogic ins => _ins ??= new AnimationModuleLogic();

    AnimationModuleLogic() => InitConfig();

    /// <summary>A fresh run (tests): the instance is made again on its next use.</summary>
    public static void Reset()
    {
        _ins = null;
        _dispatcher = new UEventDispatcher();
        SingleAnimationLogic.ResetStatics();
        AnimationCharaterInfo.InsToUse();
    }

    /// <summary>Reads "AnimationPlot" and replaces every runner; a missing table gives no plots.</summary>
    public void InitConfig()
    {
        try { m_proto = ConfigManager.ReadDBData<StoryProto>("AnimationPlot") ?? new StoryProto(); }
        catch (KeyNotFoundException e) { Log.Error(e.Message); m_proto = new StoryProto(); }
        animationList.Clear();
        foreach (var story in m_proto.storys) animationList.Add(new SingleAnimationLogic(story));
    }

    public void StartOnAnimation(int aniId, int startId)
    {
        GameVars.IsOpenMainCamera(true);
        var found = animationList.Find(a => a.animationId == aniId);
        if (startId > 0) aniEventDispatcher.DispatcherEvent(AnimationModuleEvent.ANIMATION_PLOT_STOP_WITH_ID, aniId);
        int oldId = 0;
        if (runningAniLogic != null)
        {
            oldId = runningAniLogic.animationId;
            var old = runningAniLogic;
            runningAniLogic = null;
            old.OnStop();
        }
        if (found != null)
        {
            runningAniLogic = found;
            OnEnterAnimationModle(found.animationId);
            if (!found.onStart(startId))
            {
                // A refused start must not leave the stage camera and its click-eating panel on.
                runningAniLogic = null;
                OnQuitAnimationModle(found.animationId);
            }
        }
        else
        {
            OnQuitAnimationModle(oldId);
            Log.Warning("[Animation Module] Play Animation Error : No Such Animation with id : " + aniId);
        }
    }

    public void JumpNodeByNodeId(int id) => runningAniLogic?.JumpNode(id);

    public void ClearDelayTimerIds() => runningAniLogic?.ClearDelayTimerIds();

    public void StopAnimation(int aniId)
    {
        foreach (var a in animationList.ToList())
        {
            if (a.animationId != aniId) continue;
            a.OnStop();
            a.ClearDelayTimerIds();
            if (runningAniLogic != null && runningAniLogic.animationId == aniId)
            {
                runningAniLogic = null;
                OnQuitAnimationModle(aniId);
            }
        }
    }

    public void QuitAnimation()
    {
        if (runningAniLogic == null) return;
        var running = runningAniLogic;
        running.OnStop();
        running.ClearDelayTimerIds();
        runningAniLogic = null;
        OnQuitAnimationModle(running.animationId);
    }

    /// <summary>Stage on: camera enabled, stage cleared, start event, touch panel active.</summary>
    public void OnEnterAnimationModle(int aniId)
    {
        var module = AnimationModule.ins;
        if (module?.camera != null) module.camera.Enabled = true;
        module?.ClearAll();
        aniEventDispatcher.DispatcherEvent(AnimationModuleEvent.ANIMATION_PLOT_START_WITH_ID, aniId);
        module?.uiAnimation?.GameObject.SetActive(true);
    }

    /// <summary>Stage off: pending delayed starts cancelled, camera disabled, stage cleared, stop event, panel inactive.</summary>
    public void OnQuitAnimationModle(int aniId)
    {
        runningAniLogic?.ClearDelayTimerIds();
        var module = AnimationModule.ins;
        if (module?.camera != null) module.camera.Enabled = false;
        module?.ClearAll();
        aniEventDispatcher.DispatcherEvent(AnimationModuleEvent.ANIMATION_PLOT_STOP_WITH_ID, aniId);
        module?.uiAnimation?.GameObject.SetActive(false);
    }
}
