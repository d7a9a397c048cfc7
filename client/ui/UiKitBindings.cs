using Scripting;

namespace Client;

/// <summary>The tree view, pager, drag panel, rolling number and the widget extensions, as the scripts see them.</summary>
public static class UiKitBindings
{
    public static void Register(LuaState state) => state.Classes
        .Register(typeof(UiKitFactory))
        .Register(typeof(Widgets.ViduExpand))
        .Register(typeof(Widgets.TextLayout))
        .Register<Widgets.UIGrid>()
        .Register<Widgets.UIGridRight>()
        .Register<Widgets.UIWrapContent>()
        .Register<Widgets.UIButtonClickCD>()
        .Register<UITreeNodeLeafRender>()
        .Register<UITreeNodeTrunkRender>()
        .Register<UITreeView>()
        .Register<UITreeViewTrunkLeafSelect>()
        .Register<UIPagePart>()
        .Register<UITabPanel>()
        .Register<UIToggleIDHelp>()
        .Register<UIDragPanel>()
        .Register<UIRollerNumber>()
        .Register<DragManager>()
        .Register<CircleDragManager>();
}
