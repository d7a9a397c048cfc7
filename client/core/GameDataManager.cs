namespace Client;

/// <summary>The client mirror of the hero's data: identity and cached script answers, and the usable skills.</summary>
public class GameDataManager
{
    public static GameDataManager Inst => ClientRun.Current.player.data ??= new GameDataManager();

    public readonly PlayerBaseData m_playerBaseData;
    public readonly PlayerSkillData m_playerSkillData;

    GameDataManager()
    {
        m_playerBaseData = new PlayerBaseData();
        m_playerSkillData = new PlayerSkillData();
    }

    public PlayerBaseData playerBaseData => m_playerBaseData;
    public PlayerSkillData playerSkillData => m_playerSkillData;

    public void Init()
    {
        m_playerBaseData.Init();
        m_playerSkillData.Init();
    }

    public void Clear()
    {
        m_playerBaseData.Clear();
        m_playerSkillData.Clear();
    }

    /// <summary>A fresh run in this process: a new mirror on next use, the skill record caches emptied.</summary>
    public static void Reset()
    {
        ClientRun.Current.player.data = null;
        PlayerSkillData.ResetStatics();
        ColdControl.Reset();
    }
}
