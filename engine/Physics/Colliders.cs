using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collision shape on a scene object. Its object's layer decides what it collides with and which masks
/// find it; a trigger reports overlaps instead of colliding. Without a <see cref="Rigidbody"/> on its object
/// the collider is static (it still follows its transform when code moves it).
/// </summary>
public abstract class Collider : Component
{
    Vector3 centerValue;
    bool trigger;
    internal PhysicsWorld? world;
    internal RigidBody? body;              // the body holding the shape: its own, or the rigidbody's
    internal RigidBodyShape[] shapes = Array.Empty<RigidBodyShape>();
    internal Rigidbody? attached;
    internal int syncedVersion = int.MinValue;
    internal Vector3 builtScale;
    internal int index = -1;               // slot in the world's collider list
    internal int listIndex = -1;           // slot in the world's list of statics or of movers
    internal bool listedMoving;
    internal bool inCells;                 // a controller, placed in the world's controller cells
    internal bool inWide;                  // there among those too wide (or too far out) for cells
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal Vector3 cellMin, cellMax;     // the box it was last placed with
    internal int cellNode = -1;            // the first of its nodes there
    internal int collectStamp;             // the controller cells' last look that took it
    internal Vector3 staticMin, staticMax; // a static's box round all its shapes, as last posed
    internal MeshGrid? grid;               // a large static mesh's triangles binned for controller moves
    internal Task<MeshGrid?>? gridTask;    // that grid in the making (for the shapes and pose it began with)
    internal bool gridRefused;             // no grid: its shapes are not all triangles, or making it failed

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center { get => centerValue; set { centerValue = value; Rebuild(); } }
    public bool isTrigger { get => trigger; set { trigger = value; Rebuild(); } }
    public Rigidbody? attachedRigidbody => attached;
    public bool enabled { get => Enabled; set => Enabled = value; }

    /// <summary>World-space box around the shape (empty when the collider is not in a world).</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Length == 0) return default;
            world?.SyncTransforms();
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Length; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    protected internal override void OnEnable() => Host.Physics.Add(this);
    protected internal override void OnDisable() => world?.Remove(this);

    /// <summary>The shapes in the body's frame for the given world scale; the centre is applied by the world.</summary>
    internal abstract RigidBodyShape[] CreateShapes(Vector3 scale);

    internal virtual bool NeedsOwnMotion => false;

    protected void Rebuild() => world?.Rebuild(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>An axis-aligned box in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 sizeValue = Vector3.One;
    public Vector3 size { get => sizeValue; set { sizeValue = value; Rebuild(); } }

    internal override RigidBodyShape[] CreateShapes(Vector3 scale)
    {
        var s = Abs(sizeValue * scale);
        return [new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f))];
    }
}

public sealed class SphereCollider : Collider
{
    float radiusValue = 0.5f;
    public float radius { get => radiusValue; set { radiusValue = value; Rebuild(); } }

    internal override RigidBodyShape[] CreateShapes(Vector3 scale)
    {
        var a = Abs(scale);
        return [new SphereShape(MathF.Max(radiusValue * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f))];
    }
}

/// <summary>A capsule standing along the object's Y axis; <see cref="height"/> includes both caps.</summary>
public class CapsuleCollider : Collider
{
    float radiusValue = 0.5f, heightValue = 2f;
    public float radius { get => radiusValue; set { radiusValue = value; Rebuild(); } }
    public float height { get => heightValue; set { heightValue = value; Rebuild(); } }

    internal (float radius, float halfLength) Dimensions(Vector3 scale)
    {
        var a = Abs(scale);
        float r = MathF.Max(radiusValue * MathF.Max(a.X, a.Z), 1e-4f);
        float h = heightValue * a.Y;
        return (r, MathF.Max(0f, h * 0.5f - r));
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 scale)
    {
        var (r, half) = Dimensions(scale);
        return [new CapsuleShape(r, half * 2f)];
    }
}

/// <summary>
/// A static triangle mesh (ground, walls, rocks of a map). Mesh colliders never move with physics;
/// on a dynamic rigidbody they are ignored with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ModelAsset, PhysicsMesh> fromModels = new();
    PhysicsMesh? mesh;
    ModelAsset? modelAsset;

    public PhysicsMesh? sharedMesh { get => mesh; set { mesh = value; Rebuild(); } }

    /// <summary>A model whose triangles make the mesh when <see cref="sharedMesh"/> is not set (read once per model).</summary>
    public ModelAsset? model { get => modelAsset; set { modelAsset = value; Rebuild(); } }

    /// <summary>The triangles in use: the shared mesh, else the model's; null when neither gives any.</summary>
    public PhysicsMesh? Triangles
    {
        get
        {
            if (mesh != null || modelAsset == null) return mesh;
            if (fromModels.TryGetValue(modelAsset, out var m)) return m;
            try { m = PhysicsMesh.FromGlb(modelAsset.Name, modelAsset.Glb); }
            catch (Exception e) when (e is InvalidDataException or ArgumentException)
            {
                Log.Error($"MeshCollider on {GameObject.Name}: {e.Message}");
                m = new PhysicsMesh([], []);
            }
            fromModels.AddOrUpdate(modelAsset, m);
            return m;
        }
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 scale)
    {
        var tris = Triangles;
        if (tris == null || tris.TriangleCount == 0) return Array.Empty<RigidBodyShape>();
        return tris.CreateShapes(scale, center);
    }
}
