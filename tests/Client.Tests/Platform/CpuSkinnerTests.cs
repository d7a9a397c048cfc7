/*
 * Checks CpuSkinner by giving Skin a mesh, figures, a shared bone array and the eye, then reading
 * back the chunks it fills. A figure's Bones is the index of its first matrix in that array, and
 * the number passed after the array is how many matrices a figure has. Skin returns how many
 * chunks are in use; within a chunk only the first UsedVertices and UsedIndices entries count.
 * Facing decides whether triangles turned away from the eye are dropped: zero keeps them all,
 * otherwise its sign gives the winding.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Client.Tests.Platform;

/// <summary>Skinning batches of figures on the CPU: what each figure hands GL, and how draws are cut at 16-bit indices.</summary>
public class CpuSkinnerTests
{
    /// <summary>
    /// Ties every vertex fully to bone 0 with an identity bind pose, so the bone matrix alone
    /// places the box. The winding is computed from the closed surface and serves as the figure's
    /// Facing.
    /// </summary>
    static (Mesh mesh, int winding) Box()
    {
        var m = Mesh.Box("box", new Vector3(2, 2, 2));
        m.boneWeights = Enumerable.Repeat(new BoneWeight4 { I0 = 0, W0 = 1 }, m.vertexCount).ToArray();
        m.bindposes = [Matrix4x4.Identity];
        return (m, GpuCache.ClosedWinding(m.vertices, m.Indices, 0, m.Indices.Length));
    }

    static CpuSkinner.Chunk Only(CpuSkinner s, int used)
    {
        Assert.Equal(1, used);
        return s.Chunks[0];
    }

    /// <summary>
    /// The lifted box spans heights 3 to 5. An eye at height 3 in front lies in the plane of the
    /// base, which is edge-on and not kept, so one face remains. An eye at (10, 13, -10) is beyond
    /// the side, the top and the front, so three remain. The mirrored corner case moves the eye to
    /// x = -10.
    /// </summary>
    public static TheoryData<string, Vector3, bool, int> Views => new()
    {
        // a box lifted 3 by its bone; faces counted by hand from where the eye is
        { "straight in front", new Vector3(0, 3, -10), false, 1 },
        { "off a corner", new Vector3(10, 13, -10), false, 3 },
        { "straight in front, mirrored", new Vector3(0, 3, -10), true, 1 },
        { "off a corner, mirrored", new Vector3(-10, 13, -10), true, 3 },
    };

    [Theory, MemberData(nameof(Views))]
    public void A_closed_figure_keeps_the_faces_turned_to_the_eye_lifted_by_its_bone(string view, Vector3 eye, bool mirrored, int faces)
    {
        var (mesh, winding) = Box();
        Assert.NotEqual(0, winding);
        var world = mirrored ? Matrix4x4.CreateScale(-1, 1, 1) : Matrix4x4.Identity;
        // With row vectors the left matrix acts first: the box is lifted by 3, then mirrored.
        var bones = new[] { Matrix4x4.CreateTranslation(0, 3, 0) * world };
        // A mirror reverses the turn of each triangle, so Facing must change sign with it or the
        // far faces would be kept instead.
        var fig = new CpuSkinner.Figure { Bones = 0, Facing = winding * (mirrored ? -1 : 1), World = world };
        using var s = new CpuSkinner();
        var k = Only(s, s.Skin(mesh, 0, [fig], bones, 1, new Vector4(eye, 1)));
        // A face is two triangles over four corners of its own, so three faces give 18 indices and
        // 12 vertices; vertices of dropped faces are not emitted.
        Assert.True(faces * 6 == k.UsedIndices, view);
        Assert.Equal(faces * 4, k.UsedVertices);
        for (int t = 0; t < k.UsedIndices; t += 3)
        {
            var a = k.Positions[k.Indices[t]]; var b = k.Positions[k.Indices[t + 1]]; var c = k.Positions[k.Indices[t + 2]];
            var n = k.Normals[k.Indices[t]];
            // every kept corner is lifted, its normal points at the eye's side, and its face's own winding agrees
            Assert.InRange(a.Y, 3 - 1e-4f, 5 + 1e-4f);   // the box stands on its base, 2 high
            Assert.True(Vector3.Dot(n, eye - a) > 0, $"{view}: a face turned away was kept ({n})");
            // The cross product follows the winding, so multiplying by Facing turns it outwards
            // for plain and mirrored boxes alike.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a) * fig.Facing, eye - a) > 0, view);
        }
        Assert.All(k.Colors.Take(k.UsedVertices), c => Assert.Equal(Color32.White, c));   // the box has no colours
    }

    [Fact]
    public void Without_a_facing_every_triangle_is_kept_and_blended_vertices_move_between_their_bones()
    {
        var (mesh, _) = Box();
        mesh.boneWeights = Enumerable.Repeat(new BoneWeight4 { I0 = 0, W0 = 0.5f, I1 = 1, W1 = 0.5f }, mesh.vertexCount).ToArray();
        mesh.bindposes = [Matrix4x4.Identity, Matrix4x4.Identity];
        var bones = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(4, 0, 0) };
        using var s = new CpuSkinner();
        var k = Only(s, s.Skin(mesh, 0, [new CpuSkinner.Figure { Bones = 0, Facing = 0, World = Matrix4x4.Identity }], bones, 2, new Vector4(0, 0, -10, 1)));
        Assert.Equal(mesh.Indices.Length, k.UsedIndices);
        Assert.Equal(mesh.vertexCount, k.UsedVertices);
        // Half of no move plus half of a move by 4 is a move by 2 along x. Both lists are sorted,
        // so the order of the emitted vertices does not matter.
        var expected = mesh.vertices.Select(v => v + new Vector3(2, 0, 0)).OrderBy(v => (v.X, v.Y, v.Z));
        Assert.Equal(expected, k.Positions.Take(k.UsedVertices).OrderBy(v => (v.X, v.Y, v.Z)));
        // a bone the figure lacks follows its world matrix
        mesh.boneWeights = Enumerable.Repeat(new BoneWeight4 { I0 = 7, W0 = 1 }, mesh.vertexCount).ToArray();
        var moved = Matrix4x4.CreateTranslation(0, -5, 0);
        k = Only(s, s.Skin(mesh, 0, [new CpuSkinner.Figure { Bones = 0, Facing = 0, World = moved }], bones, 2, new Vector4(0, 0, -10, 1)));
        // Bone 7 is past the figure's two bones, so World applies: heights 0 to 2 become -5 to -3,
        // with a little room for rounding.
        Assert.All(k.Positions.Take(k.UsedVertices), p => Assert.InRange(p.Y, -5.001f, -2.999f));
    }

    [Fact]
    public void Figures_whose_vertices_pass_what_16_bit_indices_reach_are_cut_into_more_draws()
    {
        // 9999 vertices in 3333 separate triangles; eight figures side by side hold 79992
        const int n = 9999;
        // The three corners of a triangle share one y and so lie on a line. That does no harm
        // here, as Facing 0 keeps triangles without looking at their side.
        var mesh = new Mesh("strip") { vertices = Enumerable.Range(0, n).Select(i => new Vector3(i % 3, i / 3, 0)).ToArray() };
        mesh.triangles = Enumerable.Range(0, n).ToArray();
        mesh.boneWeights = Enumerable.Repeat(new BoneWeight4 { I0 = 0, W0 = 1 }, n).ToArray();
        mesh.bindposes = [Matrix4x4.Identity];
        var bones = Enumerable.Range(0, 8).Select(i => Matrix4x4.CreateTranslation(i * 10, 0, 0)).ToArray();
        var figs = Enumerable.Range(0, 8).Select(i => new CpuSkinner.Figure { Bones = i, Facing = 0, World = Matrix4x4.Identity }).ToArray();
        using var s = new CpuSkinner();
        int used = s.Skin(mesh, 0, figs, bones, 1, new Vector4(0, 0, -10, 1));
        // Six figures make 59994 vertices and a seventh would make 69993, past the 65536 that
        // 16-bit indices can address. The first draw therefore takes six and the second the
        // remaining two.
        Assert.Equal(2, used);
        int total = 0;
        for (int c = 0; c < used; c++)
        {
            var k = s.Chunks[c];
            Assert.InRange(k.UsedVertices, 1, CpuSkinner.MaxChunkVertices);
            // Indices count from the start of their own chunk, so they must stay below that
            // chunk's vertex count.
            Assert.All(k.Indices.Take(k.UsedIndices), i => Assert.True(i < k.UsedVertices));
            total += k.UsedIndices;
        }
        Assert.Equal(8 * n, total);
        Assert.Equal(6 * n, s.Chunks[0].UsedVertices);
        // the last figure's first triangle sits where its bone put it
        var last = s.Chunks[1];
        // The second chunk holds figures 6 and 7, n indices each, so index n opens figure 7, whose
        // bone moves it by 7 * 10.
        Assert.Equal(new Vector3(70, 0, 0), last.Positions[last.Indices[n]]);
    }
}
