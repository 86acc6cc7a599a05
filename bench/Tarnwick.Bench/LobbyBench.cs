using Tarnwick.Engine.Hosting;
using Tarnwick.Game;
using Tarnwick.Game.Scenes;
using Tarnwick.Island.Storage;

namespace Tarnwick.Bench;

/// <summary>
/// The lobby's own frame cost, without drawing: the headless host runs "MainScene" with a few islands
/// listed and reports the time and the managed bytes each frame takes on the main thread.
/// </summary>
internal static class LobbyBench
{
    private const int Islands = 6;
    private const int Warmup = 120;
    private const int Frames = 600;

    public static int Run(Dictionary<string, object> results)
    {
        using var host = new HeadlessHost(setup: GameSetup.Game);
        for (int i = 0; i < Islands; i++)
            _ = new StoragedScene($"Island {i}", 1, t => t.Init(SmallChunks(t)));
        host.Load(MainSceneBuilder.Name);
        host.RunFrames(Warmup);

        var (us, bytes) = Timing.Frames(host, Frames);
        Console.WriteLine($"lobby: {Islands} islands listed, {Frames} headless frames");
        Console.WriteLine($"  frame (game and interface, no drawing) {us,8:F1} µs");
        Console.WriteLine($"  managed allocation per frame           {bytes,8:F0} bytes");
        results["lobby_frame_us"] = Math.Round(us, 1);
        results["lobby_alloc_bytes_per_frame"] = Math.Round(bytes);
        return 0;
    }

    private static TarnwickServer.Terrain.Gen.Chunk[,] SmallChunks(TarnwickServer.Terrain.Gen.TerrainScene t)
    {
        var chunks = new TarnwickServer.Terrain.Gen.Chunk[t.GenSize, t.GenSize];
        for (int i = 0; i < t.GenSize; i++)
            for (int j = 0; j < t.GenSize; j++)
                chunks[i, j] = new TarnwickServer.Terrain.Gen.Chunk(i, j, new TarnwickServer.Terrain.Gen.HeightmapData(9), false, t.ChunkRealSize, 9);
        return chunks;
    }
}
