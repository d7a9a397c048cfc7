/*
 * Places, parents, finds and destroys scene objects for the combat code, and keeps one hidden
 * helper object for reuse. SetTransformParent and SetTransformBind attach a child by its local
 * values, not by where it stood in the world. GetPointHelpObject creates its object on demand and
 * hands out the same one until it is destroyed or ResetStatics drops the reference.
 */
using System.Numerics;
using Engine;

namespace Client;

public static partial class BattleTools
{
    static GameObject? pointHelp;

    public static void ResetTrans(Transform trans) => ResetTransLocal(trans);

    public static void ResetTransLocal(Transform trans)
    {
        trans.LocalPosition = Vector3.Zero;
        trans.LocalRotation = Quaternion.Identity;
        trans.LocalScale = Vector3.One;
    }

    /// <summary>
    /// With isReset false the child keeps its local position, rotation and scale, now read relative
    /// to the new parent.
    /// </summary>
    public static void SetTransformParent(Transform child, Transform? parent, bool isReset)
    {
        child.SetParent(parent, false);
        if (isReset) ResetTransLocal(child);
    }

    /// <summary>Parents to the bone and applies the placement.</summary>
    public static void SetTransformBind(Transform trans, Transform boneTrans, BindInfo bindInfo)
    {
        trans.SetParent(boneTrans, false);
        trans.LocalPosition = bindInfo.position;
        trans.LocalEulerAngles = bindInfo.eulerAngle;
        trans.LocalScale = bindInfo.scale;
    }

    /// <summary>The fighter on the collider's object, or on its parent's when the collider is a "BearBox".</summary>
    public static FightCharacter? GetRoleForCollider(Collider? othCollider)
    {
        if (othCollider == null) return null;
        var go = othCollider.GameObject;
        // Goes up one level only; a "BearBox" without a parent is searched itself. The result is
        // null when that object has no FightCharacter.
        if (go.Layer == Layers.NameToLayer(layer_BearBox) && othCollider.Transform.Parent is { } parent) go = parent.GameObject;
        return go.GetComponent<FightCharacter>();
    }

    public static void DestroyObject(object? obj)
    {
        // A component takes its whole GameObject with it, so this test has to come before the
        // general one. Null and other types are ignored.
        if (obj is Component c) EngineObject.Destroy(c.GameObject);
        else if (obj is EngineObject e) EngineObject.Destroy(e);
    }

    /// <summary>Depth first: the path lookup at this level, else each child in order searched the same way.</summary>
    public static Transform? FindChildRecursive(Transform parentTrans, string childName)
    {
        var found = parentTrans.Find(childName);
        if (found != null) return found;
        for (int i = 0; i < parentTrans.ChildCount; i++)
        {
            found = FindChildRecursive(parentTrans.GetChild(i), childName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The shared inactive "PointHelp" object (one child), placed like the source when one is given.</summary>
    public static GameObject GetPointHelpObject(Transform? sourceTrans)
    {
        // The field can still refer to an object the engine has destroyed, so it is tested for
        // being alive, not just for null.
        if (!EngineObject.Alive(pointHelp))
        {
            pointHelp = new GameObject("PointHelp");
            pointHelp.SetActive(false);
            EngineObject.DontDestroyOnLoad(pointHelp);
            new GameObject("Child").Transform.SetParent(pointHelp.Transform, false);
        }
        // Each call with a source moves the one shared object, also for earlier callers; without a
        // source it keeps its last placement.
        if (sourceTrans != null)
        {
            var t = pointHelp.Transform;
            t.Position = sourceTrans.Position;
            t.Rotation = sourceTrans.Rotation;
            t.LocalScale = sourceTrans.LocalScale;
        }
        return pointHelp;
    }

    /// <summary>
    /// The tuning values repeat the field initialisers, so a new default must be set in both
    /// places. The old helper object is only forgotten here, not destroyed.
    /// </summary>
    public static void ResetStatics()
    {
        pointHelp = null;
        turnSpeed = 720f;
        autoNavSpeed = 100f;
        limitTweenAngle = 135f;
        offsetGroundHeight = 0.1f;
        checkGroundMaxDistance = 2000f;
        onGroundHeight = 0f;
        gravity = new Vector3(0, -9.8f, 0);
    }
}
