/*
 * Fills the class registry of the Lua state passed in, through one chained expression, and keeps
 * no state of its own.
 */
using Scripting;

namespace Client;

/// <summary>The map layer's classes the scripts see, under their own names with all public members.</summary>
public static class WorldBindings
{
    /// <summary>
    /// Renaming a listed class or one of its public members, such as UIPanelMainCity.moveDir,
    /// changes what scripts see, though the C# still compiles. C# forbids static classes as type
    /// arguments, so a type of that kind needs the typeof overload.
    /// </summary>
    public static void Register(LuaState state) => state.Classes
        .Register<System.Numerics.Vector3>("Vector3")
        .Register<MapSceneBase>()
        .Register<MainCityModule>()
        .Register<ThingsContainer>()
        .Register<BaseSceneLogic>()
        .Register<GameSceneLogic>()
        .Register<EditorSceneLogic>()
        .Register<SceneLogicPart>()
        .Register<SceneItemOccludeDetectLogic>()
        .Register<SceneMountsLogic>()
        .Register<SceneNpcDistDetectLogic>()
        .Register<SceneReliveLogic>()
        .Register<MirrorCopyObstacleLogic>()
        .Register<MapLoaderLit>()
        .Register<MapTouchWalk>()
        .Register<UIPanelMainCity>()
        .Register<SearchPathRobot>()
        .Register(typeof(SearchPathStateType))
        .Register(typeof(SearchPathTargetType))
        .Register<SearchMapPathUtil>()
        .Register<MapNode>()
        .Register<MapSearchNode>()
        .Register<AutoFightRobot>();
}
