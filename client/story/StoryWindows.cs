namespace Client;

/// <summary>The module names of the story windows.</summary>
public static class StoryWindows
{
    public const string blackScreen = "StoryBlackScreenUI";
    public const string eyesBlink = "StoryEyesBlinkUI";
    public const string videoPlayer = "StoryVideoPlayerUI";
}
