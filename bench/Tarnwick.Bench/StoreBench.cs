/*
 * Measures how long islands take to create and to open, and provides two single-shot commands that
 * create or print one island on disk. Create and Open point DataDirectory.Path at a scratch
 * directory, load the noise maps, make an untimed run, then time several runs and put the median
 * in the caller's results. CreateOne and OpenOne work on a directory the user names and return an
 * exit code. The data directory and StorageManager.Noisemaps are static, so both are set before an
 * island is created.
 */
using Tarnwick.Engine;
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Bench;

/// <summary>
/// Creating and opening islands through the island store, as the lobby does: medians of several runs,
/// creation beside the plain reference generation plus the same writing.
/// </summary>
internal static class StoreBench
{
    /// <summary>
    /// Goes to the bare generation and to the full creation alike; the two medians can only be
    /// compared while both use the same value.
    /// </summary>
    private const int Difficulty = 10;
    private const int Runs = 5;

    public static int Create(Dictionary<string, object> results)
    {
        // Disposed on leaving the method, also when a run throws, which deletes the islands made
        // here.
        using var scratch = new ScratchDataDirectory();
        LoadStamps();
        Console.WriteLine($"create: {Environment.ProcessorCount} cores, difficulty {Difficulty}, through StoragedScene (generation + \"chunks\" + \"player\")");
        _ = new StoragedScene("warm-up", Difficulty); // JIT and first touch

        var genMs = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            // Each run starts from a new scene, and Init stays outside the timed call, so the
            // figure covers Gen alone.
            var terrain = new TerrainScene { EditPerChunk = Difficulty };
            terrain.Init(StorageManager.Noisemaps!);
            genMs.Add(Timing.Ms(terrain.Gen));
        }
        var createMs = new List<double>();
        for (int i = 0; i < Runs; i++)
            createMs.Add(Timing.Ms(() => _ = new StoragedScene($"bench {i}", Difficulty)));

        // The straightforward way: the plain generation, then the same writing.
        double referenceMs = Timing.Ms(() =>
            _ = new StoragedScene("reference", Difficulty, t =>
            {
                // Init runs inside the timed span here, unlike in the generation loop above,
                // because the callback is handed to the constructor being timed.
                t.Init(StorageManager.Noisemaps!);
                ReferenceGeneration.Gen(t, Environment.TickCount);
            }));

