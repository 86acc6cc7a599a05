using System.Diagnostics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.Scenes;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Bench;

/// <summary>
/// Joining a real island headless: a difficulty-10 island is made once, then the lobby's card is tapped
/// and the time from the tap to the island scene's first frame is taken (the card's half-second wait
/// runs on the simulated clock and is not counted), with the peak working set of the process.
/// </summary>
internal static class JoinBench
{
    private const int Runs = 5;

    public static int Run(Dictionary<string, object> results, string? existingDir = null)
    {
        string data = existingDir ?? Path.Combine(Path.GetTempPath(), "tarnwick-bench-join-" + Guid.NewGuid().ToString("N"));
        try
        {
            var times = new List<double>();
            for (int run = 0; run < Runs; run++)
            {
                using var host = new HeadlessHost(data, setup: GameSetup.Game);
                if (run == 0 && existingDir is null)
                {
                    var made = new StoragedScene("Bench island", 10);
                    Console.WriteLine($"join: made {made.DirToSave}");
                }
                host.Load(MainSceneBuilder.Name);
                host.RunFrames(3);
                var card = IslandManager.instance!.Entries[0].GetComponent<Button>()!;
                host.RunUntil(() => host.Engine.Scene.Name == GameSceneBuilder.Name || !card.IsDestroyed && card.IsInteractable(), 10);
                card.onClick.Invoke();
                // The overlay's half second passes on the simulated clock; the real time starts with the read.
                host.RunSeconds(IslandButton.JoinDelaySeconds - 1.5f * host.FrameSeconds);
                var watch = Stopwatch.StartNew();
                host.RunUntil(() => host.Engine.Scene.Name == GameSceneBuilder.Name, 120, "the island scene");
                host.RunFrame();
                watch.Stop();
                if (SceneManager.instance is null)
                    throw new InvalidOperationException("the island scene has no controller");
                times.Add(watch.Elapsed.TotalMilliseconds);
                Console.WriteLine($"  run {run + 1}: {watch.Elapsed.TotalMilliseconds:F0} ms");
                if (run == Runs - 1)
                    MeasureFrames(host, results);
            }
            long peak = Process.GetCurrentProcess().PeakWorkingSet64;
            double median = Timing.Median(times);
            string note = existingDir is null ? " (this process also made the island: give --data-dir for the island alone)" : "";
            Console.WriteLine($"join: tap to the island's first frame, median of {Runs}: {median:F0} ms; peak working set {peak / 1e6:F0} MB{note}");
            results["join_ms"] = Math.Round(median);
            results["join_peak_mb"] = Math.Round(peak / 1e6);
            return 0;
        }
        finally
        {
            if (existingDir is null)
                TryDelete(data);
        }
    }

    /// <summary>The island's own frame on the main thread, without drawing: time and managed bytes.</summary>
    private static void MeasureFrames(HeadlessHost host, Dictionary<string, object> results)
    {
        const int frames = 600;
        // Warm up for a second of real time too: the ambience makes its sounds on a worker meanwhile.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5)
            host.RunFrame();
        var (us, bytes) = Timing.Frames(host, frames);
        Console.WriteLine($"  island frame (game and interface, no drawing) {us:F0} µs, {bytes:F0} managed bytes");
        results["island_frame_us"] = Math.Round(us);
        results["island_alloc_bytes_per_frame"] = Math.Round(bytes);
    }

    private static void TryDelete(string data)
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
