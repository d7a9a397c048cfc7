using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// What a controller move gathered, in gathered order, in three arrays side by side: the boxes and kinds that every
/// query of the move passes over, the corners only a triangle whose box a query meets is read for, and the shapes
/// with their colliders (the only part that holds references, so the only part cleared when the move ends).
/// </summary>
internal sealed class MoveReach
{
    internal enum Kind : byte { Triangle, UprightCapsule, Other }

    internal struct Box { public Vector3 min, max; public Kind kind; }
    internal struct Corners { public Vector3 a, b, c; }
    internal struct Source { public RigidBodyShape shape; public Collider owner; }   // owner: the collider the shape is of

    internal Box[] boxes = new Box[64];
    internal Corners[] corners = new Corners[64];
    internal Source[] sources = new Source[64];
    internal int count;

    /// <summary>Room for one more entry; its index.</summary>
    internal int Next()
    {
        if (count == boxes.Length)
        {
            int n = boxes.Length * 2;
            Array.Resize(ref boxes, n);
            Array.Resize(ref corners, n);
            Array.Resize(ref sources, n);
        }
        return count++;
    }

    internal void AddTriangle(RigidBodyShape shape, Collider owner, Vector3 a, Vector3 b, Vector3 c, Vector3 min, Vector3 max)
    {
        int i = Next();
        boxes[i] = new Box { min = min, max = max, kind = Kind.Triangle };
        corners[i] = new Corners { a = a, b = b, c = c };
        sources[i] = new Source { shape = shape, owner = owner };
    }

    internal void AddTriangle(RigidBodyShape shape, Collider owner, in Corners k, Vector3 min, Vector3 max)
    {
        int i = Next();
        boxes[i] = new Box { min = min, max = max, kind = Kind.Triangle };
        corners[i] = k;
        sources[i] = new Source { shape = shape, owner = owner };
    }

    internal void AddShape(RigidBodyShape shape, Collider owner, Kind kind, Vector3 min, Vector3 max)
    {
        int i = Next();
        boxes[i] = new Box { min = min, max = max, kind = kind };
        sources[i] = new Source { shape = shape, owner = owner };
    }

    /// <summary>Empties the list and lets go of the shapes and colliders it held.</summary>
    internal void Clear()
    {
        Array.Clear(sources, 0, count);
        count = 0;
    }
}
