using Tarnwick.Engine;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Storage;

/// <summary>
/// One island being made on a worker of the engine. The worker is handed everything it reads (the
/// store directory, the stamps, the name and difficulty), so it never looks at the running game; the
/// lobby reads the progress and, once <see cref="IsDone"/>, the result on the main thread.
/// </summary>
public sealed class IslandCreation
{
    private volatile bool _done;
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
        creation._worker = engine.Workers.Start("island creation", worker => creation.Run(worker, store, name, difficulty, stamps));
        return creation;
    }

    private void Run(Worker worker, string store, string name, int difficulty, NoiseMap2D[]? stamps)
    {
        try
        {
            Result = new StoragedScene(store, name, difficulty, terrain =>
            {
                StoragedScene.Generate(terrain, stamps);
                // One short pause between generating and writing: the lobby draws the bar at the
                // generation's end, and on a test's clock the creation spans frames as it does in the window.
                worker.Sleep(1);
            }, Progress);
        }
        catch (Exception e)
        {
            Error = e;
        }
        finally
        {
            _done = true;
        }
    }

    /// <summary>Waits until the island is whole on disk (the lobby is going away while it is made).</summary>
    public void Finish()
    {
        if (!_done)
            _worker?.Stop();
    }
}
