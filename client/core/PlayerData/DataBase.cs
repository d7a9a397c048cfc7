namespace Client;

/// <summary>Base of the parts of the player-data mirror.</summary>
public class DataBase
{
    public virtual void Init() { }
    public virtual void Clear() { }
}
