using System.Numerics;
using Engine;

namespace Client;

// The scene parts that follow the hero's object and position. Until their own behaviour is built they only
// keep what the hero hands them.

/// <summary>The area level-of-detail grid of the loaded map.</summary>
public class SceneItemCustomLod : Component
{
    public static SceneItemCustomLod? ins;
    /// <summary>The hero's object, kept for a grid that starts later.</summary>
    public static GameObject? m_lockObj;

    public void OnPlayerAddToScene(GameObject obj) => m_lockObj = obj;
    public void OnPlayerMove() { }
}

/// <summary>The grass trail's registry of instances.</summary>
public static class PlayerWorlkPos
{
    public static bool isActive;
    public static Vector3 lastWorldPos;
    public static void OnExecureWorlk(Vector3 worldPos) => lastWorldPos = worldPos;
}

/// <summary>The scene view portal.</summary>
public static class SceneShowChange
{
    public static GameObject? lookAtTarget;
}
