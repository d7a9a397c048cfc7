namespace Client;

/// <summary>The client mirror of the hero's data.</summary>
public class GameDataManager
{
    static GameDataManager? inst;
    public static GameDataManager Inst => inst ??= new GameDataManager();

    public PlayerBaseData playerBaseData = new();
    public PlayerSkillData playerSkillData = new();

    public void Init()
    {
        playerBaseData.Init();
        playerSkillData.Init();
    }

    public void Clear()
    {
        playerBaseData.Clear();
        playerSkillData.Clear();
    }
}

public class PlayerBaseData
{
    public uint userId;
    public bool isLoginIn;

    public void Init() { }

    public void Clear()
    {
        isLoginIn = false;
        MainCityModuleCommand.isFirstEnterMap = true;
    }
}

public class PlayerSkillData
{
    public void Init() { }
    public void Clear() { }
}
