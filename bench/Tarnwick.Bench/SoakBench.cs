using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Input;
using Tarnwick.Game;
using Tarnwick.Game.Scenes;
using Tarnwick.Island.Storage;

namespace Tarnwick.Bench;

/// <summary>
/// Long play headless on simulated time: walking, turning, sprinting, blows at the middle of the screen,
/// zombies coming, the bag and the pause menu opened and closed, a focus lost now and then, each drawn at
/// random from a fixed seed. After every tenth of the frames it collects the garbage fully and prints the
/// managed heap and the counts of what the scene and the engine hold, so what grows shows as a column that
/// climbs. The heap is measured beside its own first tenth: growth past a few megabytes fails the run.
/// </summary>
internal static class SoakBench
{
    /// <summary>Growth of the managed heap from the second tenth to the end that the run allows, in megabytes.</summary>
    public const double AllowedGrowthMb = 6;

    public static int Run(Dictionary<string, object> results, int frames, string? dataDir)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "tarnwick-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        using var host = new HeadlessHost(dataDir, frameSeconds: 1f / 60f, setup: GameSetup.Game);
        var play = new StoryDriver(host);
        host.Load(MainSceneBuilder.Name);
        play.Frames(2);
        var island = new StoragedScene("Soak", 1);
        play.Join(island.DirToSave);
        // The greeting answered and out of the way, as a returning player has it.
        play.Until(() => CanControl.CurrentCanControl, 120f);

        var random = new Random(26);
        var held = new List<Key>();
        int tenth = Math.Max(1, frames / 10);
        var heaps = new List<double>();
        Console.WriteLine("frame      heap MB  objects  zombies  killed  sounds  time s");
        for (int f = 1; f <= frames; f++)
        {
            if (f % 30 == 0)
                Act(host, random, held);
            play.Frames(1);
            if (f % tenth == 0)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect();
                double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                heaps.Add(heap);
                int objects = host.Engine.Scene.AllObjects().Count();
                int zombies = TarnwickServer.Terrain.Gen.SceneManager.instance?.zombies.zombies.Count ?? -1;
                var player = TarnwickServer.Terrain.Gen.SceneManager.instance?.player;
                Console.WriteLine($"{f,-10} {heap,7:F1}  {objects,7}  {zombies,7}  {player?.plot1Killed ?? -1,6}  {host.Engine.Service<Tarnwick.Engine.Audio.AudioSystem>().History.Count,6}  {host.Engine.Time.Time,6:F0}");
            }
        }
        foreach (var k in held)
            host.Input.KeyUp(k);
        double growth = heaps[^1] - heaps[Math.Min(1, heaps.Count - 1)];
        results["soak_frames"] = frames;
        results["soak_heap_growth_mb"] = Math.Round(growth, 1);
        Console.WriteLine($"soak: {frames} frames, the heap went from {heaps[Math.Min(1, heaps.Count - 1)]:F1} MB after the second tenth to {heaps[^1]:F1} MB ({growth:F1} MB; at most {AllowedGrowthMb} allowed)");
        return growth <= AllowedGrowthMb ? 0 : 1;
    }

    /// <summary>One thing a player does, every half second of play.</summary>
    private static void Act(HeadlessHost host, Random random, List<Key> held)
    {
        var input = host.Input;
        switch (random.Next(10))
        {
            case 0:
            case 1:
                // Walk (now and then sprinting) or stop.
                foreach (var k in held)
                    input.KeyUp(k);
                held.Clear();
                if (random.Next(3) > 0)
                {
                    held.Add(new[] { Key.W, Key.A, Key.S, Key.D }[random.Next(4)]);
                    if (random.Next(3) == 0)
                        held.Add(Key.LeftShift);
                    foreach (var k in held)
                        input.KeyDown(k);
                }
                break;
            case 2:
            case 3:
                // A blow at the middle of the screen, or a click that takes the mouse.
                host.Tap(640, 360);
                break;
            case 4:
                input.PointerMotion(new Vector2(random.Next(-200, 200), random.Next(-40, 40)));
                break;
            case 5:
                if (TarnwickServer.Terrain.Gen.SceneManager.instance is { } island && island.zombies.zombies.Count < 6)
                {
                    var at = island.transform.position + new Vector3(random.Next(-12, 12), 0, random.Next(6, 14));
                    island.zombies.AddZombieWithFollowed(island.GetRealworldPosition(at.X, at.Z), Vector3.Zero, 60f);
                }
                break;
            case 6:
            // The bag, or the pause menu, opened and closed again a moment later.
            case 7:
                var key = random.Next(2) == 0 ? Key.Tab : Key.Escape;
                host.Press(key);
                host.Release(key);
                host.RunFrames(20);
                host.Press(key);
                host.Release(key);
                break;
            case 8:
                host.Press(Key.Space);
                host.Release(Key.Space);
                break;
            case 9:
                if (random.Next(4) == 0)
                {
                    // Another window, and back: the island waits under its pause menu until Escape.
                    host.Focus(false);
                    host.RunFrame();
                    host.Focus(true);
                    host.RunFrames(10);
                    host.Press(Key.Escape);
                    host.Release(Key.Escape);
                }
                break;
        }
    }
}
