/*
 * Carries out what a plot's end callback asks for, and the scripts' request to skip.
 * SingleStoryLogic sends its plot record as a notification; the command reads the callback kind
 * from it and either walks the hero or goes through the proxy to the server. Init ties both
 * notices to the command and registers the proxy, which the command looks up by name for each
 * callback; without it the server calls are silently dropped.
 */
using System.Numerics;
using com.fenwo.proto;
using Engine;
using Facade;

namespace Client;

/// <summary>
/// Values are compared with the callback's backType. CALL_BACK_CONTINUE_TASK has no case in the
/// command: SingleStoryLogic continues a task itself whenever continueTaskId is above 0, whatever
/// the kind.
/// </summary>
public enum StoryCallBackType
{
    CALL_BACK_REFRSH_MONSTER = 1, CALL_BACK_DELETE_MONSTER = 2, CALL_BACK_MOVE = 3, CALL_BACK_CONTINUE_TASK = 4, CALL_BACK_SERVER_STORY_END = 5,
}

/// <summary>The story module group: the end callbacks of plots and the scripts' skip request.</summary>
public class StoryModuleGroup : ModuleGroup
{
    /// <summary>
    /// Shared by Init and Dispose, so what is registered and what is removed stay the same; a new
    /// notice also needs a case in StoryModuleCommand.Execute.
    /// </summary>
    static readonly string[] Notices = [NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER, NoticeConst.STORY_SKIP_CURR_STORY_TO_CS];

    public override void Init()
    {
        StoryWindows.Register();
        Register(new StoryModuleProxy(), typeof(StoryModuleCommand), Notices);
    }

    public override void Dispose()
    {
        var f = AppFacade.instance!;
        f.RemoveMultiCommand(Notices);
        f.RemoveProxy(StoryModuleProxy.NAME);
    }
}

public class StoryModuleProxy : Proxy
{
    public const string NAME = "StoryModuleProxy";
    public static new string ProxyName = NAME;

    public StoryModuleProxy() : base(NAME) { }

    /// <summary>Tells the server the plot was played (message 2098).</summary>
    public void NotifyServerStoryEnd(int id) =>
        GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(NetConst.MSG_CG_PLAY_ANIMATION_FINISH, new role.playAnimation { id = (uint)id }, true);

    /// <summary>The server has no message for monster refreshes of a plot: nothing is sent.</summary>
    public void ReqRefreshMonster(int monsterId, bool delete) { }
}

public class StoryModuleCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        base.Execute(notification);
        switch (notification.Name)
        {
            case NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER: Handle_STORY_MODULE_CALL_BACK_NOTIFY_SERVER(notification.Body); break;
            case NoticeConst.STORY_SKIP_CURR_STORY_TO_CS: Handle_STORY_SKIP_CURR_STORY(notification.Body); break;
        }
    }

    public void Handle_STORY_SKIP_CURR_STORY(object? data)
    {
        // With no plot running the request is ignored.
        if (StoryModuleLogic.ins.isRuning) StoryModuleLogic.ins.SkipCurrStory();
    }

    public void Handle_STORY_MODULE_CALL_BACK_NOTIFY_SERVER(object? data)
    {
        // Only a plot record with a callback passes; any other body is dropped.
        if (data is not SingleStoryProto { callback: { } back } plot) return;
        var proxy = AppFacade.instance?.RetrieveProxy(StoryModuleProxy.NAME) as StoryModuleProxy;
        switch ((StoryCallBackType)back.backType)
        {
            case StoryCallBackType.CALL_BACK_REFRSH_MONSTER:
            case StoryCallBackType.CALL_BACK_DELETE_MONSTER:
                foreach (var id in back.monsterIds) proxy?.ReqRefreshMonster(id, back.backType == (int)StoryCallBackType.CALL_BACK_DELETE_MONSTER);
                break;
            case StoryCallBackType.CALL_BACK_MOVE:
                WalkHero(back.heroPos);
                break;
            case StoryCallBackType.CALL_BACK_SERVER_STORY_END:
                proxy?.NotifyServerStoryEnd(plot.storyID);
                break;
        }
    }

    /// <summary>The hero stops, then walks a navigation path to the point.</summary>
    static void WalkHero(List<float> pos)
    {
        var hero = MainCityModule.GetHero();
        // Without a hero or three coordinates he is left as he is, not even stopped.
        if (hero == null || pos.Count < 3) return;
        hero.moveControl.Stop();
        var path = new NavMeshPath();
        // He has already been stopped, so if no path is found he stays where he is.
        if (NavPathUtils.FindPath(hero.Transform.Position, new Vector3(pos[0], pos[1], pos[2]), path, -1, 10f)) hero.moveControl.StartMoveByPath(path);
    }
}
