using Tarnwick.Engine;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Storage;

/// <summary>
/// One island being made on a worker of the engine. The worker is handed everything it reads (the
/// store directory, the stamps, the name and difficulty), so it never looks at the running game; it
/// hands its result back through the engine's scheduler, so <see cref="IsDone"/>, the result and the
/// error change only on the main thread, at the start of a frame. The lobby reads the progress meanwhile.
/// </summary>
public sealed class IslandCreation
{
    private bool _done;
    private Worker? _worker;

    private IslandCreation()
    {
    }

    public CreationProgress Progress { get; } = new();

    /// <summary>The worker has finished, with a <see cref="Result"/> or an <see cref="Error"/>.</summary>
    public bool IsDone => _done;

    public StoragedScene? Result { get; private set; }
    public Exception? Error { get; private set; }

    public bool Succeeded => _done && Result != null;

    /// <summary>Starts making an island in <paramref name="store"/> on one of <paramref name="engine"/>'s workers.</summary>
    public static IslandCreation Start(GameEngine engine, string store, string name, int difficulty, NoiseMap2D[]? stamps)
    {
        var creation = new IslandCreation();
        var scheduler = engine.Scheduler;
        // A run started with a seed (--seed) makes the same island every time; otherwise the clock decides.
        int? seed = engine.TryService<IslandSeed>()?.Next();
        creation._worker = engine.Workers.Start("island creation", worker =>
        {
            var (made, error) = Make(worker, store, name, difficulty, stamps, seed, creation.Progress);
            scheduler.Post(() => creation.Take(made, error));
        });
        return creation;
    }

    private static (StoragedScene? Made, Exception? Error) Make(Worker worker, string store, string name, int difficulty, NoiseMap2D[]? stamps,
        int? seed, CreationProgress progress)
    {
        try
        {
            return (new StoragedScene(store, name, difficulty, terrain =>
            {
                StoragedScene.Generate(terrain, stamps, seed);
                // One short pause between generating and writing: the lobby draws the bar at the
                // generation's end, and on a test's clock the creation spans frames as it does in the window.
                worker.Sleep(1);
            }, progress), null);
        }
        catch (Exception e)
        {
            return (null, e);
        }
    }

    private void Take(StoragedScene? made, Exception? error)
    {
        if (_done)
            return;
        (Result, Error, _done) = (made, error, true);
    }

    /// <summary>Waits until the island is whole on disk and takes the result (the lobby is going away while it is made).</summary>
    public void Finish(GameEngine engine)
    {
        if (_done || _worker is null)
            return;
        _worker.Stop();
        engine.Scheduler.WaitFor(_worker);
    }
}
