/*
 * Builds the sample humanoid as binary glTF, either with mesh and clips or as a bare skeleton with
 * one clip. Model and Clip both go through Build, which lays out the same joints and names each
 * time, so a clip's tracks fit the model's nodes. Build first creates the joints through Rig, then
 * places the boxes from their world positions and binds the skin, and finally calls AddClip for
 * each clip name. AddClip describes motion as functions of a phase from 0 to 1, which Keys samples
 * into key frames.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Tools.Content;

/// <summary>
/// The sample humanoid: 22 joints named as a common biped rig ("Bip001 Pelvis", "Bip001 L UpperArm",
/// "Bip001 Weapon" in the right hand, …), a body of boxes (each vertex follows one joint with full weight)
/// and the clips the characters play. Monsters are the same rig recoloured and rescaled.
/// </summary>
public static class Figure
{
    /// <summary>
    /// Each name needs a case in AddClip, or building the model throws.
    /// </summary>
    public static readonly string[] ClipNames = ["Stand", "Run", "Walk", "Attack", "Hurt", "Dead", "Jump", "Ride", "Born"];
    /// <summary>
    /// Clips marked with loop = false in their extras; Stand, Run, Walk and Ride carry no such
    /// mark.
    /// </summary>
    static readonly HashSet<string> Once = ["Attack", "Hurt", "Dead", "Jump", "Born"];

    /// <summary>The figure with its mesh and every clip, scaled by <paramref name="scale"/>.</summary>
    public static byte[] Model(Vector4 colour, float scale = 1f) => Build(colour, scale, ClipNames, withMesh: true);

    /// <summary>The skeleton with one clip and no mesh.</summary>
    public static byte[] Clip(string clip) => Build(Vector4.One, 1f, [clip], withMesh: false);

    /// <summary>
    /// J finds a joint by name and Order keeps the order of creation, which becomes the joint index
    /// in the skin.
    /// </summary>
    sealed class Rig
    {
        public readonly Dictionary<string, Node> J = new();
        public readonly List<Node> Order = new();
        /// <summary>
        /// The position is relative to the parent. Names must be unique: a repeated one would
        /// replace the entry in J while Order kept both nodes.
        /// </summary>
        public Node Add(Node parent, string name, float x, float y, float z)
        {
            var n = parent.CreateNode(name).At(new(x, y, z));
            J[name] = n; Order.Add(n);
            return n;
        }
    }

    static byte[] Build(Vector4 colour, float scale, string[] clips, bool withMesh)
    {
        var b = new GlbBuilder();
        var r = new Rig();
        var bip = b.Scene.CreateNode("Bip001");
        // The scale sits on the root alone and reaches the other joints through the hierarchy.
        bip.LocalMatrix = Matrix4x4.CreateScale(scale);
        r.J["Bip001"] = bip; r.Order.Add(bip);
        var pelvis = r.Add(bip, "Bip001 Pelvis", 0, 0.95f, 0);
        var spine = r.Add(pelvis, "Bip001 Spine", 0, 0.1f, 0);
        var spine1 = r.Add(spine, "Bip001 Spine1", 0, 0.25f, 0);
        var neck = r.Add(spine1, "Bip001 Neck", 0, 0.25f, 0);
        var head = r.Add(neck, "Bip001 Head", 0, 0.08f, 0);
        r.Add(head, "Bip001 HeadNub", 0, 0.25f, 0);
        // x mirrors the sideways offsets, with the left side at positive x: the left upper arm
        // stands at 0.08 + 0.14 = 0.22, the right one at -0.22.
        foreach (var (s, x) in new[] { ("L", 1f), ("R", -1f) })
        {
            var cl = r.Add(spine1, $"Bip001 {s} Clavicle", 0.08f * x, 0.2f, 0);
            var up = r.Add(cl, $"Bip001 {s} UpperArm", 0.14f * x, 0, 0);
            var fo = r.Add(up, $"Bip001 {s} Forearm", 0, -0.28f, 0);
            var hand = r.Add(fo, $"Bip001 {s} Hand", 0, -0.25f, 0);
            if (s == "R") r.Add(hand, "Bip001 Weapon", 0, -0.08f, 0.02f);
            var th = r.Add(pelvis, $"Bip001 {s} Thigh", 0.1f * x, -0.05f, 0);
            var ca = r.Add(th, $"Bip001 {s} Calf", 0, -0.42f, 0);
            r.Add(ca, $"Bip001 {s} Foot", 0, -0.4f, 0);
        }
        // The joints must be complete here, since the vertices store indices into this array and
        // the skin is bound with the same order.
        var joints = r.Order.ToArray();

        if (withMesh)
        {
            var d = new MeshData();
            byte J(string n) => (byte)Array.IndexOf(joints, r.J[n]);
            Vector3 W(string n) => r.J[n].WorldMatrix.Translation;
            // Limbs point downward, so Min and Max sort the two ends into box corners before w
            // widens them in x and z. At scale 1 the left upper arm runs from y 1.22 to 1.5 and,
            // with w = 0.05, from x 0.17 to 0.27. The box follows the upper joint and so turns
            // about it.
            void Limb(string from, string to, float w) => d.Box(Vector3.Min(W(from), W(to)) - new Vector3(w, 0, w), Vector3.Max(W(from), W(to)) + new Vector3(w, 0, w), J(from), true);
            d.Box(W("Bip001 Pelvis") + new Vector3(-0.16f, -0.08f, -0.1f), W("Bip001 Pelvis") + new Vector3(0.16f, 0.1f, 0.1f), J("Bip001 Pelvis"), true);
            d.Box(W("Bip001 Spine") + new Vector3(-0.17f, 0, -0.11f), W("Bip001 Neck") + new Vector3(0.17f, 0, 0.11f), J("Bip001 Spine1"), true);
            d.Box(W("Bip001 Neck") + new Vector3(-0.06f, -0.02f, -0.06f), W("Bip001 Head") + new Vector3(0.06f, 0.02f, 0.06f), J("Bip001 Neck"), true);
            d.Box(W("Bip001 Head") + new Vector3(-0.12f, 0, -0.12f), W("Bip001 HeadNub") + new Vector3(0.12f, 0, 0.12f), J("Bip001 Head"), true);
            d.Box(W("Bip001 Head") + new Vector3(-0.05f, 0.1f, 0.11f), W("Bip001 Head") + new Vector3(0.05f, 0.16f, 0.14f), J("Bip001 Head"), true); // nose: shows the front
            foreach (var s in new[] { "L", "R" })
            {
                Limb($"Bip001 {s} UpperArm", $"Bip001 {s} Forearm", 0.05f);
                Limb($"Bip001 {s} Forearm", $"Bip001 {s} Hand", 0.045f);
                d.Box(W($"Bip001 {s} Hand") - new Vector3(0.04f, 0.1f, 0.04f), W($"Bip001 {s} Hand") + new Vector3(0.04f, 0, 0.04f), J($"Bip001 {s} Hand"), true);
                Limb($"Bip001 {s} Thigh", $"Bip001 {s} Calf", 0.07f);
                Limb($"Bip001 {s} Calf", $"Bip001 {s} Foot", 0.06f);
                // The foot joint lies at 0.95 - 0.05 - 0.42 - 0.4 = 0.08 at scale 1, so a box
                // reaching 0.08 down puts the sole at height 0. It extends further toward positive
                // z, the front.
                d.Box(W($"Bip001 {s} Foot") + new Vector3(-0.06f, -0.08f, -0.06f), W($"Bip001 {s} Foot") + new Vector3(0.06f, 0, 0.16f), J($"Bip001 {s} Foot"), true);
            }
            var mesh = b.Model.CreateMesh("Figure");
            b.Primitive(mesh, d, b.Colour("Figure", colour));
            var skin = b.Model.CreateSkin("FigureSkin");
            // Binds the joints in their present rest pose, so this has to come before anything
            // moves them.
            skin.BindJoints(joints);
            var body = b.Scene.CreateNode("FigureMesh");
            body.Mesh = mesh;
            body.Skin = skin;
        }

        foreach (var name in clips) AddClip(b.Model.CreateAnimation(name), name, r.J);
        return b.ToGlb();
    }

    static void AddClip(Animation anim, string name, Dictionary<string, Node> j)
    {
        void Rot(string bone, float len, Func<float, Quaternion> f) => anim.CreateRotationChannel(j[bone], Keys(len, f), true);
        void Pos(string bone, float len, Func<float, Vector3> f) => anim.CreateTranslationChannel(j[bone], Keys(len, f), true);
        Quaternion X(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        Quaternion Y(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
        Quaternion Z(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        // One full sine wave per clip; it is 0 at both ends, so a looping clip joins without a
        // jump.
        float S(float t) => MathF.Sin(t * MathF.Tau);
        // Repeats the pelvis offset from Build. A translation track replaces the node's own
        // position, so the rest height has to be part of each key, and both places must change
        // together.
        var pelvis = new Vector3(0, 0.95f, 0);
        // A negative turn about X swings a hanging limb forward. Legs move in opposition, and each
        // arm against the leg of its own side. The knee term stays between 0 and knee, so calves
        // bend one way only: at phase 0 the left is fully bent and the right straight, at 0.5 the
        // reverse. The absolute sine lifts the body twice per cycle, once for each step.
        void Gait(float len, float leg, float arm, float knee, float bob)
        {
            Rot("Bip001 L Thigh", len, t => X(-leg * S(t)));
            Rot("Bip001 R Thigh", len, t => X(leg * S(t)));
            Rot("Bip001 L Calf", len, t => X(knee * (0.5f + 0.5f * S(t + 0.25f))));
            Rot("Bip001 R Calf", len, t => X(knee * (0.5f - 0.5f * S(t + 0.25f))));
            Rot("Bip001 L UpperArm", len, t => X(arm * S(t)));
            Rot("Bip001 R UpperArm", len, t => X(-arm * S(t)));
            Rot("Bip001 L Forearm", len, _ => X(-arm));
            Rot("Bip001 R Forearm", len, _ => X(-arm));
            Pos("Bip001 Pelvis", len, t => pelvis + new Vector3(0, bob * MathF.Abs(S(t)), 0));
        }
        switch (name)
        {
            case "Stand":
                Rot("Bip001 Spine", 2f, t => X(0.03f * S(t)));
                Rot("Bip001 Head", 2f, t => Y(0.15f * S(t)));
                Rot("Bip001 L UpperArm", 2f, _ => Z(0.15f));
                Rot("Bip001 R UpperArm", 2f, _ => Z(-0.15f));
                break;
            case "Walk": Gait(1.0f, 0.45f, 0.35f, 0.5f, 0.03f); break;
            case "Run":
                Gait(0.7f, 0.85f, 0.75f, 1.1f, 0.08f);
                // Leans the trunk forward; Gait has no spine track, so the two do not collide.
                Rot("Bip001 Spine", 0.7f, _ => X(0.25f));
                break;
            case "Attack":
                // Half a sine wave: from rest to the full swing at phase 0.5 and back to rest, so
                // the clip ends in the pose it began with.
                Rot("Bip001 R UpperArm", 0.8f, t => X(-2.4f * MathF.Sin(t * MathF.PI)));
                Rot("Bip001 R Forearm", 0.8f, t => X(-0.6f * MathF.Sin(t * MathF.PI)));
                Rot("Bip001 Spine", 0.8f, t => Y(-0.5f * MathF.Sin(t * MathF.PI)));
                break;
            case "Hurt":
                Rot("Bip001 Spine", 0.5f, t => X(-0.4f * MathF.Sin(t * MathF.PI)));
                Rot("Bip001 Head", 0.5f, t => X(-0.3f * MathF.Sin(t * MathF.PI)));
                break;
            case "Dead":
                // Falls backward by a quarter turn. The factor 1.5 with Min ends the fall at phase
                // 2/3; among the sampled keys the one at 0.75 is the first in the final pose,
                // which then holds.
                Rot("Bip001 Pelvis", 1f, t => X(-MathF.PI / 2 * MathF.Min(1, t * 1.5f)));
                Pos("Bip001 Pelvis", 1f, t => new Vector3(0, 0.95f - 0.8f * MathF.Min(1, t * 1.5f), -0.3f * MathF.Min(1, t * 1.5f)));
                break;
            case "Jump":
                Pos("Bip001 Pelvis", 0.8f, t => pelvis + new Vector3(0, 0.6f * MathF.Sin(t * MathF.PI), 0));
                Rot("Bip001 L Thigh", 0.8f, t => X(-0.8f * MathF.Sin(t * MathF.PI)));
                Rot("Bip001 R Thigh", 0.8f, t => X(-0.8f * MathF.Sin(t * MathF.PI)));
                Rot("Bip001 L Calf", 0.8f, t => X(1.2f * MathF.Sin(t * MathF.PI)));
                Rot("Bip001 R Calf", 0.8f, t => X(1.2f * MathF.Sin(t * MathF.PI)));
                break;
            case "Ride":
                // The right-hand factor acts first: the thigh is spread outward and then raised
                // forward. The calves turn back by the same 1.4, so the lower legs hang down.
                Rot("Bip001 L Thigh", 1f, _ => X(-1.4f) * Z(0.4f));
                Rot("Bip001 R Thigh", 1f, _ => X(-1.4f) * Z(-0.4f));
                Rot("Bip001 L Calf", 1f, _ => X(1.4f));
                Rot("Bip001 R Calf", 1f, _ => X(1.4f));
                Pos("Bip001 Pelvis", 1f, t => pelvis + new Vector3(0, 0.04f * S(t), 0));
                break;
            case "Born":
                // Grows from the pelvis, and with it the whole body. The floor of 0.01 keeps the
                // first key from a zero scale, which has no inverse.
                anim.CreateScaleChannel(j["Bip001 Pelvis"], Keys(1f, t => new Vector3(MathF.Max(0.01f, t))), true);
                break;
            default: throw new ArgumentException("unknown clip: " + name);
        }
        if (Once.Contains(name)) anim.Extras = new JsonObject { ["loop"] = false };
    }

    /// <summary>Nine keys over <paramref name="duration"/>; <paramref name="f"/> takes the phase 0..1.</summary>
    static Dictionary<float, T> Keys<T>(float duration, Func<float, T> f)
    {
        var keys = new Dictionary<float, T>();
        // Keys lie an eighth apart, both ends included; a duration of 0.7 gives times 0, 0.0875
        // and so on up to 0.7. The step hits the sine peaks at 0.25 and 0.75 exactly. A zero
        // duration would put all values on one key.
        for (int i = 0; i <= 8; i++) keys[duration * i / 8] = f(i / 8f);
        return keys;
    }
}
