/*
 * Holds TerrainScene.Gen to ReferenceGeneration: both run on equal small scenes with the same
 * seed, and their heights must agree bit for bit. Other tests cover generation without stamps and
 * the failure when stamps are wanted but no maps were given. Small builds the scenes, and the two
 * assert helpers compare whole grids and the borders between chunks.
 */
using Tarnwick.Bench;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Terrain;

public class GenerationTests
{
    // A small island with a shrunken stamp area; some maps are wider than the area's margin so
    // stamps are clipped at the grid bound, and a zero minimum lets stamps touch the edge.
    private static TerrainScene Small(int resolution, int genSize, int perChunk, int cornerMin, int margin, params int[] mapSizes)
    {
        // The fixed seed makes repeated calls build identical maps, so the reference and the fast
        // run can each have a scene of their own.
        var rng = new Random(4242);
        var maps = mapSizes.Select(n =>
        {
            var m = new NoiseMap2D(n);
            for (int a = 0; a < n; a++)
                for (int b = 0; b < n; b++)
                    m.Map[a, b] = (float)rng.NextDouble();
            return m;
        }).ToArray();
        var scene = new TerrainScene
        {
            HeightMapResolution = resolution,
            GenSize = genSize,
            EditPerChunk = perChunk,
            StampCornerMin = cornerMin,
            StampCornerMargin = margin,
        };
        scene.Init(maps);
        return scene;
    }

    private static void AssertSameHeights(TerrainScene expected, TerrainScene actual)
    {
        // Comparing bits is stricter than comparing values: 0 and -0 count as different here.
        int w = expected.XZMax;
        for (int z = 0; z < w; z++)
            for (int x = 0; x < w; x++)
                if (BitConverter.SingleToInt32Bits(expected[x, z]) != BitConverter.SingleToInt32Bits(actual[x, z]))
                    Assert.Fail($"sample ({x}, {z}): reference {expected[x, z]:R}, fast {actual[x, z]:R}");
    }

    private static void AssertSeamsEqual(TerrainScene scene)
    {
        int r = scene.HeightMapResolution, g = scene.GenSize;
        var c = scene.Chunks!;
        for (int i = 0; i + 1 < g; i++)
            for (int j = 0; j < g; j++)
                for (int k = 0; k < r; k++)
                {
                    // With r = 33, column 0 of chunk (1, 0) must equal column 32 of chunk (0, 0);
                    // the next line does the same for row 0 of chunk (0, 1) and row 32 of chunk
                    // (0, 0). A difference would be a visible crack in the ground.
                    Assert.Equal(c[i + 1, j].Heights.HeightMap[k, 0], c[i, j].Heights.HeightMap[k, r - 1]);
                    Assert.Equal(c[j, i + 1].Heights.HeightMap[0, k], c[j, i].Heights.HeightMap[r - 1, k]);
                }
    }

    /// <summary>
    /// Maps 41 and 45 in the first row are wider than its margin of 40 and can be clipped, whereas
    /// 33 and 34 in the second fit within it.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int[], int> Configurations => new()
    {
        // resolution, chunks per side, stamps per chunk, corner min, margin, map sizes, seed
        { 33, 3, 10, 8, 40, new[] { 9, 20, 41, 45 }, 17 },
        { 33, 3, 4, 8, 40, new[] { 33, 34 }, -5 },
        { 5, 4, 3, 0, 10, new[] { 3, 7, 12 }, 99 },
        { 16, 2, 6, 0, 12, new[] { 16, 17, 5 }, 2024 },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void Fast_generation_matches_the_reference_to_the_bit(int resolution, int genSize, int perChunk, int cornerMin, int margin, int[] mapSizes, int seed)
    {
        var reference = Small(resolution, genSize, perChunk, cornerMin, margin, mapSizes);
        ReferenceGeneration.Gen(reference, seed);
        var fast = Small(resolution, genSize, perChunk, cornerMin, margin, mapSizes);
        fast.Gen(seed);

        AssertSameHeights(reference, fast);
        AssertSeamsEqual(fast);
        Assert.Equal(1f, fast.Progress);
    }

    [Fact]
    public void Difficulty_zero_gives_the_smoothed_base_alone_with_equal_seams()
    {
        var scene = new TerrainScene { EditPerChunk = 0 };
        scene.Init([new NoiseMap2D(3)]);
        scene.Gen();

        float max = 0f;
        foreach (var chunk in scene.Chunks!)
            foreach (float h in chunk.Heights.HeightMap)
                max = MathF.Max(max, h);
        // Gen gets no seed here, so the peak is checked by range; the lower bound rules out a flat
        // grid of zeros.
        Assert.InRange(max, 0.0005f, 0.002f);
        AssertSeamsEqual(scene);
    }

    [Fact]
    public void Gen_with_stamps_needs_the_noise_maps()
    {
        var scene = new TerrainScene { HeightMapResolution = 5 };
        // Init was not called, so there are no maps to stamp with.
        Assert.Throws<InvalidOperationException>(() => scene.Gen());
    }
}
