using System.Numerics;
using Engine;

namespace Client;

public static partial class FightControl
{
    /// <summary>The world placement of a pose given relative to the transform.</summary>
    public static BindInfo GetTransInfo(Transform trans, BindInfo bindInfo) =>
        GetTransInfo(trans.Position, trans.EulerAngles, trans.LossyScale, bindInfo.position, bindInfo.eulerAngle, bindInfo.scale);

    /// <summary>The world placement of a local pose under a parent pose.</summary>
    public static BindInfo GetTransInfo(Vector3 pPosition, Vector3 pEulerAngle, Vector3 pScale,
        Vector3 localPosition, Vector3 localEulerAngle, Vector3 localScale)
    {
        var child = PoseHelp(pPosition, pEulerAngle, pScale, localPosition, localEulerAngle, localScale);
        return new BindInfo { eulerAngle = child.EulerAngles, position = child.Position, scale = child.LossyScale };
    }

    public static void SetTransformForRelatively(Transform trans, BindInfo pBindInfo, BindInfo localBindInfo) =>
        SetTransformForRelatively(trans, pBindInfo.position, pBindInfo.eulerAngle, pBindInfo.scale,
            localBindInfo.position, localBindInfo.eulerAngle, localBindInfo.scale);

    /// <summary>Puts the transform at a local pose under a parent pose: world position and rotation, the child's local scale.</summary>
    public static void SetTransformForRelatively(Transform trans, Vector3 pPosition, Vector3 pEulerAngle, Vector3 pScale,
        Vector3 localPosition, Vector3 localEulerAngle, Vector3 localScale)
    {
        var child = PoseHelp(pPosition, pEulerAngle, pScale, localPosition, localEulerAngle, localScale);
        trans.Position = child.Position;
        trans.Rotation = child.Rotation;
        trans.LocalScale = child.LocalScale;
    }

    // Poses the hidden point-help object and its child; the child is the answer.
    static Transform PoseHelp(Vector3 pPosition, Vector3 pEulerAngle, Vector3 pScale,
        Vector3 localPosition, Vector3 localEulerAngle, Vector3 localScale)
    {
        var help = BattleTools.GetPointHelpObject(null).Transform;
        help.Position = pPosition;
        help.EulerAngles = pEulerAngle;
        help.LocalScale = pScale;
        var child = help.GetChild(0);
        child.LocalPosition = localPosition;
        child.LocalEulerAngles = localEulerAngle;
        child.LocalScale = localScale;
        return child;
    }

    /// <summary>Where a character of the controller's shape walking straight by the planar offset would end, on the ground.</summary>
    public static Vector3 LinearMoveCheck(Vector3 sPosition, Vector3 tPosition, CharacterController sCharacterController)
    {
        var capsule = SkillManager.ins.helpPhysicCapsule;
        capsule.GameObject.SetActive(true);
        capsule.radius = sCharacterController.radius;
        capsule.height = sCharacterController.height;
        capsule.center = sCharacterController.center;
        capsule.GameObject.Layer = sCharacterController.GameObject.Layer;
        capsule.Transform.Position = sCharacterController.Transform.Position;
        capsule.Move(new Vector3(tPosition.X - sPosition.X, 0f, tPosition.Z - sPosition.Z));
        capsule.Move(new Vector3(0f, -30f, 0f));
        var end = capsule.Transform.Position;
        capsule.GameObject.SetActive(false);
        return end;
    }

    /// <summary>Snaps the character onto the navigation mesh when a point lies within 100 of it.</summary>
    public static void FixedWalk(BaseCharacter character)
    {
        var t = character.cacheTransform;
        if (NavPathUtils.SampleNavPosition(t.Position, out var p, -1, 100f)) t.Position = p;
    }

    /// <summary>
    /// An afterimage of the character's body model in its current pose, placed like the character and scaled like
    /// its model container; none while the model is not loaded.
    /// </summary>
    public static ShadowThing? CreateShadow(FightCharacter role)
    {
        var thing = role.CreateShadow();
        if (thing == null) return null;
        thing.Transform.Position = role.cacheTransform.Position;
        thing.Transform.Rotation = role.cacheTransform.Rotation;
        thing.Transform.LocalScale = role.container?.Transform.LocalScale ?? Vector3.One;
        return thing;
    }
}
