using Facade;

namespace Client;

/// <summary>Registers the views of the combat controls, and the skill request proxy and its command for the four skill-wish notifications.</summary>
public class ControlUIGroup : ModuleGroup
{
    public static readonly string[] Names =
    {
        NoticeConst.WANT_USE_SKILL_BY_ID, "CONTROL_CHANGE_JGGOLE_POINT_POS", NoticeConst.CONTROL_WANT_USE_SKILL,
        NoticeConst.WANT_USE_SKILL_BY_KEY,
    };

    public override void Init()
    {
        ControlUIViews.Register();
        Register(new ControlUIProxy(), typeof(ControlUICommand), Names);
    }

    public override void Dispose()
    {
        var f = AppFacade.instance!;
        f.RemoveProxy(ControlUIProxy.NAME);
        f.RemoveMultiCommand(Names);
    }
}
