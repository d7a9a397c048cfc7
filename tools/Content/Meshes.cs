/*
 * Builds simple models in code and returns each as the bytes of a GLB. A shape method fills a
 * MeshData with quads, triangles or boxes, then hands it to Single, which wraps it in a new
 * GlbBuilder with one mesh, one material and one node. Ground does that wrapping itself because
 * its material also takes a texture. Nothing is shared between calls.
 */
using System.Numerics;

namespace Tools.Content;

/// <summary>Static models: a textured ground plane and a few coloured shapes.</summary>
public static class Meshes
{
    public static byte[] Ground(float size = 40, float tiles = 10)
    {
        var b = new GlbBuilder();
        var d = new MeshData();
        float h = size / 2;
        d.Quad(new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h), Vector3.UnitY, uvScale: tiles);
        var mesh = b.Model.CreateMesh("Ground");
        b.Primitive(mesh, d, b.Colour("Ground", Vector4.One, Textures.Ground()));
        b.Scene.CreateNode("Ground").Mesh = mesh;
        return b.ToGlb();
    }

    /// <summary>
    /// The footprint is centred on the origin and y runs from 0 to size.Y, so the box stands on the
    /// ground where it is placed.
    /// </summary>
    public static byte[] Box(string name, Vector4 colour, Vector3 size)
    {
        var d = new MeshData();
        d.Box(new(-size.X / 2, 0, -size.Z / 2), new(size.X / 2, size.Y, size.Z / 2));
        return Single(name, d, colour);
    }

    public static byte[] Pyramid(string name, Vector4 colour, float width, float height)
    {
        var d = new MeshData();
        float w = width / 2;
        Vector3 top = new(0, height, 0), a = new(-w, 0, w), b = new(w, 0, w), c = new(w, 0, -w), e = new(-w, 0, -w);
        d.Triangle(a, b, top); d.Triangle(b, c, top); d.Triangle(c, e, top); d.Triangle(e, a, top);
        // The corners run in the reverse order of the sides' base edges, so the base faces down.
        d.Quad(e, c, b, a, -Vector3.UnitY);
        return Single(name, d, colour);
    }

    public static byte[] Cylinder(string name, Vector4 colour, float radius, float height, int sides = 16)
    {
        var d = new MeshData();
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 p0 = new(MathF.Cos(a0) * radius, 0, -MathF.Sin(a0) * radius), p1 = new(MathF.Cos(a1) * radius, 0, -MathF.Sin(a1) * radius);
            // The normal is taken at the middle of the side, so each side is shaded flat: with 16
            // sides the first spans 0° to 22.5° and its normal points to 11.25°.
            var n = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2), 0, -MathF.Sin((a0 + a1) / 2)));
            var up = new Vector3(0, height, 0);
            d.Quad(p0, p1, p1 + up, p0 + up, n);
            d.Triangle(up, p0 + up, p1 + up);
            // The bottom cap swaps p0 and p1 against the top cap so that it faces down.
            d.Triangle(Vector3.Zero, p1, p0);
        }
        return Single(name, d, colour);
    }

    /// <summary>
    /// A flat aiming shape of unit size on the ground, facing +z: "circle" (radius 1), "ring" (radius 0.94 to 1),
    /// "sector" (radius 1, 120°) or "rect" (1 wide, reaching 1 ahead).
    /// </summary>
    public static byte[] Guide(string name, Vector4 colour, string shape)
    {
        var d = new MeshData();
        if (shape == "rect") d.Quad(new(-0.5f, 0, 1), new(0.5f, 0, 1), new(0.5f, 0, 0), new(-0.5f, 0, 0), Vector3.UnitY);
        else
        {
            // "band" is also accepted, a wider ring from 0.8 to 1; an unknown shape gives the full
            // disc. The sector's 120° is centred on +z, from -60° to 60° in 48 steps of 2.5°.
            float sweep = shape == "sector" ? MathF.Tau / 3 : MathF.Tau, inner = shape == "ring" ? 0.94f : shape == "band" ? 0.8f : 0f;
            const int sides = 48;
            for (int i = 0; i < sides; i++)
            {
                // angles from +z, clockwise seen from above
                float a0 = -sweep / 2 + sweep * i / sides, a1 = -sweep / 2 + sweep * (i + 1) / sides;
                Vector3 o0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), o1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
                // With inner at 0 both inner corners meet at the centre, so the quad shrinks to a
                // triangle.
                d.Quad(o0 * inner, o1 * inner, o1, o0, Vector3.UnitY);
            }
        }
        return Single(name, d, colour);
    }

    public static byte[] FromData(string name, MeshData d, Vector4 colour) => Single(name, d, colour);

    /// <summary>
    /// The name goes to the mesh, the material and the node alike.
    /// </summary>
    static byte[] Single(string name, MeshData d, Vector4 colour)
    {
        var b = new GlbBuilder();
        var mesh = b.Model.CreateMesh(name);
        b.Primitive(mesh, d, b.Colour(name, colour));
        b.Scene.CreateNode(name).Mesh = mesh;
        return b.ToGlb();
    }
}
