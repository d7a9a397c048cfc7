using Engine;

namespace Client;

/// <summary>The hero's interaction with other characters: the target marker.</summary>
public class SceneHeroInterationLogic : SceneLogicPart
{
    public uint selectedId;

    public void SelectTarget(uint id) => selectedId = id;
    public void RefreshRing(uint id) { }
    public override void Clear() => selectedId = 0;
}

/// <summary>The skill aiming display.</summary>
public class ScenePlayerEffLogic : SceneLogicPart
{
    public object? lastDrag;
    public void OnPress(object? dragInfo) => lastDrag = dragInfo;
    public void OnDrag(object? dragInfo) => lastDrag = dragInfo;
}

/// <summary>The client's own things of the map ("ClientMapThings").</summary>
public class SceneClientThingLogic : SceneLogicPart { }

/// <summary>The story plot objects of the map.</summary>
public class StoryPlotObjectsLogic : SceneLogicPart { }

/// <summary>The area alerts.</summary>
public class SceneAoeAlertLogic : SceneLogicPart
{
    public void AddAlert(map.ReleaseAoeAlert alert) { }
}

/// <summary>The raid part: asks the server for the raid target position.</summary>
public class SceneCopyObjectsLogic : SceneLogicPart
{
    public void QueryTargetPos() =>
        GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(NetConst.MSG_CG_RAID_QUERY_TARGET_POS, null, true);
}
