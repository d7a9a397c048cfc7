/*
 * Adds the chat types to the class registry of the Lua state it is given, in one chained
 * expression that keeps nothing between calls, so each state has to be passed in separately.
 */
using Scripting;

namespace Client;

/// <summary>The interface toolkit's lists, scroll views and fields, and the chat text classes, as the scripts see them.</summary>
public static class ChatBindings
{
    /// <summary>
    /// Each call returns the object the next one is made on, so a new type is one more link before
    /// the semicolon. ChatUIFactory goes in through typeof because C# does not allow a static class
    /// as a type argument; ChatUtil, though mostly static members, is an ordinary class and can use
    /// the generic form.
    /// </summary>
    public static void Register(LuaState state) => state.Classes
        .Register<Widgets.UIScrollView>()
        .Register<Widgets.UIDragScrollView>()
        .Register<Widgets.SpringPanel>()
        .Register<Widgets.UIInput>()
        .Register<Widgets.UIScrollBar>()
        .Register<FilterNode>()
        .Register<StringFilter>()
        .Register<StringFilterLogic>()
        .Register<ChatUtil>()
        .Register<FaceWordsUtil>()
        .Register<FaceIndexInfo>()
        .Register<com.fenwo.proto.FaceInfoProto>()
        .Register<com.fenwo.proto.FaceProto>()
        .Register<com.fenwo.proto.DB_FilterWords>()
        .Register<FaceTextInfo>()
        .Register<Widgets.UISpriteAnimation>()
        .Register<RichLabel>()
        .Register<RichInput>()
        .Register<UIEncodeInput>()
        .Register<EncodeUrlInfo>()
        .Register<UIListViewLayout>()
        .Register<UIVirtualList>()
        .Register<UIListView>()
        .Register<UICustomScrollView>()
        .Register<UIListView_DragScrollView>()
        .Register<UIProgressiveStack>()
        .Register<UIProgressiveCycleListView>()
        .Register<UIProgressiveListView>()
        .Register(typeof(ChatUIFactory))
        .Register(typeof(UIAtlasHelp));
}
