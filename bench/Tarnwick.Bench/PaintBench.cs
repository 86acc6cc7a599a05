/*
 * Builds one seeded island, paints it repeatedly, then passes the chunks of the last parallel run
 * through every later stage, so baking, splat maps and grass are measured on the same terrain. The
 * local function PaintAll makes a fresh painter per pass and returns its time with what it
 * produced. Untimed calls come before the main measurements so that first-use costs stay out of
 * them. Figures go to the console and, rounded or as medians, into the shared results dictionary.
 * There is no pass limit: a run that finishes returns 0.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Terrain;
using Tarnwick.Game.World;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Bench;

/// <summary>
/// Scene start on a real island: painting the nine chunks (threads against one), baking colour and
/// splat maps, and the grass an eye sees walking from the start point to the island's middle.
/// </summary>
internal static class PaintBench
{
    public static int Run(Dictionary<string, object> results)
    {
        var set = NoisePictureSet.Load();
        var scene = new TerrainScene { EditPerChunk = 10 };
        scene.Init(set.Pictures.Select(NoisePictureSet.ToNoiseMap).ToArray());
        scene.Gen(20240917);
        Console.WriteLine($"paint: {Environment.ProcessorCount} cores, difficulty 10 island");
        var layers = Enumerable.Range(0, 5).Select(_ => new TerrainLayer()).ToArray();

        (double Ms, TerrainPainter Painter, SceneManager.TerrainDataWithDetail[] Chunks, int Trees) PaintAll(bool parallel)
        {
            // Local to the call, so each pass counts its own trees; the tuple reads it only after
            // painting has ended.
            int trees = 0;
            // The random source is seeded with 5 again for each pass, so the serial and parallel
            // passes start from the same state and their times can be compared.
            var painter = new TerrainPainter(scene, new GameRandom(5))
            {
                GenerateTrees = true,
                TreeTemplateCount = 4,
                AddTree = (_, _, _, _) => trees++,
                RunInParallel = parallel,
            };
            var painted = new SceneManager.TerrainDataWithDetail[9];
            double ms = Timing.Ms(() =>
            {
                // Chunks are handed over one at a time in both modes; RunInParallel only changes
                // how the painter works. Creating the terrain data is part of the measured time.
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                    {
                        var chunk = scene.GetExistChunk(i, j);
                        painted[i * 3 + j] = painter.PaintTerrain(chunk, TerrainPainter.CreateTerrainData(chunk, layers));
                    }
            });
            return (ms, painter, painted, trees);
        }

        // This result is dropped: the pass takes the JIT and first-use costs that would otherwise
        // weigh on the serial time below.
        PaintAll(true);
        var serial = PaintAll(false);
        // ToArray runs the three passes now. Left lazy, the query would paint the island again
        // each time it was read.
        var runs = Enumerable.Range(0, 3).Select(_ => PaintAll(true)).ToArray();
        var fast = runs[^1];
        Console.WriteLine($"  paint 9 chunks   threads {Timing.Median(runs.Select(r => r.Ms)),7:F1} ms   one thread {serial.Ms,7:F1} ms");
        Console.WriteLine($"  trees {fast.Trees}, highest {fast.Painter.HighestPoint}, start {(fast.Painter.StartPointFound ? fast.Painter.StartPoint.ToString() : "none")}");
        results["paint_parallel_ms"] = Math.Round(Timing.Median(runs.Select(r => r.Ms)), 1);
        results["paint_serial_ms"] = Math.Round(serial.Ms, 1);

        var colors = TerrainColorMap.LayerColors(layers);
        // One untimed bake and splat build warm up both paths before the nine-chunk timings.
        TerrainColorMap.Bake(fast.Chunks[0].terrain, colors, TerrainColorMap.DefaultLightDirection, Vector2.Zero);
        TerrainSplatMaps.Build(fast.Chunks[0].terrain);
        var probe = fast.Chunks[4].terrain;
        // Indices 0 to 511 are divided by 511 so the samples reach both edges, 0 and 1. Chunk 4 is
        // (1, 1), the same chunk that the next timing creates data for.
        double steepMs = Timing.Ms(() => Parallel.For(0, 512, i => { for (int j = 0; j < 512; j++) probe.GetSteepness(j / 511f, i / 511f); }));
        double createMs = Timing.Ms(() => TerrainPainter.CreateTerrainData(scene.GetExistChunk(1, 1), layers));
        Console.WriteLine($"  one chunk: steepness {steepMs:F1} ms, terrain data {createMs:F1} ms");
        double bakeMs = Timing.Ms(() =>
        {
            foreach (var c in fast.Chunks)
                TerrainColorMap.Bake(c.terrain, colors, TerrainColorMap.DefaultLightDirection, Vector2.Zero);
        });
        double splatMs = Timing.Ms(() =>
        {
            foreach (var c in fast.Chunks)
                TerrainSplatMaps.Build(c.terrain);
        });
        Console.WriteLine($"  colour maps 9 x 1024²  {bakeMs,7:F1} ms   splat maps 9 x 512² {splatMs,7:F1} ms");
        results["bake_ms"] = Math.Round(bakeMs, 1);
        results["splat_ms"] = Math.Round(splatMs, 1);

        var prototypes = SceneManager.TerrainDataWithDetail.GrassPrototypes([new Tarnwick.Engine.Imaging.Picture(1, 1)]);
        var fields = new GrassField[9];
        for (int k = 0; k < 9; k++)
        {
            fast.Chunks[k].ApplyGrass(prototypes);
            // Undoes the i * 3 + j order used while painting: k = 5 gives chunk (1, 2), and 1 * 3
            // + 2 is 5 again. A mismatch would put a field at another chunk's origin.
            fields[k] = new GrassField(fast.Chunks[k].terrain, TerrainPainter.ChunkOrigin(scene.GetExistChunk(k / 3, k % 3), scene));
        }

        // Walk from the start point to the middle of the island, eye on the ground.
        var from = fast.Painter.StartPointFound ? fast.Painter.StartPoint : new Vector3(-2500, 0, 0);
        var near = new List<GrassCell>();
        var drawn = new List<int>();
        var inView = new List<int>();
        // The walk is a straight line to the origin, so one horizontal direction serves every
        // step; from (-2500, 0, 0) it is (1, 0).
        var ahead = Vector2.Normalize(new Vector2(-from.X, -from.Z));
        double buildMs = 0;
        int cells = 0;
        // Both ends are included, which gives 61 samples. Height is interpolated towards 0 along
        // with X and Z.
        for (int step = 0; step <= 60; step++)
        {
            var eye = Vector3.Lerp(from, Vector3.Zero, step / 60f);
            int blades = 0, seen = 0;
            foreach (var field in fields)
            {
                // Only Update is timed; gathering and counting cells stay outside buildMs.
                buildMs += Timing.Ms(() => cells += field.Update(eye));
                field.GetCellsNear(eye, GrassField.DrawDistance, near);
                foreach (var cell in near)
                {
                    // Distance and angle are horizontal only. A cell 100 ahead and 100 aside gives
                    // 0.71 and counts as seen; 100 ahead and 150 aside gives 0.55 and does not.
                    // The distance test comes first, so a cell right at the eye is accepted
                    // without normalizing a zero vector.
                    var to = new Vector2(cell.Center.X - eye.X, cell.Center.Z - eye.Z);
                    int k = GrassField.BladesToDraw(cell.BladeCount, to.Length());
                    blades += k;
                    // A 16:9 view at 60° up and down sees about 50° to either side; near cells always show.
                    if (to.Length() < 50 || Vector2.Dot(Vector2.Normalize(to), ahead) > 0.64f)
                        seen += k;
                }
                // The release distance is 100 larger than the gathering distance, leaving a margin
                // beyond the cells just counted.
                field.ReleaseFar(eye, GrassField.DrawDistance + 100);
            }
            drawn.Add(blades);
            inView.Add(seen);
        }
        // Ascending, so with 61 samples the 90% figure is index 61 * 9 / 10 = 54 and the maximum
        // is index 60.
        var sorted = drawn.Order().ToArray();
        var sortedView = inView.Order().ToArray();
        Console.WriteLine($"  grass within reach on the walk: median {Timing.Median(drawn.Select(d => (double)d)):F0}, 90% {sorted[sorted.Length * 9 / 10]}, max {sorted[^1]}");
        Console.WriteLine($"  grass in view on the walk:      median {Timing.Median(inView.Select(d => (double)d)):F0}, 90% {sortedView[sortedView.Length * 9 / 10]}, max {sortedView[^1]}");
        Console.WriteLine($"  grass cells built {cells} in {buildMs:F1} ms");
        results["grass_reach_median"] = Timing.Median(drawn.Select(d => (double)d));
        results["grass_view_median"] = Timing.Median(inView.Select(d => (double)d));
        results["grass_view_max"] = sortedView[^1];
        results["grass_build_ms"] = Math.Round(buildMs, 1);
        return 0;
    }
}
