namespace Client;

/// <summary>The story logic; owns the story bus.</summary>
public class StoryModuleLogic
{
    public static readonly UEventDispatcher stroyEventDispatcher = new();

    /// <summary>Times the player logged in during this run; the story logic's login work hangs off this call.</summary>
    public static int loginCount;

    public static readonly StoryModuleLogic ins = new();

    /// <summary>The plot that is playing; null when none runs.</summary>
    public object? runningStory;

    public static void OnLogin() => loginCount++;
}
