using Engine;
using Facade;

namespace Client;

/// <summary>A long-lived robot component on its own object under the common object, registered as a mediator.</summary>
public abstract class RobotBase : Component, IMediator
{
    protected static T Make<T>(string name) where T : RobotBase
    {
        var go = new GameObject(name);
        go.Transform.SetParent(GameVars.getCommonObj().Transform, false);
        return go.AddComponent<T>();
    }

    public abstract string MediatorName { get; }
    protected abstract string[] Interests { get; }
    public IEnumerable<string> ListNotificationInterests() => Interests;
    public virtual void HandleNotification(INotification notification) { }
    public void OnRegister() { }
    public void OnRemove() { }

    public void Init() => AppFacade.instance!.RegisterMediator(this);
}

public class AutoFightRobot : RobotBase
{
    static AutoFightRobot? instance;
    public static AutoFightRobot ins => instance != null ? instance : instance = Make<AutoFightRobot>("AutoFightRobot");
    public override string MediatorName => "AutoFightRobot";
    protected override string[] Interests => new[] { "PLAYER_EXECUTE_HAND_CONTROL", "SCENE_ENTERMAP_START", "SCENE_ENTERMAP_END" };
    /// <summary>Auto fight is on.</summary>
    public bool m_isAutoFightUse;
    /// <summary>The fight target of the hero's skill-use control; 0 without one.</summary>
    public uint focusTargetId => MainCityModule.GetHero() is { } hero ? UseSkillHelpControl.Of(hero).fightTargetId : 0;
}

public class SearchPathRobot : RobotBase
{
    static SearchPathRobot? instance;
    public static SearchPathRobot ins => instance != null ? instance : instance = Make<SearchPathRobot>("SearchPathRobot");
    public override string MediatorName => "SearchPathRobot";
    /// <summary>Whether the robot is walking the hero somewhere.</summary>
    public bool isMoving;

    /// <summary>Ends the robot's walk (a hand stop when the player took control).</summary>
    public void StopMove(bool isHandStop) => isMoving = false;
    protected override string[] Interests => new[] { "SCENE_ENTERMAP_START", "SCENE_ENTERMAP_END", "PLAYER_EXECUTE_HAND_CONTROL" };
}