        double gen = Timing.Median(genMs), create = Timing.Median(createMs);
        Console.WriteLine($"  generation alone     median {gen,8:F1} ms   runs {List(genMs)}");
        Console.WriteLine($"  create (gen + write) median {create,8:F1} ms   runs {List(createMs)}");
        Console.WriteLine($"  reference create            {referenceMs,8:F1} ms");
        // Above 1 means the store beats the reference: 3000 ms against a median of 1000 ms prints
        // 3.0 x.
        Console.WriteLine($"  ratio                       {referenceMs / create,8:F1} x");
        results["create_gen_median_ms"] = Math.Round(gen, 1);
        results["create_median_ms"] = Math.Round(create, 1);
        results["create_reference_ms"] = Math.Round(referenceMs, 1);
        results["create_ratio"] = Math.Round(referenceMs / create, 2);
        return 0;
    }

    public static int Open(Dictionary<string, object> results)
    {
        using var scratch = new ScratchDataDirectory();
        LoadStamps();
        // Made before the clock starts; its DirToSave is what each timed run opens again.
        var island = new StoragedScene("to open", Difficulty);
        _ = new StoragedScene(island.DirToSave); // JIT
        var openMs = new List<double>();
        for (int i = 0; i < Runs; i++)
            openMs.Add(Timing.Ms(() => _ = new StoragedScene(island.DirToSave)));
        double open = Timing.Median(openMs);
        // The length is in bytes and is divided by 1e6 for printing, so 2,500,000 bytes show as
        // 2.5 MB.
        long bytes = new FileInfo(island.DirToSave + "/chunks").Length;
        Console.WriteLine($"open: \"chunks\" ({bytes / 1e6:F1} MB) + \"player\"");
        Console.WriteLine($"  open                 median {open,8:F1} ms   runs {List(openMs)}");
        results["open_median_ms"] = Math.Round(open, 1);
        return 0;
    }

    /// <summary>bench create --data-dir DIR --name NAME --difficulty N: one real island, its directory printed.</summary>
    public static int CreateOne(string[] args)
    {
        var cli = new CommandLine(args);
        string? name = cli.Get("name");
        if (name is null || !cli.Has("data-dir"))
        {
            Console.Error.WriteLine("usage: bench create --data-dir DIR --name NAME [--difficulty N]");
            return 64;
        }
        // Must come before the island is constructed; a relative argument is resolved against the
        // current directory.
        DataDirectory.Path = Path.GetFullPath(cli.Get("data-dir")!);
        LoadStamps();
        var progress = new CreationProgress();
        // The default is an ordinary argument, so the picture set is loaded even when --difficulty
        // is given.
        var island = new StoragedScene(name, cli.GetInt("difficulty", NoisePictureSet.Load().DifficultyDefault), progress);
        Console.WriteLine(island.DirToSave);
        return 0;
    }

    /// <summary>bench open DIR: reads an island and prints its chunks and player record.</summary>
    public static int OpenOne(string dir)
    {
        StoragedScene island;
        // File, record and permission errors become a message and exit code 1; other exceptions
        // pass through to the caller.
        try
        {
            island = new StoragedScene(Path.GetFullPath(dir));
        }
        catch (Exception e) when (e is IOException or RecordFileException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bench open: {dir} is not a readable island: {e.Message}");
            return 1;
        }
        Console.WriteLine($"island \"{StorageManager.GetStoragedSceneName(island.DirToSave)}\" in {island.DirToSave}");
        foreach (var chunk in island.AllTerrainData.Chunks!)
        {
            var map = chunk.Heights.HeightMap;
            // Starting at the opposite extremes lets the first height replace both values.
            float min = float.MaxValue, max = float.MinValue;
            foreach (float h in map)
            {
                min = Math.Min(min, h);
                max = Math.Max(max, h);
            }
            // Heights are multiplied by 600 for printing, so a stored 0.25 shows as 150.0.
            Console.WriteLine($"  chunk ({chunk.X}, {chunk.Z}): {map.GetLength(0)} x {map.GetLength(1)} heights, {chunk.ChunkRealSize} units," +
                              $" {min * 600:F1}..{max * 600:F1} units high, final {chunk.IsFinal}");
        }
        PrintPlayer(island.Player);
        return 0;
    }

    private static void PrintPlayer(PlayerInfo p)
    {
        Console.WriteLine("  player:");
        Console.WriteLine($"    Trees {(p.Trees is null ? "none" : $"{p.Trees.Trees.Count} (next id {p.Trees.currentid})")}," +
                          $" Items {(p.Items is null ? "none" : $"{p.Items.Items.Count}")}");
        Console.WriteLine($"    EXP {p.EXP}, Position {p.Position}, Rotation {p.Rotation}, Weather {p.Weather}, Time {p.Time}, HP {p.HP}");
        Console.WriteLine($"    firstClosedItemManager {p.firstClosedItemManager}, kills {p.plot1Killed}/{p.plot2Killed}/{p.plot3Killed}");
    }

    private static void LoadStamps()
    {
        // Loads once per process and keeps the array for later calls. The benchmarks call this
        // before timing, so picture loading stays out of their figures.
        if (StorageManager.Noisemaps is null)
            StorageManager.Noisemaps = Array.ConvertAll(NoisePictureSet.Load().Pictures, NoisePictureSet.ToNoiseMap);
    }

    private static string List(List<double> ms) => string.Join(" ", ms.Select(m => m.ToString("F0")));

    /// <summary>
    /// The constructor only chooses the path. Something must have been created under it before
    /// Dispose, since Directory.Delete throws when the directory is missing.
    /// </summary>
    private sealed class ScratchDataDirectory : IDisposable
    {
        /// <summary>
        /// The fresh GUID keeps benchmark processes running side by side out of each other's
        /// directories.
        /// </summary>
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-bench-" + Guid.NewGuid().ToString("N"));

        public ScratchDataDirectory() => DataDirectory.Path = _dir;

        public void Dispose() => Directory.Delete(_dir, recursive: true);
    }
}
