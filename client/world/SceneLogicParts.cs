using Engine;

namespace Client;

// the target marker, aiming guide, client things, story objects and area alerts live in world/Things/

/// <summary>The raid part: asks the server for the raid target position.</summary>
public class SceneCopyObjectsLogic : SceneLogicPart
{
    public void QueryTargetPos() =>
        GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(NetConst.MSG_CG_RAID_QUERY_TARGET_POS, null, true);
}
