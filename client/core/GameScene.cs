using ConfigData;

namespace Client;

/// <summary>The scene layers: which numbered scene of modules shows on which layer.</summary>
public class GameScene
{
    static GameScene? inst;
    public static GameScene instance => inst ??= new GameScene();

    /// <summary>The "SceneData" rows by scene id.</summary>
    public Dictionary<int, GameSceneInfo> dicInfo = new();

    /// <summary>Reads "SceneData"; a later row with the same id wins.</summary>
    public void InitConfig()
    {
        var table = ConfigManager.ReadDBData<DB_GameSceneInfo>("SceneData");
        foreach (var row in table.dataList) dicInfo[row.id] = row;
    }

    public static void Reset() => inst = null;
}
