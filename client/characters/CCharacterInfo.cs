namespace Client;

/// <summary>The data record of a scene character.</summary>
public class CCharacterInfo
{
    public int job;
    public int sex;

    /// <summary>Display ids of the look.</summary>
    public int m_changeMmodelResId, m_body, m_weapon, m_wing, m_mounts, m_hair;
}

/// <summary>The record of a character that fights.</summary>
public class CCharacterInfo_Fight : CCharacterInfo
{
    public double hp;
    public float moveSpeed;
}

/// <summary>The hero's scene record.</summary>
public class CCharacterInfo_Fight_Hero : CCharacterInfo_Fight
{
}
