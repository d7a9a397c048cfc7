/*
 * Turns a list of points into a flat ribbon mesh, built lazily. Setters for points, widths and
 * colours only store the value and mark the ribbon dirty; reading CurrentMesh then rebuilds it
 * once, however many changes came before. Rebuild places two vertices per point and two triangles
 * per segment, and refills the same Mesh each time.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A line through points, drawn as a flat ribbon on the ground plane (width from <see cref="startWidth"/> to
/// <see cref="endWidth"/>, colour from <see cref="startColor"/> to <see cref="endColor"/> in its vertex colours).
/// Points are in world space unless <see cref="useWorldSpace"/> is off. The ribbon is rebuilt when something changes.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// May be longer than count; only the first count entries belong to the line.
    /// </summary>
    Vector3[] points = [];
    int count;
    Mesh? ribbon;
    bool dirty = true;
    float widthStart = 1f, widthEnd = 1f;
    Color colourStart = Color.white, colourEnd = Color.white;

    public bool useWorldSpace = true;
    public float startWidth { get => widthStart; set { widthStart = value; dirty = true; } }
    public float endWidth { get => widthEnd; set { widthEnd = value; dirty = true; } }
    public Color startColor { get => colourStart; set { colourStart = value; dirty = true; } }
    public Color endColor { get => colourEnd; set { colourEnd = value; dirty = true; } }

    /// <summary>
    /// Negative values become 0. The array grows but never shrinks, so going from 5 to 2 and back
    /// to 4 brings the old third and fourth points back.
    /// </summary>
    public int positionCount
    {
        get => count;
        set
        {
            count = Math.Max(0, value);
            if (points.Length < count) Array.Resize(ref points, count);
            dirty = true;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast to uint turns a negative index into a huge number, so one comparison checks
        // both ends.
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} points");
        points[index] = position;
        dirty = true;
    }

    /// <summary>
    /// Unlike SetPosition, an index out of range gives zero instead of an exception.
    /// </summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions)
    {
        // Set first, because it grows the array that CopyTo needs to have room in.
        positionCount = positions.Length;
        positions.CopyTo(points, 0);
        dirty = true;
    }

    /// <summary>
    /// Applied at draw time, so moving the object or switching useWorldSpace needs no rebuild.
    /// </summary>
    internal override Matrix4x4 DrawMatrix => useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    internal override Mesh? CurrentMesh
    {
        get
        {
            // A ribbon needs a segment; this also keeps Rebuild from dividing by count - 1 when
            // that is zero.
            if (count < 2) return null;
            if (dirty) Rebuild();
            return ribbon;
        }
    }

    void Rebuild()
    {
        dirty = false;
        var verts = new Vector3[count * 2];
        var colours = new Color32[count * 2];
        var normals = new Vector3[count * 2];
        var tris = new int[(count - 1) * 6];
        for (int i = 0; i < count; i++)
        {
            // the side direction: across the mean of the two neighbouring segments, in the ground plane
            var d = points[Math.Min(i + 1, count - 1)] - points[Math.Max(i - 1, 0)];
            // Turns the direction a quarter turn in the XZ plane. The tiny X term keeps Normalize
            // from getting a zero vector when neighbouring points coincide or differ only in
            // height; the side is then +X.
            var side = Vector3.Normalize(new Vector3(-d.Z, 0f, d.X) + new Vector3(1e-6f, 0f, 0f));
            // Runs from 0 to 1 by point index, not by length: the middle of three points gets 0.5
            // however uneven the segments. Widths 1 and 3 give it width 2, so half is 1.
            float t = i / (float)(count - 1);
            float half = (widthStart + (widthEnd - widthStart) * t) * 0.5f;
            verts[2 * i] = points[i] - side * half;
            verts[2 * i + 1] = points[i] + side * half;
            var c = Color.Lerp(colourStart, colourEnd, t);
            colours[2 * i] = colours[2 * i + 1] = new Color32((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255));
            normals[2 * i] = normals[2 * i + 1] = Vector3.UnitY;
        }
        for (int i = 0; i + 1 < count; i++)
        {
            int o = i * 6, v = i * 2;
            // The two triangles share the edge v + 1 to v + 2 and wind the same way. Segment 1 has
            // v = 2 and gives 2, 4, 3 and 3, 4, 5.
            tris[o] = v; tris[o + 1] = v + 2; tris[o + 2] = v + 1;
            tris[o + 3] = v + 1; tris[o + 4] = v + 2; tris[o + 5] = v + 3;
        }
        ribbon ??= new Mesh(GameObject.Name + " line");
        ribbon.vertices = verts;
        ribbon.normals = normals;
        ribbon.colors = colours;
        ribbon.triangles = tris;
        // Comes last so that the bounds are taken from the new vertices.
        ribbon.RecalculateBounds();
    }
}
