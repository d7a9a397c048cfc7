using Facade;

namespace Client;

public class StoryModuleGroup : ModuleGroup
{
    public override void Init() => Register(new StoryModuleProxy(), typeof(StoryModuleCommand), "STORY_MODULE_CALL_BACK_NOTIFY_SERVER", "STORY_SKIP_CURR_STORY_TO_CS");
}

public class StoryModuleProxy : Proxy
{
    public const string NAME = "StoryModuleProxy";
    public StoryModuleProxy() : base(NAME) { }
}

public class StoryModuleCommand : SimpleCommand
{
}
