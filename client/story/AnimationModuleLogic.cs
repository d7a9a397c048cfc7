namespace Client;

/// <summary>The animation-plot logic; owns the animation-plot bus.</summary>
public class AnimationModuleLogic
{
    public static readonly UEventDispatcher aniEventDispatcher = new();
}
