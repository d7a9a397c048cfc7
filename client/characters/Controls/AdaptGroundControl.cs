/*
 * Tilts the model container of a mounted character to follow the ground ahead. LateUpdate probes
 * the ground only after the character has moved or turned, stores the wanted rotation in
 * faceRotate, and eases toward it on each call. Dismounting or disabling the component sets the
 * container level again.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Tilts a mounted character's model container toward the slope ahead.</summary>
public class AdaptGroundControl : BaseComControl
{
    public bool isRide;
    public float forwardCheckDistance = 3f;
    public Vector3 oldPos, oldforward;
    public bool isAlways;
    public Quaternion faceRotate;

    protected override void OnEnable()
    {
        // The default quaternion is all zeros, not identity. The far-off oldPos makes the first
        // LateUpdate compute a real rotation before this one is used.
        faceRotate = default;
        oldPos = new Vector3(20000, 20000, 20000);
        oldforward = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        if (owner is FightCharacter { container: { } c }) c.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        if (owner is not FightCharacter f)
        {
            Enabled = false;
            return;
        }
        var container = f.container?.Transform;
        if (container != null && (isAlways || f.isRide))
        {
            var t = f.cacheTransform;
            var pos = t.Position;
            var fwd = t.Forward;
            if (Vector3.Distance(pos, oldPos) > 0.01f || Vector3.DistanceSquared(fwd, oldforward) >= 1e-10f)
            {
                // With the character at the origin facing +Z, the ray starts at (0, 5, 3) and
                // reaches 30 down. Ground at height 1 gives the direction (0, 1, 3), a climb of
                // about 18 degrees; a miss counts as level ground.
                var probe = pos + fwd * forwardCheckDistance + new Vector3(0, 5, 0);
                var ground = Engine.Physics.Raycast(probe, -Vector3.UnitY, out var hit, 30f, Layers.Mask(BattleTools.layer_Ground))
                    ? hit.point : new Vector3(probe.X, pos.Y, probe.Z);
                var d = ground - pos;
                var dir = d.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(d);
                var world = dir == Vector3.Zero ? Quaternion.Identity : Transform.LookRotation(dir, Vector3.UnitY);
                var parent = container.Parent?.Rotation ?? Quaternion.Identity;
                // The slope rotation is in world space, so the parent's rotation is taken out
                // before it is used as a local one.
                faceRotate = Quaternion.Inverse(parent) * world;
                oldPos = pos;
                oldforward = fwd;
            }
            // Each call covers a fifth of the remaining turn, leaving about a third after five
            // calls.
            container.LocalRotation = Quaternion.Slerp(container.LocalRotation, faceRotate, 0.2f);
        }
        else if (isRide && container != null) container.LocalRotation = Quaternion.Identity;
        // Remembers the previous call's riding state, so the branch above levels the container
        // once, just after dismounting.
        isRide = f.isRide;
    }
}
