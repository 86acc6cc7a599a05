using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The game's service of type <typeparamref name="T"/> on the engine running on the calling thread:
/// what the static names of the design (<c>SceneManager.instance</c>, <c>StorageManager.OpenedStoragedScene</c>,
/// <c>PlotAllControl.States</c>, …) read and write. A thread with no engine has no game and throws:
/// workers are handed what they need. Code that has an object at hand asks its engine instead.
/// </summary>
public static class GameService<T> where T : class
{
    // Slots are read many times a frame: the last engine asked and its service are kept per thread, so a
    // read costs two thread-static reads while the same engine runs. Services are added once, when the
    // engine is composed, so the pair never goes stale.
    [ThreadStatic]
    private static GameEngine? _engine;

    [ThreadStatic]
    private static T? _service;

    public static T Current
    {
        get
        {
            var engine = GameEngine.TryCurrent ?? throw new InvalidOperationException(
                $"no engine runs on this thread, so it has no {typeof(T).Name}: hand the work what it reads, or make a host for it");
            return Of(engine);
        }
    }

    public static T Of(GameEngine engine)
    {
        if (ReferenceEquals(engine, _engine))
            return _service!;
        var service = engine.TryService<T>() ?? throw new InvalidOperationException(
            $"this engine holds no {typeof(T).Name}: it was not made with the game's composition (GameSetup.Game)");
        _engine = engine;
        _service = service;
        return service;
    }
}
