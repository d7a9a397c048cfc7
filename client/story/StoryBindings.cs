/*
 * Hands the story, animation-stage and scene NPC classes to a script state's class registry in one
 * chained call. Registration works by type, so renaming a class here also touches what the scripts
 * refer to.
 */
using Scripting;

namespace Client;

/// <summary>The story classes the scripts see.</summary>
public static class StoryBindings
{
    /// <summary>
    /// StoryEventConst is static and C# refuses a static class as a type argument, so it goes in
    /// through the typeof overload. Each call's result carries the next Register, so a new class
    /// can be added at any link.
    /// </summary>
    public static void Register(LuaState state) => state.Classes
        .Register<StoryModuleLogic>()
        .Register<SingleStoryLogic>()
        .Register(typeof(StoryEventConst))
        .Register<BaseStroyTrigger>()
        .Register<TaskStoryTrigger>()
        .Register<ClickStoryTrigger>()
        .Register<MoveStoryTrigger>()
        .Register<UID>()
        .Register<StoryCityModule>()
        .Register<StoryThingsContainer>()
        .Register<StoryCameraMoveAniEvent>()
        .Register<StoryMoveLinerAniEvent>()
        .Register<OperateObjectNode>()
        .Register<ActionNode>()
        .Register<DialogNode>()
        .Register<OperateCameraNode>()
        .Register<StoryBlackScreenUI>()
        .Register<StoryEyesBlinkUI>()
        .Register<StoryVideoPlayerUI>()
        .Register<AnimationModuleLogic>()
        .Register<SingleAnimationLogic>()
        .Register(typeof(AnimationModuleEvent))
        .Register<AnimationModule>()
        .Register<AnimationThingsContainer>()
        .Register<AnimationCharaterInfo>()
        .Register<AnimationShakeCamera>()
        .Register<AniOperateObjectNode>()
        .Register<SceneNpcModule>()
        .Register<SingleGoAroundNPCLogic>()
        .Register<SceneGoAroundCharacter>()
        .Register<NpcOperateObjectNode>();
}
