/*
 * Measures how long island generation takes and checks the fast generator against the plain one.
 * Run builds a fresh scene for each generation, times five fast runs, then gives the reference and
 * one more fast scene the same seed and compares them sample by sample. The figures go to the
 * console and into the caller's results dictionary, and the comparison alone decides the exit
 * code. Height statistics come from further scenes at the set's own difficulties. PhaseBench,
 * reached through Phases, times the noise and the grid steps separately and only prints.
 */
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Bench;

/// <summary>Generation at difficulty 10: the fast Gen (median of 5) beside the reference, checked equal.</summary>
internal static class GenBench
{
    private const int Difficulty = 10;
    private const int Runs = 5;
    private const float UnitsPerHeight = 600f;
    private const float SeaUnits = 5f;

    public static int Run(Dictionary<string, object> results)
    {
        var set = NoisePictureSet.Load();
        var maps = set.Pictures.Select(NoisePictureSet.ToNoiseMap).ToArray();
        Console.WriteLine($"gen: {Environment.ProcessorCount} cores, {maps.Length} noise maps, difficulty {Difficulty} ({9 * Difficulty} stamps)");

        // Init runs here, outside the timed lambdas, so the figures cover Gen alone. A new scene
        // each time keeps one run's heights out of the next.
        TerrainScene Scene(int difficulty)
        {
            var s = new TerrainScene { EditPerChunk = difficulty };
            s.Init(maps);
            return s;
        }

        // warm-up: JIT and first-touch of the large arrays
        Scene(Difficulty).Gen(1);

        var fastMs = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var scene = Scene(Difficulty);
            // Timing.Ms runs the lambda at once, so the captured i still has this round's value
            // and the seeds are 1000 to 1004.
            fastMs.Add(Timing.Ms(() => scene.Gen(1000 + i)));
        }
        double fast = Timing.Median(fastMs);
        Console.WriteLine($"  fast Gen         median {fast,8:F1} ms   runs {string.Join(" ", fastMs.Select(m => m.ToString("F1")))}");

        const int Seed = 20240917;
        var reference = Scene(Difficulty);
        double refMs = Timing.Ms(() => ReferenceGeneration.Gen(reference, Seed));
        Console.WriteLine($"  reference Gen           {refMs,8:F1} ms");
        Console.WriteLine($"  ratio                   {refMs / fast,8:F1} x");

        var check = Scene(Difficulty);
        // The seed must be the one the reference used, or the stamps would differ and the
        // comparison would mean nothing.
        check.Gen(Seed);
        long differing = CountDifferences(reference, check);
        Console.WriteLine(differing == 0
            ? "  fast == reference       bit-identical on the full island"
            : $"  fast != reference       {differing} samples differ");

        results["gen_fast_median_ms"] = Math.Round(fast, 2);
        results["gen_fast_runs_ms"] = fastMs.Select(m => Math.Round(m, 2)).ToArray();
        results["gen_reference_ms"] = Math.Round(refMs, 2);
        results["gen_ratio"] = Math.Round(refMs / fast, 2);
        results["gen_identical"] = differing == 0;

