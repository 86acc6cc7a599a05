using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.Scenes;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.World;

/// <summary>
/// A headless game on a small hand-made island: 3 × 3 chunks of 33 × 33 samples (2000 units each, so
/// one sample every 60.6 units), sea everywhere except what a test raises. Put the island in the
/// opened-island slot, load "GameScene", step frames, leave, join again.
/// </summary>
public abstract class IslandHost : IDisposable
{
    public const int Resolution = 33;
    public const float ChunkSize = 2000f;
    public const int Seed = 20_27;

    /// <summary>World units between two samples along a chunk (the grid's own measure, as painting uses it).</summary>
    public const float SampleSpacing = ChunkSize / Resolution;

    protected HeadlessHost Host { get; }

    protected IslandHost()
    {
        Host = new HeadlessHost(setup: GameSetup.Game);
        // Trees are scattered from the engine's draws: the same island grows the same trees on every run.
        Host.Engine.Random.Reseed(Seed);
        PlotAllControl.States = [new PL_First_HappyState(), new PL_Second_GodWorld(), new PL_Third_RealEnd()];
        // This device has seen the controls card: it would hold the controls on every first visit.
        Prefs.SetInt(ControlsCard.ShownKey, 0);
    }

    public virtual void Dispose() => Host.Dispose();

    /// <summary>Heights in units (0..600) by chunk (i, j) and local sample (x, z); sea where it gives 0.</summary>
    protected delegate float Relief(int i, int j, int x, int z);

    protected static float Sea(int i, int j, int x, int z) => 0f;

    /// <summary>Makes an island on disk with this relief and opens it into the slot, as the lobby does before joining.</summary>
    protected StoragedScene MakeIsland(Relief relief, string name = "Test island")
    {
        var made = new StoragedScene(name, 1, t =>
        {
            t.HeightMapResolution = Resolution;
            t.Init(Chunks(relief));
        });
        return Open(made.DirToSave);
    }

    protected static StoragedScene Open(string dir)
    {
        var island = new StoragedScene(dir);
        StorageManager.OpenedStoragedScene = island;
        return island;
    }

    private static Chunk[,] Chunks(Relief relief)
    {
        var chunks = new Chunk[3, 3];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var map = new float[Resolution, Resolution];
                for (int z = 0; z < Resolution; z++)
                {
                    for (int x = 0; x < Resolution; x++)
                        map[z, x] = relief(i, j, x, z) / 600f;
                }
                chunks[i, j] = new Chunk(i, j, new HeightmapData(map, false), true, ChunkSize, Resolution);
            }
        }
        return chunks;
    }

    /// <summary>Hushes the companion's greeting and any other talk, so the controls are free from the next frame.</summary>
    protected void Hush()
    {
        // The greeting may still be queuing its next lines for a few frames.
        for (int i = 0; i < 10; i++)
        {
            foreach (var script in Host.Scene.AllObjects().Select(o => o.GetComponent<PlotDataStructure>()).OfType<PlotDataStructure>())
                script.IsPlaying = false;
            DarkPlotUI.instance?.DropAll();
            IngamePlotUI.instance?.DropAll();
            Host.RunFrame();
        }
        Host.RunUntil(() => CanControl.CurrentCanControl, 600, "the controls to come free");
        Host.RunFrame();
    }

    /// <summary>The world point of chunk (i, j)'s sample (x, z) at height h, as the island places things.</summary>
    protected static Vector3 WorldOf(int i, int j, int x, int z, float h) =>
        new(SampleSpacing * x + i * ChunkSize - 3000f, h, SampleSpacing * z + j * ChunkSize - 3000f);

    /// <summary>Loads the island scene and runs its first frames.</summary>
    protected SceneManager Join()
    {
        Host.Load(GameSceneBuilder.Name);
        Host.RunFrames(2);
        return SceneManager.instance ?? throw new InvalidOperationException("the island scene has no controller");
    }

    /// <summary>Leaves through the controller's own path and reads the island back from disk.</summary>
    protected StoragedScene LeaveAndReopen(SceneManager island)
    {
        string dir = island.Storage.DirToSave;
        island.BackToLobbyAndSave();
        Host.RunFrame();
        return Open(dir);
    }

    protected void SetChapter(int state) => Prefs.SetInt(PlotAllControl.StateKey, state);
}
