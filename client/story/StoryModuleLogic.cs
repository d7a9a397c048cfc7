namespace Client;

/// <summary>The story logic; owns the story bus.</summary>
public class StoryModuleLogic
{
    public static readonly UEventDispatcher stroyEventDispatcher = new();
}
