using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>A fresh data directory, and a game of its own on this thread whose store it is; removed afterwards.</summary>
public abstract class StoreDirectory : IDisposable
{
    protected string DataDir { get; }

    /// <summary>The game the store belongs to: no scene is loaded, but its state and its log are this test's.</summary>
    protected HeadlessHost StoreHost { get; }

    protected EngineLog Log => StoreHost.Log;

    protected StoreDirectory()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tarnwick-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        StoreHost = new HeadlessHost(DataDir, setup: GameSetup.Game);
    }

    /// <summary>
    /// Gives only the path; the constructor does not create this directory.
    /// </summary>
    protected string StoreDir => DataDir + "/StoragedScenes";

    public void Dispose()
    {
        StoreHost.Dispose();
        Directory.Delete(DataDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
