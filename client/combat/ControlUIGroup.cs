using Facade;

namespace Client;

public class ControlUIGroup : ModuleGroup
{
    public override void Init() => Register(new ControlUIProxy(), typeof(ControlUICommand), "WANT_USE_SKILL_BY_ID", "CONTROL_CHANGE_JGGOLE_POINT_POS", "CONTROL_WANT_USE_SKILL", "WANT_USE_SKILL_BY_KEY");
}

public class ControlUIProxy : Proxy
{
    public const string NAME = "ControlUIProxy";
    public ControlUIProxy() : base(NAME) { }
}

public class ControlUICommand : SimpleCommand
{
}
