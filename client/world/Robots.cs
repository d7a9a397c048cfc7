using System.Numerics;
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
    /// <summary>Set when the server answered where an instance's targets are.</summary>
    public bool IsServerAutoMoveTargetPos { get; set; }
    /// <summary>Whether auto fight is allowed now (false while a map loads).</summary>
    public bool CanAutoFight { get; set; }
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

    public bool IsAutoMoveUse => isMoving;
    public int EndMapId { get; private set; }
    public Vector3 DstEndPos { get; private set; }

    /// <summary>Starts a walk to a point of a map.</summary>
    public void SearchPathToMapPoint(int mapId, Vector3 dstPos, Action? onMoveEnd, int targetType, float endDist, Action<float>? onDisChanged, int thread)
    {
        if (MainCityModule.instance == null) return;
        EndMapId = mapId;
        DstEndPos = dstPos;
        isMoving = true;
    }
    protected override string[] Interests => new[] { "SCENE_ENTERMAP_START", "SCENE_ENTERMAP_END", "PLAYER_EXECUTE_HAND_CONTROL" };
}
