namespace Client;

/// <summary>The events of the story bus; each value is its name.</summary>
public static class StoryEventConst
{
    public const string TRIGGER_TASK_START = "TRIGGER_TASK_START";
    public const string TRIGGER_TASK_SUBMIT = "TRIGGER_TASK_SUBMIT";
    public const string TRIGGER_TASK_END = "TRIGGER_TASK_END";
    public const string TRIGGER_CLICK_OBJECT = "TRIGGER_CLICK_OBJECT";
    public const string TRIGGER_PLYAER_MOVE = "TRIGGER_PLYAER_MOVE";
    public const string STORY_PLAY_START = "STORY_PLAY_START";
    public const string STORY_PLAY_END = "STORY_PLAY_END";
    public const string OPERATE_CREATE_ONE_OBJECT = "OPERATE_CREATE_ONE_OBJECT";
    public const string STORY_SHOW_BUBBLE_DIALOG = "STORY_SHOW_BUBBLE_DIALOG";
    public const string SKIP_ALL_RUNNING_STORY_PLOT = "SKIP_ALL_RUNNING_STORY_PLOT";
    public const string CLOSE_STORY_PLOT = "CLOSE_STORY_PLOT";
}

/// <summary>Trigger kinds of a plot's trigger record.</summary>
public enum StoryTriggerType { TRIGGER_TASK = 1, TRIGGER_CLICK = 2, TRIGGER_MOVE = 3 }

/// <summary>Task trigger kinds: when in the task's life the plot starts.</summary>
public enum TaskTriggerType { TRIGGER_TASK_START = 1, TRIGGER_TASK_PRE_SUB = 2, TRIGGER_TASK_END = 3 }

/// <summary>The body of a click event: the clicked object's id and type.</summary>
public class UID
{
    public int id;
    public int type;

    public UID(int id, int type)
    {
        this.id = id;
        this.type = type;
    }
}
