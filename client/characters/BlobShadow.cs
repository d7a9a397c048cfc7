using System.Numerics;
using Engine;

namespace Client;

/// <summary>A round shadow under the feet, laid on the surfaces of <see cref="groundMask"/>.</summary>
[FrameSlot(FrameSlot.Characters)]
public class BlobShadow : Component
{
    public float alphaScale = 1f;
    public float girth = 1f;
    public float hoverHeight;
    public int groundMask = -1;

    /// <summary>Where the shadow lies (the hit point plus the hover height); valid while <see cref="onGround"/>.</summary>
    public Vector3 shadowPoint;
    public bool onGround;

    public void UpdateShadow()
    {
        var p = Transform.Position;
        onGround = Engine.Physics.Raycast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 10f, groundMask);
        if (onGround) shadowPoint = hit.point + new Vector3(0, hoverHeight, 0);
    }

    protected override void LateUpdate() => UpdateShadow();
}
