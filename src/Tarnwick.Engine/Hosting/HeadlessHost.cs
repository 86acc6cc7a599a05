namespace Tarnwick.Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a manual clock, for tests: build a scene, step exact frames,
/// change focus, read the objects and the log back. Disposing tears the scene down and removes the
/// temporary data directory it made.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDirectory;

    public HeadlessHost(string? dataDirectory = null, float frameSeconds = 1f / 60f, DateTime? start = null)
    {
        _ownsDataDirectory = dataDirectory is null;
        DataDirectoryPath = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectoryPath);
        DataDirectory.Path = DataDirectoryPath;
        FrameSeconds = frameSeconds;
        Clock = new ManualClock(start);
        Engine = new GameEngine(Clock, new PreferenceStore(Path.Combine(DataDirectoryPath, "prefs.json")));
        foreach (var setup in EngineSetup.All)
            setup(Engine);
    }

    public GameEngine Engine { get; }
    public ManualClock Clock { get; }
    public string DataDirectoryPath { get; }

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameSeconds { get; set; }

    public Scene Scene => Engine.Scene;

    public HeadlessHost Load(string sceneName)
    {
        Engine.LoadSceneNow(sceneName);
        return this;
    }

    public void RunFrame()
    {
        Clock.Advance(FrameSeconds);
        Engine.RunFrame(FrameSeconds);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        double end = Clock.Seconds + seconds - 1e-9;
        while (Clock.Seconds < end)
            RunFrame();
    }

    /// <summary>Runs frames until the condition holds; fails with the description when maxFrames run out.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            RunFrame();
        }
        if (!condition())
            throw new TimeoutException($"{what ?? "condition"} did not hold within {maxFrames} frames");
    }

    public void Focus(bool hasFocus) => Engine.SetFocus(hasFocus);

    public GameObject? Find(string name) =>
        Scene.AllObjects().FirstOrDefault(o => o.name == name);

    public T? FindComponent<T>(bool includeInactive = true) where T : class =>
        Scene.AllObjects().Where(o => includeInactive || o.activeInHierarchy).SelectMany(o => o.GetComponents<T>()).FirstOrDefault();

    public void Dispose()
    {
        Engine.Shutdown();
        if (_ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectoryPath, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>
/// Steps that every host runs on a new engine (the game registers its scenes and services here),
/// so the window and the test host build the very same game.
/// </summary>
public static class EngineSetup
{
    private static readonly List<Action<GameEngine>> Steps = [];

    public static IReadOnlyList<Action<GameEngine>> All => Steps;

    public static void Add(Action<GameEngine> step)
    {
        if (!Steps.Contains(step))
            Steps.Add(step);
    }
}
