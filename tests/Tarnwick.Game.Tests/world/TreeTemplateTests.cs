/*
 * Checks the built-in tree kinds, the templates made from them, the trunk piece and the cutting
 * sound. The mesh test runs once for each index in Kinds, while the template test instantiates two
 * copies of each kind to see what they share. The sound test reads the raw samples of the clip.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.Scenes.Island;

namespace Tarnwick.Game.Tests.World;

public sealed class TreeTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host
    /// and disposes of it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(setup: GameSetup.Game);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Being static, this runs without an instance and cannot use the host; it passes indices, and
    /// the test looks up the kind itself.
    /// </summary>
    public static TheoryData<int> Kinds() => [.. Enumerable.Range(0, TreeTemplates.Kinds.Count)];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_tree_is_low_poly_6_to_14_units_over_the_ground_and_faces_outward(int index)
    {
        var kind = TreeTemplates.Kinds[index];
        var mesh = kind.Mesh;
        Assert.InRange(mesh.TriangleCount, 12, 150);
        // The root stands one unit under the ground.
        Assert.InRange(kind.Height - 1f, 6f, 14f);
        Assert.InRange(kind.TrunkHeight, 1f, kind.Height);
        Assert.True(kind.TrunkRadius > 0f && kind.ItemCount > 0);
        Assert.Equal(mesh.vertices.Length, mesh.colors!.Length);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            // Flat shading: the stored normal is the face's, on the side the winding shows.
            Vector3 a = mesh.vertices[mesh.triangles[t]], b = mesh.vertices[mesh.triangles[t + 1]], c = mesh.vertices[mesh.triangles[t + 2]];
            // Both vectors have unit length, so a dot product above 0.999 allows about 2.5°
            // between them. A triangle without area gives NaN here and fails too.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(face, mesh.normals![mesh.triangles[t]]) > 0.999f, $"{kind.Name}: triangle {t / 3}");
        }
    }

    [Fact]
    public void Tree_copies_carry_their_handle_and_marker_on_the_root_and_share_one_mesh_per_kind()
    {
        var templates = TreeTemplates.Create();
        // Templates must come in the order of Kinds, since the loop below pairs them by index.
        Assert.Equal(TreeTemplates.Kinds.Select(k => k.Name), templates.Select(t => t.Name));
        for (int i = 0; i < templates.Length; i++)
        {
            var a = templates[i].Instantiate();
            var b = templates[i].Instantiate();
            Assert.Equal(TreeTemplates.Kinds[i].ItemCount, a.GetComponent<TreeHandle>()!.ItemCount);
            Assert.NotNull(a.GetComponent<ExLodUser>());
            // Assert.Single also returns the element, so this both requires exactly one child and
            // fetches its renderer.
            var body = Assert.Single(a.transform.children).gameObject.GetComponent<MeshRenderer>()!;
            var other = b.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!;
            Assert.Same(TreeTemplates.Kinds[i].Mesh, body.mesh);
            Assert.Same(body.material, other.material);
        }
        var piece = TreeTemplates.TrunkPiece().Instantiate();
        Assert.NotNull(piece.GetComponent<TreeTrunk>());
        Assert.NotNull(piece.GetComponent<MeshRenderer>()!.mesh);
    }

    [Fact]
    public void The_cut_is_a_short_knock_that_starts_loud_and_dies_away()
    {
        var clip = TreeTemplates.CutSound();
        var s = clip.Samples;
        Assert.InRange(clip.length, 0.1f, 0.5f);
        Assert.Equal(0.8f, s.Max(MathF.Abs), 3);
        // Loudness is compared as the peak of the first tenth against that of the last. With a
        // head peak of 0.8 the tail must stay below 0.04.
        float head = s.Take(s.Length / 10).Max(MathF.Abs), tail = s.TakeLast(s.Length / 10).Max(MathF.Abs);
        Assert.True(tail < head * 0.05f, $"tail {tail} against head {head}");
        Assert.True(MathF.Abs(s[0]) < 0.01f, "the blow starts from silence, without a click");
    }
}
