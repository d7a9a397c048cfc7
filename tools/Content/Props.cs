using System.Numerics;

namespace Tools.Content;

/// <summary>Static sample cells: a sword, a pair of wings, a mount, hair and a hat, each one box-built mesh.</summary>
public static class Props
{
    /// <summary>A sword held at its grip (origin), blade along −Y.</summary>
    public static byte[] Sword(Vector4 colour)
    {
        var d = new MeshData();
        d.Box(new(-0.02f, -0.02f, -0.02f), new(0.02f, 0.12f, 0.02f));     // grip
        d.Box(new(-0.1f, -0.04f, -0.025f), new(0.1f, -0.02f, 0.025f));    // guard
        d.Box(new(-0.03f, -0.85f, -0.008f), new(0.03f, -0.04f, 0.008f));  // blade
        return Meshes.FromData("Weapon_sword", d, colour);
    }

    /// <summary>Two flat wings spreading up and out from the origin (the back).</summary>
    public static byte[] Wings(Vector4 colour)
    {
        var d = new MeshData();
        foreach (var x in new[] { 1f, -1f })
        {
            var a = new Vector3(0.05f * x, 0, 0); var b = new Vector3(0.7f * x, 0.5f, -0.1f);
            var c = new Vector3(0.6f * x, -0.3f, -0.1f); var e = new Vector3(0.05f * x, -0.25f, 0);
            d.Quad(a, b, c, e, -Vector3.UnitZ);
            d.Quad(e, c, b, a, Vector3.UnitZ);
        }
        return Meshes.FromData("Wing_1", d, colour);
    }

    /// <summary>A four-legged mount about 1.6 long, its saddle at the origin's height of 1.</summary>
    public static byte[] Mount(Vector4 colour)
    {
        var d = new MeshData();
        d.Box(new(-0.25f, 0.7f, -0.8f), new(0.25f, 1.05f, 0.8f));       // body
        d.Box(new(-0.12f, 0.95f, 0.65f), new(0.12f, 1.5f, 0.9f));       // neck
        d.Box(new(-0.1f, 1.35f, 0.85f), new(0.1f, 1.55f, 1.2f));        // head
        foreach (var (x, z) in new[] { (0.15f, 0.6f), (-0.15f, 0.6f), (0.15f, -0.6f), (-0.15f, -0.6f) })
            d.Box(new(x - 0.06f, 0, z - 0.06f), new(x + 0.06f, 0.72f, z + 0.06f));
        return Meshes.FromData("Mount_horse", d, colour);
    }

    /// <summary>Hair over the sample figure's head, placed at its head bone: a cap and a fall at the back.</summary>
    public static byte[] Hair(Vector4 colour)
    {
        var d = new MeshData();
        d.Box(new(-0.135f, 0.15f, -0.14f), new(0.135f, 0.29f, 0.125f));
        d.Box(new(-0.135f, -0.02f, -0.155f), new(0.135f, 0.2f, -0.115f));
        return Meshes.FromData("Hair_1", d, colour);
    }

    /// <summary>A brimmed hat sitting on the sample figure's head, placed at its head bone.</summary>
    public static byte[] Hat(Vector4 colour)
    {
        var d = new MeshData();
        d.Box(new(-0.23f, 0.28f, -0.23f), new(0.23f, 0.3f, 0.23f));   // brim
        d.Box(new(-0.13f, 0.3f, -0.13f), new(0.13f, 0.48f, 0.13f));   // crown
        return Meshes.FromData("Hat_1", d, colour);
    }
}
