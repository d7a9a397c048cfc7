using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

using Color = Raylib_cs.Color;

/// <summary>
/// A debug picture of the world, off by default: the host's colliders as wireframes (mesh colliders
/// shaded, so the ground shows) and the loaded navigation mesh, polygons tinted by area and borders in red.
/// Drawn by <see cref="RaylibBackend"/> over the frame when <see cref="Enabled"/>.
/// </summary>
public sealed class DebugWorldView
{
    public bool Enabled { get; set; }
    public EngineHost? Host { get; set; }
    public Vector3 CameraPosition { get; set; } = new(0, 40, -40);
    public Vector3 CameraTarget { get; set; } = Vector3.Zero;
    public float FieldOfView { get; set; } = 50f;
    public bool ShowColliders { get; set; } = true;
    public bool ShowNavMesh { get; set; } = true;
    /// <summary>Mesh colliders drawn shaded (the ground when nothing else draws it); off: left to the renderer.</summary>
    public bool ShadeMeshColliders { get; set; } = true;

    static readonly Color WireColour = new(250, 250, 250, 255), TriggerColour = new(80, 220, 250, 255),
        BodyColour = new(250, 180, 60, 255), BorderColour = new(230, 40, 40, 255), EdgeColour = new(30, 60, 120, 255);

    /// <summary>Puts the camera above and south of a box, looking at its centre, so all of it is in view.</summary>
    public void Frame(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        float r = Vector3.Distance(min, max) * 0.5f;
        CameraTarget = c;
        CameraPosition = c + Vector3.Normalize(new Vector3(0, 1.4f, -1f)) * (r / MathF.Tan(FieldOfView * MathF.PI / 360f)) * 0.72f;
    }

    internal void Draw()
    {
        if (!Enabled || Host is not { IsDisposed: false } host) return;
        var flip = new Vector3(-1f, 1f, 1f);
        var cam = new Camera3D(CameraPosition * flip, CameraTarget * flip, Vector3.UnitY, FieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(cam);
        // raylib is right-handed; the engine is left-handed (+x to the right when looking along +z)
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.DisableBackfaceCulling();
        // over a frame the renderer drew, the wireframes lie on top (its depth range is not raylib's)
        if (!ShadeMeshColliders) Rlgl.DisableDepthTest();
        if (ShowColliders) DrawColliders(host.Physics);
        if (ShowNavMesh && host.NavMesh is { } mesh) DrawNavMesh(mesh);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    void DrawColliders(PhysicsWorld physics)
    {
        var sun = Vector3.Normalize(new Vector3(0.4f, 1f, 0.3f));
        foreach (var c in physics.Colliders)
        {
            var t = c.Transform;
            var colour = c.isTrigger ? TriggerColour : c.attachedRigidbody != null ? BodyColour : WireColour;
            switch (c)
            {
                case BoxCollider box:
                    Rlgl.PushMatrix();
                    Rlgl.MultMatrixf(Matrix4x4.Transpose(t.LocalToWorldMatrix));
                    RL.DrawCubeWiresV(box.center, box.size, colour);
                    Rlgl.PopMatrix();
                    break;
                case SphereCollider sphere:
                    RL.DrawSphereWires(t.TransformPoint(sphere.center), sphere.radius * MaxAbs(t.LossyScale), 6, 10, colour);
                    break;
                case CapsuleCollider capsule:
                {
                    var s = t.LossyScale;
                    float r = capsule.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
                    float half = MathF.Max(0f, capsule.height * MathF.Abs(s.Y) * 0.5f - r);
                    var centre = t.TransformPoint(capsule.center);
                    var up = t.TransformDirection(Vector3.UnitY) * half;
                    RL.DrawCapsuleWires(centre - up, centre + up, r, 8, 4, colour);
                    break;
                }
                case MeshCollider { Triangles: { } m } when ShadeMeshColliders:
                    DrawShaded(m, t.LocalToWorldMatrix, sun);
                    break;
            }
        }
    }

    static void DrawShaded(PhysicsMesh m, Matrix4x4 world, Vector3 sun)
    {
        var v = m.Vertices;
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = Vector3.Transform(v[idx[i]], world);
            var b = Vector3.Transform(v[idx[i + 1]], world);
            var c = Vector3.Transform(v[idx[i + 2]], world);
            var n = Vector3.Cross(b - a, c - a);
            float l = n.Length();
            float light = l > 0 ? 0.45f + 0.55f * MathF.Abs(Vector3.Dot(n / l, sun)) : 0.5f;
            var shade = new Color((byte)(105 * light), (byte)(150 * light), (byte)(80 * light), (byte)255);
            RL.DrawTriangle3D(a, b, c, shade);
        }
    }

    static void DrawNavMesh(NavMesh mesh)
    {
        var lift = new Vector3(0, 0.25f, 0);
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            int n = mesh.PolygonVertexCount(p);
            var fill = AreaColour(mesh.GetPolygonArea(p));
            var a = mesh.PolygonVertex(p, 0) + lift;
            for (int k = 1; k + 1 < n; k++) RL.DrawTriangle3D(a, mesh.PolygonVertex(p, k) + lift, mesh.PolygonVertex(p, k + 1) + lift, fill);
            for (int k = 0; k < n; k++)
            {
                var from = mesh.PolygonVertex(p, k) + lift * 1.5f;
                var to = mesh.PolygonVertex(p, (k + 1) % n) + lift * 1.5f;
                bool border = mesh.PolygonNeighbour(p, k) < 0;
                RL.DrawLine3D(from, to, border ? BorderColour : EdgeColour);
            }
        }
    }

    static Color AreaColour(int area) => (area % 6) switch
    {
        0 => new Color(60, 140, 230, 70),
        1 => new Color(240, 220, 70, 90),
        2 => new Color(170, 90, 220, 90),
        3 => new Color(240, 130, 40, 90),
        4 => new Color(230, 70, 120, 90),
        _ => new Color(60, 220, 160, 90),
    };

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
