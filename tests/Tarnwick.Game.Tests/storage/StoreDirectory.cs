/*
 * Isolates tests that touch the store: the constructor points the static DataDirectory.Path at a
 * new temporary directory and empties StorageManager's static slots, and Dispose restores the
 * path, empties the slots again and deletes the directory. This state is shared by the whole
 * process, so such tests must not overlap.
 */
using Tarnwick.Engine;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>A fresh data directory and empty store slots for each test; removed afterwards.</summary>
public abstract class StoreDirectory : IDisposable
{
    private readonly string? _previous;

    protected string DataDir { get; }

    protected StoreDirectory()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tarnwick-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        _previous = DataDirectory.Path;
        DataDirectory.Path = DataDir;
        StorageManager.instance = null;
        StorageManager.Noisemaps = null;
        StorageManager.OpenedStoragedScene = null;
    }

    /// <summary>
    /// Gives only the path; the constructor does not create this directory.
    /// </summary>
    protected string StoreDir => DataDir + "/StoragedScenes";

    public void Dispose()
    {
        DataDirectory.Path = _previous!;
        StorageManager.instance = null;
        StorageManager.Noisemaps = null;
        StorageManager.OpenedStoragedScene = null;
        Directory.Delete(DataDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
