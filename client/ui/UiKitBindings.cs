/*
 * Exposes the interface kit's classes to Lua by adding them to the class registry of the given
 * state, in one chain of calls.
 */
using Scripting;

namespace Client;

/// <summary>The tree view, tabs, pager, carousels, drag panel, rolling number, radar, click feedback, window blocks and the widget extensions, as the scripts see them.</summary>
public static class UiKitBindings
{
    /// <summary>
    /// Each call returns the object the next one is made on, so a new type can be added anywhere
    /// before the final semicolon. Static classes such as UiKitFactory go through typeof, because
    /// C# does not accept a static class as a type argument; ordinary classes use the generic form.
    /// </summary>
    public static void Register(LuaState state) => state.Classes
        .Register(typeof(UiKitFactory))
        .Register(typeof(Widgets.TextLayout))
        .Register<Widgets.UIGrid>()
        .Register<Widgets.UIGridRight>()
        .Register<Widgets.UIWrapContent>()
        .Register<Widgets.UIButtonClickCD>()
        .Register<UITreeNodeLeafRender>()
        .Register<SceneCharacterHead3DLogic>()
        .Register<SceneCharacterHead2DLogic>()
        .Register<UITreeNodeTrunkRender>()
        .Register<UITreeView>()
        .Register<UITreeViewTrunkLeafSelect>()
        .Register<UIPagePart>()
        .Register<UITabPanel>()
        .Register<UIToggleIDHelp>()
        .Register<UIDragPanel>()
        .Register<UIRollerNumber>()
        .Register<DragManager>()
        .Register<CircleDragManager>()
        .Register<UIClickScale>()
        .Register<UIEventBinder>()
        .Register<UIMovieClip>()
        .Register<FrameData>()
        .Register<UIMultiLanguage>()
        .Register<WuJiaoXingRender>()
        .Register<UIToggleAdv>()
        .Register<UIScrollViewAdv>()
        .Register<UIStorage>()
        .Register<UIStorageItem>()
        .Register<UIAutoSetSceneSize>()
        .Register<UIAutoWidgetChildrenDepth>()
        .Register<UIConfigLabel>()
        .Register<UIMask>()
        .Register(typeof(UIGuideUtil))
        .Register<UIDragRefresh>()
        .Register<AutoLoadImage>()
        .Register<AutoLoadMovieClip>();
}
