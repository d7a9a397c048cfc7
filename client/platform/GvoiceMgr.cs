using Engine;

namespace Client;

/// <summary>The voice chat manager.</summary>
public class GvoiceMgr : Component
{
    static GvoiceMgr? instance;
    public bool isApplyMessageKeySucc;
    public bool isJoinRoomSucc;

    public static void Create()
    {
        if (instance != null) return;
        var go = new GameObject("GvoiceMgr");
        go.Transform.SetParent(GameVars.getCommonObj().Transform, false);
        instance = go.AddComponent<GvoiceMgr>();
    }
}
