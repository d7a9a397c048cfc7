using System.Numerics;
using SharpGLTF.Schema2;

namespace Tools.Content;

/// <summary>
/// A skinned figure of seven joints (hips, spine, head, two arms, two legs) built from boxes, with the clips
/// "idle", "run" and "attack". Every vertex follows one joint with full weight.
/// </summary>
public static class Figure
{
    public static readonly string[] ClipNames = ["idle", "run", "attack"];

    /// <summary>The figure with its mesh and every clip.</summary>
    public static byte[] Model(Vector4 colour) => Build(colour, ClipNames, withMesh: true);

    /// <summary>The skeleton with one clip and no mesh.</summary>
    public static byte[] Clip(string clip) => Build(Vector4.One, [clip], withMesh: false);

    static byte[] Build(Vector4 colour, string[] clips, bool withMesh)
    {
        var b = new GlbBuilder();
        var hips = b.Scene.CreateNode("Hips").At(new(0, 0.9f, 0));
        var spine = hips.CreateNode("Spine").At(new(0, 0.1f, 0));
        var head = spine.CreateNode("Head").At(new(0, 0.55f, 0));
        var armL = spine.CreateNode("ArmL").At(new(0.28f, 0.5f, 0));
        var armR = spine.CreateNode("ArmR").At(new(-0.28f, 0.5f, 0));
        var legL = hips.CreateNode("LegL").At(new(0.12f, 0, 0));
        var legR = hips.CreateNode("LegR").At(new(-0.12f, 0, 0));
        Node[] joints = [hips, spine, head, armL, armR, legL, legR];

        if (withMesh)
        {
            var d = new MeshData();
            d.Box(new(-0.18f, 0.95f, -0.1f), new(0.18f, 1.55f, 0.1f), 1, true);     // torso
            d.Box(new(-0.12f, 1.6f, -0.12f), new(0.12f, 1.85f, 0.12f), 2, true);     // head
            d.Box(new(0.2f, 0.95f, -0.05f), new(0.3f, 1.45f, 0.05f), 3, true);      // left arm
            d.Box(new(-0.3f, 0.95f, -0.05f), new(-0.2f, 1.45f, 0.05f), 4, true);    // right arm
            d.Box(new(0.05f, 0f, -0.06f), new(0.17f, 0.88f, 0.06f), 5, true);       // left leg
            d.Box(new(-0.17f, 0f, -0.06f), new(-0.05f, 0.88f, 0.06f), 6, true);     // right leg
            var mesh = b.Model.CreateMesh("Figure");
            b.Primitive(mesh, d, b.Colour("Figure", colour));
            var skin = b.Model.CreateSkin("FigureSkin");
            skin.BindJoints(Matrix4x4.Identity, joints);
            var body = b.Scene.CreateNode("FigureMesh");
            body.Mesh = mesh;
            body.Skin = skin;
        }

        foreach (var name in clips)
        {
            var anim = b.Model.CreateAnimation(name);
            switch (name)
            {
                case "idle":
                    anim.CreateRotationChannel(spine, Keys(2f, t => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * MathF.Sin(t * MathF.Tau))), true);
                    anim.CreateRotationChannel(head, Keys(2f, t => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f * MathF.Sin(t * MathF.Tau))), true);
                    break;
                case "run":
                    anim.CreateRotationChannel(legL, Keys(0.8f, t => Swing(0.7f, t)), true);
                    anim.CreateRotationChannel(legR, Keys(0.8f, t => Swing(-0.7f, t)), true);
                    anim.CreateRotationChannel(armL, Keys(0.8f, t => Swing(-0.6f, t)), true);
                    anim.CreateRotationChannel(armR, Keys(0.8f, t => Swing(0.6f, t)), true);
                    break;
                case "attack":
                    anim.CreateRotationChannel(armR, Keys(0.6f, t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2.2f * MathF.Sin(t * MathF.PI))), true);
                    anim.CreateRotationChannel(spine, Keys(0.6f, t => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.4f * MathF.Sin(t * MathF.PI))), true);
                    break;
                default: throw new ArgumentException("unknown clip: " + name);
            }
        }
        return b.ToGlb();
    }

    static Quaternion Swing(float amount, float t) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, amount * MathF.Sin(t * MathF.Tau));

    /// <summary>Nine keys over <paramref name="duration"/>; <paramref name="f"/> takes the phase 0..1.</summary>
    static Dictionary<float, Quaternion> Keys(float duration, Func<float, Quaternion> f)
    {
        var keys = new Dictionary<float, Quaternion>();
        for (int i = 0; i <= 8; i++) keys[duration * i / 8] = f(i / 8f);
        return keys;
    }
}