        Console.WriteLine($"  island heights (1.0 = {UnitsPerHeight} units), over 3 seeds each:");
        // Distinct keeps a difficulty from being measured twice when the default equals the
        // minimum or maximum.
        foreach (int d in new[] { set.DifficultyMin, set.DifficultyDefault, set.DifficultyMax }.Distinct())
        {
            var stats = Enumerable.Range(0, 3).Select(k =>
            {
                var s = Scene(d);
                s.Gen(77 + k);
                return Stats(s);
            }).ToArray();
            Console.WriteLine($"    difficulty {d,2}: max {stats.Min(s => s.Max),6:F0}..{stats.Max(s => s.Max),-6:F0} units," +
                              $" mean {stats.Average(s => s.Mean),5:F0}, below {SeaUnits} units {stats.Average(s => s.Sea) * 100,5:F1} %," +
                              $" above 200 units {stats.Average(s => s.High) * 100,5:F2} %, above 600 {stats.Average(s => s.Over) * 100,5:F2} %");
            results[$"island_d{d}_max_units"] = Math.Round(stats.Max(s => s.Max), 1);
            // Stored as a fraction, unlike the percentage printed above: 0.25 here is 25.0 %
            // there.
            results[$"island_d{d}_sea_share"] = Math.Round(stats.Average(s => s.Sea), 4);
        }
        return differing == 0 ? 0 : 1;
    }

    public static int Phases()
    {
        PhaseBench.Run(NoisePictureSet.Load().Pictures.Select(NoisePictureSet.ToNoiseMap).ToArray());
        return 0;
    }

    /// <summary>
    /// Both scenes must have the same grid and heightmap sizes, since the sizes of a drive the
    /// loops. Comparing bit patterns is stricter than ==: 0.0 and -0.0 count as different, while
    /// two NaNs with the same bits count as equal.
    /// </summary>
    private static long CountDifferences(TerrainScene a, TerrainScene b)
    {
        long n = 0;
        for (int i = 0; i < a.GenSize; i++)
            for (int j = 0; j < a.GenSize; j++)
            {
                var x = a.Chunks![i, j].Heights.HeightMap;
                var y = b.Chunks![i, j].Heights.HeightMap;
                for (int r = 0; r < x.GetLength(0); r++)
                    for (int c = 0; c < x.GetLength(1); c++)
                        if (BitConverter.SingleToInt32Bits(x[r, c]) != BitConverter.SingleToInt32Bits(y[r, c]))
                            n++;
            }
        return n;
    }

    /// <summary>
    /// Heights are turned into units first, so 0.5 becomes 300 and anything over 1.0 counts as
    /// Over. The comparisons are strict: exactly 5 units is not sea, and exactly 600 is High but
    /// not Over. Max starts at 0, so an island wholly below zero would report 0.
    /// </summary>
    private static (double Max, double Mean, double Sea, double High, double Over) Stats(TerrainScene scene)
    {
        double max = 0, sum = 0;
        long count = 0, sea = 0, high = 0, over = 0;
        foreach (var chunk in scene.Chunks!)
            foreach (float h in chunk.Heights.HeightMap)
            {
                double u = h * UnitsPerHeight;
                max = Math.Max(max, u);
                sum += u;
                count++;
                if (u < SeaUnits) sea++;
                if (u > 200) high++;
                if (u > UnitsPerHeight) over++;
            }
        return (max, sum / count, (double)sea / count, (double)high / count, (double)over / count);
    }
}

internal static class PhaseBench
{
    public static void Run(NoiseMap2D[] maps)
    {
        var row = new float[3075];
        for (int rep = 0; rep < 3; rep++)
        {
            double f = Timing.Ms(() => { for (int z = 0; z < 3075; z++) Tarnwick.Engine.Noise.Perlin.Fill(0.1f * z, 0.1f, row); });
            double n = Timing.Ms(() => { for (int z = 0; z < 3075; z++) for (int x = 0; x < 3075; x++) row[x] = Tarnwick.Engine.Noise.Perlin.Noise(0.1f * z, 0.1f * x); });
            Console.WriteLine($"  perlin: fill {f:F1} ms, scalar {n:F1} ms");
        }
        for (int rep = 0; rep < 4; rep++)
        {
            var scene = new TerrainScene();
            scene.Init(maps);
            var rng = new Random(5);
            // Ninety stamps match difficulty 10 on nine chunks. The fixed seed gives the same
            // stamps in each repetition, with coordinates from 256 to 1794 because the upper bound
            // is exclusive.
            var stamps = Enumerable.Range(0, 90).Select(_ => new IslandHeightGrid.Stamp(rng.Next(256, 1795), rng.Next(256, 1795), maps[rng.Next(maps.Length)])).ToArray();
            IslandHeightGrid grid = null!;
            double alloc = Timing.Ms(() => grid = new IslandHeightGrid(1025, 3));
            // i / 3 and i % 3 turn 0 to 8 into grid positions, so 5 becomes [1, 2]. ScatterTo
            // below is handed scene.Chunks, so this step has to come before it.
            double chunks = Timing.Ms(() => { var c = new Chunk[3, 3]; for (int i = 0; i < 9; i++) c[i / 3, i % 3] = new Chunk(scene, i / 3, i % 3); scene.Chunks = c; });
            // The order follows generation itself: base noise, stamps, smoothing over the stamped
            // heights, and last the copy into the chunks.
            double b = Timing.Ms(() => grid.FillBase(_ => { }));
            double s = Timing.Ms(() => grid.ApplyStamps(stamps, _ => { }));
            double sm = Timing.Ms(() => grid.Smooth(_ => { }));
            double sc = Timing.Ms(() => grid.ScatterTo(scene.Chunks!));
            Console.WriteLine($"  phases: alloc {alloc:F1} chunks {chunks:F1} base {b:F1} stamps {s:F1} smooth {sm:F1} scatter {sc:F1} ms");
        }
    }
}
