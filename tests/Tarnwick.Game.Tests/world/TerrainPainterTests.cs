/*
 * Checks how the terrain painter turns height and slope into five layer weights and a grass
 * density, and how it picks the highest point, the start point and the trees. Some tests call
 * SampleWeights directly; the others build a small scene with Island or Plane and run the painter
 * over its chunks. Paint gathers what the painter produced into an Outcome, and PlainScan works
 * out the same Outcome in one sequential loop as the reference. Chunk order and the random seed
 * must agree between those two, because ties, the start point and the trees depend on the order of
 * scanning.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Terrain;
using Tarnwick.Game.World;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.World;

public class TerrainPainterTests
{
    /// <summary>
    /// Sand takes its share B first, and slope and height divide the rest. In the shore row B is
    /// 0.5, so steep rock gets 0.4 × 0.5 = 0.2 and layer 3 gets 0.6 × 0.5 = 0.3.
    /// </summary>
    [Theory]
    // h, S, then layers 0..4 and the grass density
    [InlineData(16.5f, 0.4f, 0f, 0.2f, 0.5f, 0.3f, 0f, 0)] // shore: B = 0.5
    [InlineData(110f, 0f, 0.5f, 0f, 0f, 0.5f, 0f, 10)]
    [InlineData(110f, 0.5f, 0.25f, 0.5f, 0f, 0.25f, 0f, 0)] // H = 0.5 is not above 0.6
    [InlineData(60f, 0.6f, 0f, 0.6f, 0f, 0.4f, 0f, 0)] // H = 0.4 is not above 0.5
    [InlineData(60f, 0f, 0f, 0f, 0f, 1f, 0f, 20)]
    [InlineData(18f, 0f, 0f, 0f, 0f, 1f, 0f, 0)] // grass only above 18
    [InlineData(175f, 0f, 0.5f, 0f, 0f, 0f, 0.5f, 0)]
    [InlineData(135f, 0.25f, 0.75f, 0.25f, 0f, 0f, 0f, 0)]
    [InlineData(250f, 0.2f, 0f, 0.2f, 0f, 0f, 0.8f, 0)]
    [InlineData(80f, 1f, 0f, 1f, 0f, 0f, 0f, 0)] // steeper than about 33°: all steep rock
    [InlineData(12f, 0.3f, 0f, 0f, 1f, 0f, 0f, 0)] // under the shore line: all sand
    public void Weights_by_height_and_slope(float h, float slope, float w0, float w1, float w2, float w3, float w4, int density)
    {
        // The method fills the caller's array with the weights and returns the grass density.
        // Rounding to five places hides float error in the blends.
        var w = new float[5];
        Assert.Equal(density, TerrainPainter.SampleWeights(h, slope, w));
        Assert.Equal([w0, w1, w2, w3, w4], w.Select(v => MathF.Round(v, 5)));
    }

    [Fact]
    public void The_five_weights_always_sum_to_one()
    {
        // The array is reused for each sample, so a weight that SampleWeights left unwritten would
        // carry over from the previous sample and spoil the sum.
        var w = new float[5];
        for (float h = -5f; h < 320f; h += 0.37f)
        {
            for (float slope = 0f; slope <= 1f; slope += 0.05f)
            {
                TerrainPainter.SampleWeights(h, slope, w);
                Assert.True(Math.Abs(w.Sum() - 1f) < 1e-5f, $"h {h}, S {slope}: {string.Join(", ", w)}");
                Assert.All(w, v => Assert.InRange(v, 0f, 1f));
            }
        }
    }

    // Two chunks side by side (GenSize 2), 65 samples over 640 units, painted at 32 x 32.
    private static TerrainScene Island(Func<int, int, float> heightAt)
    {
        var scene = new TerrainScene { HeightMapResolution = 65, ChunkRealSize = 640, GenSize = 2 };
        // The grid is 2 × 2, so painting a scene gives four results, in the order (0,0), (0,1),
        // (1,0), (1,1).
        var chunks = new Chunk[2, 2];
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                var chunk = new Chunk(scene, i, j);
                // A stride of 64 for 65 samples makes neighbours share an edge: sample 64 of chunk
                // 0 and sample 0 of chunk 1 both ask for x = 64. The map is indexed [z, x] and
                // holds fractions of 600 units.
                for (int z = 0; z < 65; z++)
                    for (int x = 0; x < 65; x++)
                        chunk.Heights.HeightMap[z, x] = heightAt(i * 64 + x, j * 64 + z) / 600f;
                chunks[i, j] = chunk;
            }
        scene.Init(chunks);
        return scene;
    }

    // One 2000-unit chunk of n samples on a tilted plane that climbs from the shore through every band.
    private static (TerrainScene Scene, Chunk Chunk) Plane(int n)
    {
        var scene = new TerrainScene { HeightMapResolution = n, ChunkRealSize = 2000, GenSize = 1 };
        var chunk = new Chunk(scene, 0, 0);
        // 33 samples lie 62.5 units apart and 1025 lie 1.953125 apart, so every 32nd sample of the
        // large chunk falls on one of the small chunk. Heights run from 5 to 285.
        float step = 2000f / (n - 1);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                chunk.Heights.HeightMap[z, x] = (5f + 0.12f * x * step + 0.02f * z * step) / 600f;
        scene.Init(new Chunk[,] { { chunk } });
        return (scene, chunk);
    }

    [Fact]
    public void A_small_island_is_painted_sample_by_sample_as_a_shipped_one_is_where_their_samples_meet()
    {
        // A plane is equally steep everywhere, so it does not matter that the two sizes read
        // steepness at slightly different fractions of the chunk; only the heights have to meet.
        var (smallScene, small) = Plane(33);
        var (largeScene, large) = Plane(1025);
        var smallTd = TerrainPainter.CreateTerrainData(small, FiveLayers());
        var largeTd = TerrainPainter.CreateTerrainData(large, FiveLayers());
        Assert.Equal((32, 32), (smallTd.AlphamapResolution, smallTd.DetailResolution));
        Assert.Equal((512, 512), (largeTd.AlphamapResolution, largeTd.DetailResolution));

        var smallDetails = new TerrainPainter(smallScene, new GameRandom(1)).PaintTerrain(small, smallTd).details;
        var largeDetails = new TerrainPainter(largeScene, new GameRandom(1)).PaintTerrain(large, largeTd).details;

        // Small cell (i, j) reads the sample 62.5 units × (i, j) from the corner; so does large cell 16 × (i, j).
        var sw = smallTd.GetAlphamaps();
        var lw = largeTd.GetAlphamaps();
        // Small cell 31 reads sample (int)(33 / 32 × 31) = 31, and large cell 496 reads (int)(1025
        // / 512 × 496) = 992 = 32 × 31, which is the same place.
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 32; j++)
            {
                for (int k = 0; k < 5; k++)
                    Assert.True(Math.Abs(sw[i, j, k] - lw[16 * i, 16 * j, k]) < 1e-4f, $"cell ({i}, {j}) layer {k}: {sw[i, j, k]} against {lw[16 * i, 16 * j, k]}");
                Assert.Equal(largeDetails[16 * i, 16 * j], smallDetails[i, j]);
            }
        // Without some grass the density comparison would pass on zeros alone.
        Assert.Contains(smallDetails.Cast<int>(), d => d > 0);
    }

    // What a height becomes once kept as a fraction of the full 600 units.
    private static float Stored(float h) => h / 600f * 600f;

    /// <summary>
    /// One layer for each of the five weights, so the alphamaps get a third dimension of 5.
    /// </summary>
    private static TerrainLayer[] FiveLayers() => [new(), new(), new(), new(), new()];

    /// <summary>
    /// A record compares by value, so two lists of trees are equal only if type, position, rotation
    /// and scale match in the same order.
    /// </summary>
    private sealed record Tree(int Type, Vector3 Pos, Vector3 Rot, Vector3 Scale);

    /// <summary>
    /// Compare the members one by one: the record's own equality would compare the lists by
    /// reference.
    /// </summary>
    private sealed record Outcome(List<float[,,]> Weights, List<int[,]> Details, Vector3 Top, bool StartFound, Vector3 Start, List<Tree> Trees);

    /// <summary>
    /// One painter serves all the chunks, so its highest point, start point and random sequence
    /// carry over from chunk to chunk. The loop order is therefore part of the result and must stay
    /// the same as in PlainScan.
    /// </summary>
    private static Outcome Paint(TerrainScene scene, bool parallel, bool trees = true, int seed = 7)
    {
        var planted = new List<Tree>();
        var painter = new TerrainPainter(scene, new GameRandom(seed))
        {
            GenerateTrees = trees,
            TreeTemplateCount = 3,
            AddTree = (t, p, r, s) => planted.Add(new Tree(t, p, r, s)),
            RunInParallel = parallel,
        };
        var weights = new List<float[,,]>();
        var details = new List<int[,]>();
        for (int i = 0; i < scene.GenSize; i++)
            for (int j = 0; j < scene.GenSize; j++)
            {
                var chunk = scene.GetExistChunk(i, j);
                var td = TerrainPainter.CreateTerrainData(chunk, FiveLayers(), 32, 32);
                var painted = painter.PaintTerrain(chunk, td);
                // The painter fills the terrain data it is given and hands the same object back,
                // which is why the weights can be read from td.
                Assert.Same(td, painted.terrain);
                weights.Add(td.GetAlphamaps());
                details.Add(painted.details);
            }
        return new Outcome(weights, details, painter.HighestPoint, painter.StartPointFound, painter.StartPoint, planted);
    }

    // The scan as a plain loop, sample after sample, for the painter to match.
    private static Outcome PlainScan(TerrainScene scene, int seed = 7)
    {
        var random = new GameRandom(seed);
        var planted = new List<Tree>();
        var weights = new List<float[,,]>();
        var details = new List<int[,]>();
        Vector3 top = Vector3.Zero, start = Vector3.Zero;
        bool found = false;
        var w = new float[5];
        for (int ci = 0; ci < scene.GenSize; ci++)
            for (int cj = 0; cj < scene.GenSize; cj++)
            {
                var chunk = scene.GetExistChunk(ci, cj);
                var td = TerrainPainter.CreateTerrainData(chunk, FiveLayers(), 32, 32);
                const int A = 32;
                var wt = new float[A, A, 5];
                var dt = new int[A, A];
                // A cell spans 65 / 32 = 2.03 samples, and a sample counts as 640 / 65 ≈ 9.85
                // units when placed in the world. Cell 31 thus reads sample 62 and lies about 610
                // units from the chunk's corner.
                float m = 65f / A, t = 640f / 65f;
                for (int i = 0; i < A; i++)
                    for (int j = 0; j < A; j++)
                    {
                        // Steepness takes fractions from 0 to 1 across the chunk, x from the
                        // column j and z from the row i, and returns degrees. Times 0.03, it
                        // reaches full slope at about 33.3°.
                        float s = td.GetSteepness(j / (A - 1f), i / (A - 1f));
                        float slope = Math.Clamp(s * 0.03f, 0, 1);
                        int hx = (int)(m * j), hz = (int)(m * i);
                        float h = td.GetHeight(hx, hz);
                        // RealPosition.Y is the world's z. Taking 640 off both axes centres the
                        // 1280-unit grid on the origin.
                        var p = new Vector3(t * hx, h, t * hz) + new Vector3(chunk.RealPosition.X, 0, chunk.RealPosition.Y) - new Vector3(640, 0, 640);
                        // The >= lets a later sample of equal height replace the earlier one.
                        if (h >= top.Y)
                            top = p;
                        if (h < 18)
                        {
                            // Only the first sample strictly between 17 and 18 is kept, across all
                            // chunks.
                            if (h > 17 && !found)
                                (start, found) = (p, true);
                        }
                        else if (s * 0.03f < 1 && h < 120 && h > 20 && random.IntExclusive(0, 80) == 5)
                        {
                            // A random number is drawn only once slope and height allow a tree,
                            // and a hit then draws scale, type, x offset, z offset and turn in
                            // this order. An extra or swapped draw would change the trees that
                            // follow.
                            float f = random.FloatInclusive(-0.8f, 1.2f);
                            int type = random.IntExclusive(0, 3);
                            float dx = random.FloatInclusive(-1.5f, 1.5f), dz = random.FloatInclusive(-1.5f, 1.5f);
                            float r = random.FloatInclusive(0, 360);
                            // The tree is sunk one unit below the sampled ground.
                            planted.Add(new Tree(type, p + new Vector3(dx, -1, dz), new Vector3(0, r, 0), new Vector3(f, f, f)));
                        }
                        dt[i, j] = TerrainPainter.SampleWeights(h, slope, w);
                        for (int k = 0; k < 5; k++)
                            wt[i, j, k] = w[k];
                    }
                weights.Add(wt);
                details.Add(dt);
            }
        return new Outcome(weights, details, top, found, start, planted);
    }

    // Rolling ground from the sea up to 150, shore rings between 17 and 18, a steep wall, and two
    // flat tops at 160 in different chunks, several samples wide on several rows (ties everywhere).
    private static float Hills(int x, int z)
    {
        if ((x is >= 10 and <= 20 || x is >= 66 and <= 80) && z is >= 20 and <= 24)
            return 160f;
        float h = 8f + 190f * MathF.Sin(x * 0.029f) * MathF.Sin(z * 0.041f + 0.3f) + 20f * MathF.Sin(x * 0.31f + z * 0.17f);
        if (x > 90 && x < 96)
            h += 60f;
        // Capping the rest at 150 leaves the 160 tops as the only candidates for the highest
        // point.
        return Math.Clamp(h, 0f, 150f);
    }

    [Fact]
    public void Threads_change_nothing_the_result_is_the_plain_scan()
    {
        var scene = Island(Hills);
        var plain = PlainScan(scene);
        // These two checks keep the comparison from passing on an island without trees or a start.
        Assert.True(plain.Trees.Count > 3, "the fixture should grow some trees");
        Assert.True(plain.StartFound);

        foreach (bool parallel in new[] { false, true })
        {
            var painted = Paint(scene, parallel);
            for (int c = 0; c < 4; c++)
            {
                // Weights must match exactly, with no tolerance, whether or not the painter runs
                // in parallel.
                Assert.Equal(plain.Weights[c], painted.Weights[c]);
                Assert.Equal(plain.Details[c], painted.Details[c]);
            }
            Assert.Equal(plain.Top, painted.Top);
            Assert.Equal(plain.Start, painted.Start);
            Assert.Equal(plain.Trees, painted.Trees);
        }
    }

    [Fact]
    public void Among_equal_heights_the_last_scanned_is_the_highest_point_and_the_first_shore_sample_the_start()
    {
        // Flat at 19 with two peaks of 300 (the later chunk wins) and shore samples at 17.5 in two chunks.
        var scene = Island((x, z) => (x, z) is (10, 10) or (70, 12) ? 300f : (x, z) is (4, 40) or (100, 2) ? 17.5f : 19f);
        // Special samples must be ones the scan reads: cell 5 reads sample 10 and cell 6 reads 12,
        // so a peak at 11 would be missed.
        var painted = Paint(scene, parallel: true, trees: false);
        float t = 640f / 65f;
        // Sample (70, 12) is column 6, row 12 of chunk (1, 0); the scan reaches it at j = 3, i = 6.
        Assert.Equal(new Vector3(t * 6, Stored(300f), t * 12) + new Vector3(640, 0, 0) - new Vector3(640, 0, 640), painted.Top);
        Assert.True(painted.StartFound);
        // Chunk (0, 0) is painted before (1, 0); it reads sample (4, 40) at j = 2, i = 20.
        Assert.Equal(new Vector3(t * 4, Stored(17.5f), t * 40) - new Vector3(640, 0, 640), painted.Start);
        Assert.Empty(painted.Trees);
    }

    [Fact]
    public void An_island_with_no_ground_between_17_and_18_has_no_start_point()
    {
        // The ground between the 10 and 30 squares does cross 17 to 18, but only heights at whole
        // samples count.
        var scene = Island((x, z) => (x / 8 + z / 8) % 2 == 0 ? 10f : 30f);
        var painted = Paint(scene, parallel: true, trees: false);
        Assert.False(painted.StartFound);
        // The start point stays at zero when none is found, so StartPointFound is what tells the
        // two cases apart.
        Assert.Equal(Vector3.Zero, painted.Start);
    }

    [Fact]
    public void Steep_ground_grows_no_trees_and_is_steep_rock_above_the_shore()
    {
        // A 45° slope along x (samples are 10 units apart) climbing through the tree band.
        var steep = Island((x, z) => 10f * x);
        // 45 × 0.03 = 1.35, past the limit of 1 at which trees stop and the slope weight is
        // clamped.
        var painted = Paint(steep, parallel: true);
        Assert.Empty(painted.Trees);
        var td = TerrainPainter.CreateTerrainData(steep.GetExistChunk(0, 0), FiveLayers(), 32, 32);
        Assert.True(td.GetSteepness(0.5f, 0.5f) > 34f);
        var w = painted.Weights[0];
        // Lower cells are skipped because sand takes a share below 18.
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 32; j++)
                if (td.GetHeight((int)(65f / 32 * j), (int)(65f / 32 * i)) >= 18f)
                    Assert.Equal(1f, w[i, j, 1]);

        // The same heights spread out flat grow trees.
        var gentle = Island((x, z) => 20.5f + x * 0.01f);
        // Heights from 20.5 to 21.8 put all 4096 cells just inside the tree band, so one chance in
        // 80 gives about 50 trees.
        Assert.NotEmpty(Paint(gentle, parallel: true).Trees);
    }
}
