/*
 * Checks the ground mesh built for one quadtree node, and the choice of nodes around an eye. The
 * first class builds positions, normals and uvs into buffers and compares them with the heights,
 * with neighbouring nodes and with the skirts under the borders. The second asks one flat chunk
 * which fine nodes to prepare (CollectWanted) and which to draw (Select), if wished only from
 * those flagged as built. Heights are indexed [z, x], and a node covers 32 × Step sample intervals
 * a side from (X0, Z0).
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class TerrainNodeMeshTests
{
    /// <summary>
    /// Heights are scaled by Y = 40. With 257 samples a side the 256 intervals are 1 unit wide,
    /// with 129 samples they are 2.
    /// </summary>
    private static readonly Vector3 Size = new(256, 40, 256);

    private sealed record Built(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs);

    /// <summary>
    /// TerrainNodeMesh.Build fills buffers the caller owns, so each call here gets fresh ones of
    /// exactly VertexCount, and two nodes can be compared side by side.
    /// </summary>
    private static Built Build(float[,] heights, TerrainQuadtree.Node node)
    {
        var b = new Built(new Vector3[TerrainNodeMesh.VertexCount], new Vector3[TerrainNodeMesh.VertexCount], new Vector2[TerrainNodeMesh.VertexCount]);
        TerrainNodeMesh.Build(heights, Size, node, b.Positions, b.Normals, b.Uvs);
        return b;
    }

    private static float[,] Hills(int n)
    {
        // The waves differ along x and z, so swapped axes or a wrong sample change the result.
        // Values stay between 0.1 and 0.9.
        var h = new float[n, n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
                h[z, x] = 0.5f + 0.3f * MathF.Sin(x * 0.13f) * MathF.Cos(z * 0.07f) + 0.1f * MathF.Sin((x + 2 * z) * 0.41f);
        }
        return h;
    }

    [Fact]
    public void A_node_is_a_grid_of_33_by_33_with_a_skirt_under_every_border()
    {
        var heights = Hills(257);
        var tree = new TerrainQuadtree(heights, Size);
        // This node covers samples 64 to 128 in x and 0 to 64 in z. Its X0 is not 0, so a build
        // that forgot the node's offset would fail at the corner below.
        var node = tree.Nodes.First(n => n.Step == 2 && n.X0 == 64 && n.Z0 == 0);
        var b = Build(heights, node);

        // 1089 grid vertices and 132 for the skirts make 1221, which fits the ushort indices.
        Assert.Equal(33 * 33 + 4 * 33, TerrainNodeMesh.VertexCount);
        var idx = TerrainNodeMesh.Indices;
        Assert.Equal(TerrainNodeMesh.IndexCount, idx.Length);
        foreach (ushort i in idx)
            Assert.InRange(i, 0, TerrainNodeMesh.VertexCount - 1);
        float spacing = Size.X / 256;
        // Grid vertex (i, j) stands on sample (X0 + i·step, Z0 + j·step).
        var corner = b.Positions[32 * 33 + 32];
        Assert.Equal(new Vector3((64 + 64) * spacing, heights[64, 128] * Size.Y, 64 * spacing), corner);

        float depth = TerrainNodeMesh.SkirtDepth(2, spacing);
        for (int edge = 0; edge < 4; edge++)
        {
            for (int i = 0; i < 33; i++)
            {
                var top = b.Positions[TerrainNodeMesh.BorderVertex(edge, i)];
                // Skirt vertices follow the grid in runs of 33 for each edge: edge 2, i = 5 is
                // vertex 1089 + 66 + 5 = 1160.
                var hanging = b.Positions[TerrainNodeMesh.GridVertices + edge * 33 + i];
                Assert.Equal(top.X, hanging.X);
                Assert.Equal(top.Z, hanging.Z);
                Assert.Equal(top.Y - depth, hanging.Y, 4);
                Assert.True(depth > 2 * spacing, "a step-2 skirt reaches below the slit a coarser neighbour leaves");
            }
        }
        // Every grid triangle faces up, wound the way the plane primitive is, and every skirt faces out
        // of the node (terrain is drawn with back faces culled).
        Vector3[] outwards = [-Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX];
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(b.Positions[idx[t + 1]] - b.Positions[idx[t]], b.Positions[idx[t + 2]] - b.Positions[idx[t]]);
            // The first 6144 indices are the grid, then come 192 for each edge in the order of
            // outwards: t = 6144 gives skirt 0, t = 6336 gives skirt 1. For grid triangles the
            // result is not used.
            int skirt = (t - 32 * 32 * 6) / (32 * 6);
            var outward = t < 32 * 32 * 6 ? Vector3.UnitY : outwards[skirt];
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {t / 3} faces {face}, not {outward}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Neighbours_of_one_step_share_their_border_exactly(int step)
    {
        var heights = Hills(257);
        var tree = new TerrainQuadtree(heights, Size);
        // A step-4 node spans 128 samples, so its neighbour starts at 128. Step 8 is the root for
        // 257 samples and has no neighbour, so 4 is the largest step to test.
        int side = 32 * step;
        var left = tree.Nodes.First(n => n.Step == step && n.X0 == 0 && n.Z0 == 0);
        var right = tree.Nodes.First(n => n.Step == step && n.X0 == side && n.Z0 == 0);
        var above = tree.Nodes.First(n => n.Step == step && n.X0 == 0 && n.Z0 == side);
        var a = Build(heights, left);
        var r = Build(heights, right);
        var u = Build(heights, above);
        for (int i = 0; i < 33; i++)
        {
            // Edges are numbered 0 for low z, 1 for high z, 2 for low x and 3 for high x, so the
            // left node's edge 3 meets the right node's edge 2.
            int far = TerrainNodeMesh.BorderVertex(3, i), near = TerrainNodeMesh.BorderVertex(2, i);
            Assert.Equal(a.Positions[far], r.Positions[near]);
            // Normals must agree too, or the light would show a seam along the border. That takes
            // slopes measured across it, not from one node's own samples.
            Assert.Equal(a.Normals[far], r.Normals[near]);
            Assert.Equal(a.Uvs[far], r.Uvs[near]);
            int top = TerrainNodeMesh.BorderVertex(1, i), bottom = TerrainNodeMesh.BorderVertex(0, i);
            Assert.Equal(a.Positions[top], u.Positions[bottom]);
            Assert.Equal(a.Normals[top], u.Normals[bottom]);
        }
    }

    [Fact]
    public void Flat_ground_faces_straight_up_and_slopes_lean_away_from_the_rise()
    {
        var flat = new float[129, 129];
        var tree = new TerrainQuadtree(flat, Size);
        var root = Build(flat, tree.Nodes[0]);
        Assert.All(root.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The root spans the whole terrain: its uvs run from 0 at one corner to 1 at the other.
        Assert.Equal(Vector2.Zero, root.Uvs[0]);
        Assert.Equal(Vector2.One, root.Uvs[TerrainNodeMesh.GridVertices - 1]);

        var ramp = new float[129, 129];
        for (int z = 0; z < 129; z++)
        {
            for (int x = 0; x < 129; x++)
                ramp[z, x] = x / 128f; // rises along +X by 40 over 256 units
        }
        var tilted = Build(ramp, new TerrainQuadtree(ramp, Size).Nodes[0]);
        // The slope is 40 / 256 = 0.15625, and the normal leans against it. All vertices are
        // checked, so the borders, where a sample on one side is missing, must give the same
        // slope.
        var expected = Vector3.Normalize(new Vector3(-40f / 256f, 1, 0));
        Assert.All(tilted.Normals, n => Assert.True(Vector3.Distance(expected, n) < 1e-4f, $"normal {n}"));
    }

    [Fact]
    public void A_node_outside_the_heights_or_too_small_a_buffer_is_refused()
    {
        var heights = new float[65, 65];
        // Starts at sample 64, the last of 65, so its 32 intervals would run past the heights.
        var node = new TerrainQuadtree.Node(0, 64, 0, 1, Vector3.Zero, Vector3.One);
        var room = new Vector3[TerrainNodeMesh.VertexCount];
        var uv = new Vector2[TerrainNodeMesh.VertexCount];
        Assert.Throws<ArgumentException>(() => TerrainNodeMesh.Build(heights, Size, node, room, room, uv));
        // A node that does fit, so that the refusal can only come from the uv buffer of 10.
        var inside = new TerrainQuadtree(heights, Size).Nodes[1];
        Assert.Throws<ArgumentException>(() => TerrainNodeMesh.Build(heights, Size, inside, room, room, new Vector2[10]));
    }
}

/// <summary>
/// Checks which detail is wanted ahead of drawing, and what is drawn while it is not ready. The
/// chunk is one static tree shared by the tests; what changes, the lists and the built flags,
/// belongs to each test.
/// </summary>
public class TerrainDetailOnDemandTests
{
    // 1025 samples over 2000 units, as an island chunk: steps 32 down to 1.
    private static readonly TerrainQuadtree Chunk = new(new float[1025, 1025], new Vector3(2000, 600, 2000));

    public static TheoryData<float, float> Eyes => new()
    {
        { 10, 10 }, { 1000, 1000 }, { 1990, 40 }, { 733.3f, 1421.7f }, { 250, 1800 },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Every_fine_node_the_eye_draws_is_wanted_beforehand(float x, float z)
    {
        var eye = new Vector3(x, 2, z);
        var wanted = new List<int>();
        Chunk.CollectWanted(eye, 30, margin: 1.5f, maxStep: 2, wanted);
        Assert.All(wanted, i => Assert.InRange(Chunk.Nodes[i].Step, 1, 2));
        Assert.Equal(wanted.Count, wanted.Distinct().Count());

        var drawn = new List<TerrainQuadtree.Node>();
        Chunk.Select(eye, 30, null, drawn);
        Assert.Contains(drawn, n => n.Step == 1);
        // Node.Index is the node's place in Chunk.Nodes, the same number CollectWanted puts in its
        // list.
        Assert.All(drawn.Where(n => n.Step <= 2), n => Assert.Contains(n.Index, wanted));
        // The margin reaches beyond what is drawn now, so the next steps find their detail ready...
        Assert.True(wanted.Count > drawn.Count(n => n.Step <= 2));
        // ...but a walk's worth, not the chunk: the chunk holds 1,280 fine nodes.
        Assert.InRange(wanted.Count, 1, 200);
    }

    [Fact]
    public void Nothing_fine_is_wanted_far_away_and_parents_come_before_their_children()
    {
        var wanted = new List<int>();
        // The eye is 3000 units beyond the chunk's far corner on both axes.
        Chunk.CollectWanted(new Vector3(5000, 0, 5000), 30, 1.5f, 2, wanted);
        Assert.Empty(wanted);

        Chunk.CollectWanted(new Vector3(500, 0, 500), 30, 1.5f, 2, wanted);
        // Maps each node index to its place in the list, so that order can be compared.
        var position = wanted.Select((node, i) => (node, i)).ToDictionary(p => p.node, p => p.i);
        foreach (int i in wanted.Where(i => Chunk.Nodes[i].Step == 1))
        {
            var n = Chunk.Nodes[i];
            var parent = wanted.Single(p => Chunk.Nodes[p].Step == 2 && Inside(n, Chunk.Nodes[p]));
            Assert.True(position[parent] < position[i]);
        }
    }

    [Fact]
    public void Detail_not_built_yet_shows_as_its_parent_and_the_ground_stays_covered()
    {
        var eye = new Vector3(300, 2, 300);
        var built = new bool[Chunk.Nodes.Count];
        foreach (var n in Chunk.Nodes)
            built[n.Index] = n.Step > 2;
        var drawn = new List<TerrainQuadtree.Node>();
        Chunk.Select(eye, 30, null, drawn, built);
        Assert.All(drawn, n => Assert.True(built[n.Index], $"node {n.Index} is drawn unbuilt"));
        // Steps 4 and up are built, so refinement must stop at 4 even under the eye.
        Assert.Equal(4, drawn.Min(n => n.Step));
        Assert.Equal(1024L * 1024, drawn.Sum(n => (long)(32 * n.Step) * (32 * n.Step)));

        // Three of four children in: the parent still shows whole, never half of it twice.
        var wanted = new List<int>();
        Chunk.CollectWanted(eye, 30, 1.5f, 2, wanted);
        foreach (int i in wanted)
            built[i] = true;
        // Without the flags Select gives the ideal choice, from which the fine node under the eye
        // is taken.
        Chunk.Select(eye, 30, null, drawn);
        var under = drawn.First(n => n.Step == 1 && eye.X >= n.Min.X && eye.X <= n.Max.X && eye.Z >= n.Min.Z && eye.Z <= n.Max.Z);
        built[under.Index] = false;
        Chunk.Select(eye, 30, null, drawn, built);
        Assert.DoesNotContain(drawn, n => n.Index == under.Index);
        Assert.Contains(drawn, n => n.Step == 2 && Inside(under, n));
        // The area would come out too large if the parent were drawn together with its three built
        // children, and too small if the gap were left open.
        Assert.Equal(1024L * 1024, drawn.Sum(n => (long)(32 * n.Step) * (32 * n.Step)));
    }

    /// <summary>
    /// Compares in samples, with the far side excluded: a step-2 parent at X0 = 64 holds children
    /// at 64 and 96, while one at 128 belongs to the next parent.
    /// </summary>
    private static bool Inside(TerrainQuadtree.Node child, TerrainQuadtree.Node parent) =>
        child.X0 >= parent.X0 && child.X0 < parent.X0 + 32 * parent.Step && child.Z0 >= parent.Z0 && child.Z0 < parent.Z0 + 32 * parent.Step;
}
