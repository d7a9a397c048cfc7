namespace Client;

/// <summary>The auto-move robot's path states, the body of "AUTO_MOVE_STATE_CHANGE".</summary>
public static class SearchPathStateType
{
    public const int START_NEW_PATH = 1;
    public const int PAUSE_PATH = 2;
    public const int CONTINUE_PATH = 3;
    /// <summary>Dropped by the program: replaced by a new move, or stopped.</summary>
    public const int BREAK_PATH = 4;
    /// <summary>Dropped because the player took control.</summary>
    public const int BREAK_PATH_HAND = 5;
    public const int FINISH_PATH = 6;
}

/// <summary>What an auto-move walks to, as its callers pass it.</summary>
public static class SearchPathTargetType
{
    public const int NONE = 0;
    public const int TASK = 1;
    public const int TASK_NPC = 2;
    public const int MAP = 3;
    public const int NPC = 4;
}
