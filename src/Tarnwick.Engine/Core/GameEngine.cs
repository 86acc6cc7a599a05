namespace Tarnwick.Engine;

/// <summary>What a host does at the drawing points of a frame. The headless host does nothing.</summary>
public interface IFrameHost
{
    /// <summary>Draws the scene and its retained interface.</summary>
    void Render(GameEngine engine);

    /// <summary>Draws what the immediate-mode interface pass asked for and flushes it, so the frame can be read.</summary>
    void DrawInterface(GameEngine engine);

    /// <summary>Shows the finished frame (after end-of-frame routines have read it).</summary>
    void Present(GameEngine engine);
}

/// <summary>
/// The engine: one scene, its components and their steps, time, routines and preferences.
/// A host creates it and calls <see cref="RunFrame"/> once per frame on its main thread.
/// </summary>
public sealed class GameEngine
{
    // One engine per thread: the window's main thread has one, and each test thread its own, so tests
    // running side by side never reach each other's engine.
    [ThreadStatic]
    private static GameEngine? _current;

    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _starting = [];
    private readonly List<Component> _fixed = [];
    private readonly List<Component> _frame = [];
    private readonly List<Component> _interface = [];
    private readonly List<Component> _created = [];
    private readonly List<Component> _pendingCreate = [];
    private readonly List<object> _destroyQueue = [];
    private readonly List<(GameObject Target, double At)> _timedDestroy = [];
    private double _accumulator;
    private int _deferDepth;
    private string? _requestedScene;
    private bool _listsDirty;

    public GameEngine(IClock clock, PreferenceStore preferences, IFrameHost? host = null, EngineLog? log = null)
    {
        Log = log ?? EngineLog.ToConsole();
        Time = new EngineTime(clock);
        Preferences = preferences;
        Host = host ?? NullHost.Instance;
        Routines = new RoutineRunner(Time);
        Workers = WorkerClock.For(clock, Log);
        Scheduler = new Scheduler(Log);
        Scene = new Scene("");
        // An engine made inside another's test (a second start of the same store) hands the thread back when it ends.
        _outer = _current;
        _current = this;
    }

    private readonly GameEngine? _outer;
    private bool _shutDown;

    /// <summary>The engine that components of the running game talk to.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => _current != null;

    /// <summary>The engine of this thread, or null on a thread that runs none (workers, plain unit tests).</summary>
    public static GameEngine? TryCurrent => _current;

    /// <summary>
    /// Where this game keeps its files; null falls back to <see cref="DataDirectory.ProcessPath"/>.
    /// Each test host sets its own, so two hosts never write into one store.
    /// </summary>
    public string? DataPath { get; set; }

    /// <summary>The device language this game plays in; null falls back to <see cref="SystemLanguage.Process"/>.</summary>
    public int? DeviceLanguage { get; set; }

    /// <summary>This engine's log: what its game and its workers write, and the ring of recent lines.</summary>
    public EngineLog Log { get; }

    /// <summary>The scenes this engine can build; filled by its composition before the first scene.</summary>
    public SceneTable Scenes { get; } = new();

    public EngineTime Time { get; }
    public PreferenceStore Preferences { get; }
    public IFrameHost Host { get; set; }
    public RoutineRunner Routines { get; }

    /// <summary>The way back to the main thread: work handed back runs at the start of the next frame.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>How worker threads sleep: real time in the window, the manual clock's time headless.</summary>
    public WorkerClock Workers { get; }
    public Scene Scene { get; private set; }

    /// <summary>The engine's one source of uniform random numbers; tests reseed it.</summary>
    public GameRandom Random { get; } = new();

    /// <summary>What the running scene draws and how (cameras, drawables, light and fog).</summary>
    public Rendering.RenderWorld Render { get; } = new();

    /// <summary>The current scene's physics; a new scene starts with an empty world.</summary>
    public Physics.PhysicsWorld Physics { get; private set; } = new();

    // Services that later layers hang on the engine (input, interface, the game's state), one of each type.
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>Raised once per fixed step, after the components' fixed steps (the physics world steps here).</summary>
    public event Action? FixedStepped;

    /// <summary>Raised at the start of each frame, before any component runs (input is gathered here).</summary>
    public event Action? FrameStarting;

    /// <summary>
    /// Raised after a scene's objects are gone and before the next one is built: the one place where the
    /// game clears its per-scene static slots.
    /// </summary>
    public event Action? SceneUnloaded;

    /// <summary>Raised after a new scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool HasFocus { get; private set; } = true;

    /// <summary>When set, every frame's managed allocations are counted per component type and engine phase.</summary>
    public AllocationCounter? Allocations { get; set; }

    /// <summary>Set when the game asks to end; the host closes as if its window were closed (saving first).</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public string? PendingScene => _requestedScene;

    public T Service<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no {typeof(T).Name} service");

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds the engine's one <typeparamref name="T"/>, or replaces it.</summary>
    public void AddService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    /// <summary>Takes the engine's <typeparamref name="T"/> away; false when it had none.</summary>
    public bool RemoveService<T>() where T : class => _services.Remove(typeof(T));

    /// <summary>Builds the named scene now, replacing the current one. Hosts call this for the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        _current = this;
        Scheduler.TakeMainThread();
        var build = Scenes.BuilderOf(name);
        TearDownScene();
        SceneUnloaded?.Invoke();
        Render.ResetSettings();
        Physics = new Physics.PhysicsWorld();
        Scene = new Scene(name);
        using (DeferCreation())
            build(Scene);
        SceneLoaded?.Invoke(Scene);
    }

    /// <summary>Asks for the named scene to replace this one at the end of the frame.</summary>
    public void RequestScene(string name)
    {
        Scheduler.AssertMainThread("asking for a scene");
        Scenes.BuilderOf(name);
        _requestedScene = name;
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void RunFrame(float frameSeconds)
    {
        _current = this;
        Scheduler.TakeMainThread();
        var t = Time;
        float unscaled = Math.Clamp(frameSeconds, 0f, EngineTime.MaxFrameTime);
        float scaled = unscaled * t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTime += unscaled;
        t.Time += scaled;

        var counter = Allocations;
        if (counter != null)
            counter.Frames++;
        using (AllocationCounter.Count(counter, "frame start"))
        {
            // Workers catch up with the clock, and what they handed back runs, before anything of the
            // frame reads what they made.
            Workers.Settle();
            Scheduler.RunPending();
            FrameStarting?.Invoke();
        }
        using (AllocationCounter.Count(counter, "starting components"))
            StartPending();

        _accumulator += scaled;
        int steps = 0;
        while (_accumulator >= EngineTime.FixedStep - 1e-7)
        {
            _accumulator -= EngineTime.FixedStep;
            if (++steps > 10)
            {
                _accumulator = 0;
                break;
            }
            t.DeltaTime = EngineTime.FixedStep;
            RunStep(_fixed, static c => c.OnFixedStep());
            using (AllocationCounter.Count(counter, "physics"))
            {
                Physics.Step(EngineTime.FixedStep);
                FixedStepped?.Invoke();
            }
        }

        t.DeltaTime = scaled;
        RunStep(_frame, static c => c.OnFrame());
        using (AllocationCounter.Count(counter, "routines"))
            Routines.RunFramePhase();
        using (AllocationCounter.Count(counter, "drawing"))
            Host.Render(this);
        RunStep(_interface, static c => c.OnInterface());
        using (AllocationCounter.Count(counter, "drawing"))
            Host.DrawInterface(this);
        using (AllocationCounter.Count(counter, "routines"))
            Routines.RunEndOfFramePhase();
        using (AllocationCounter.Count(counter, "drawing"))
            Host.Present(this);
        DestroyQueued();
        if (_requestedScene is { } next)
        {
            _requestedScene = null;
            LoadSceneNow(next);
        }
    }

    /// <summary>Tells every created component that the application gained or lost focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        Scheduler.AssertMainThread("a change of focus");
        HasFocus = hasFocus;
        // The pointer goes back to the player the moment another window takes the keyboard.
        if (!hasFocus)
            TryService<PointerCapture>()?.Release();
        foreach (var c in _created.ToArray())
        {
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy)
                continue;
            Invoke(c, x => x.OnFocus(hasFocus));
        }
    }

    /// <summary>Defers component creation until the returned scope ends; scene and template building use it.</summary>
    public IDisposable DeferCreation()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.gameObject.activeInHierarchy)
            Create(c);
    }

    internal void OnComponentActiveChanged(Component c, bool nowActive)
    {
        if (c.IsDestroyed)
            return;
        if (nowActive)
        {
            if (c.State == Component.LifeState.Constructed)
            {
                Create(c);
                return;
            }
            if (c.IsCreated)
                Invoke(c, x => x.OnShown());
        }
        else if (c.IsCreated)
        {
            Invoke(c, x => x.OnHidden());
        }
    }

    internal void Create(Component c)
    {
        if (c.State != Component.LifeState.Constructed)
            return;
        if (_deferDepth > 0)
        {
            if (!_pendingCreate.Contains(c))
                _pendingCreate.Add(c);
            return;
        }
        c.State = Component.LifeState.Created;
        _created.Add(c);
        _pendingStart.Add(c);
        Invoke(c, x => x.OnCreate());
    }

    private void EndDefer()
    {
        if (--_deferDepth > 0)
            return;
        while (_pendingCreate.Count > 0)
        {
            var batch = _pendingCreate.ToArray();
            _pendingCreate.Clear();
            foreach (var c in batch)
            {
                // An object hidden while the tree was built waits until it is shown; EnsureCreated forces it.
                if (!c.IsDestroyed && c.State == Component.LifeState.Constructed)
                {
                    if (c.gameObject.activeInHierarchy || c.ForceCreate)
                        Create(c);
                }
            }
        }
    }

    private void StartPending()
    {
        if (_pendingStart.Count == 0)
            return;
        // Components hidden before their first frame wait here; reusing the list keeps frames from allocating.
        var ready = _starting;
        ready.Clear();
        // One pass that keeps the waiting ones in order: an island starts tens of thousands at once.
        int kept = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed)
                continue;
            if (c.enabled && c.gameObject.activeInHierarchy)
                ready.Add(c);
            else
                _pendingStart[kept++] = c;
        }
        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
        foreach (var c in ready)
        {
            c.State = Component.LifeState.Started;
            var steps = Component.StepSet.Of(c.GetType());
            if (steps.Fixed)
                _fixed.Add(c);
            if (steps.Frame)
                _frame.Add(c);
            if (steps.Interface)
                _interface.Add(c);
        }
        foreach (var c in ready)
        {
            if (!c.IsDestroyed)
                Invoke(c, x => x.OnFirstFrame());
        }
    }

    private void RunStep(List<Component> list, Action<Component> step)
    {
        var counter = Allocations;
        // Lists only change between frames (new components start at the next frame, removals are
        // deferred), so index iteration is safe while steps create and destroy objects.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabled || c.IsDestroyed || !c.gameObject.activeInHierarchy)
                continue;
            if (counter is null)
            {
                Invoke(c, step);
                continue;
            }
            long mark = AllocationCounter.Now();
            Invoke(c, step);
            counter.Add(c.GetType(), mark);
        }
    }

    private void Invoke(Component c, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Error, $"{c}: {e}");
        }
    }

    internal void QueueDestroy(GameObject target, float delaySeconds)
    {
        Scheduler.AssertMainThread("destroying an object", target.name);
        if (delaySeconds > 0f)
        {
            _timedDestroy.Add((target, Time.Time + delaySeconds));
            return;
        }
        if (target.DestroyQueued)
            return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    internal void QueueDestroy(Component target) => _destroyQueue.Add(target);

    private void DestroyQueued()
    {
        for (int i = 0; i < _timedDestroy.Count; i++)
        {
            if (_timedDestroy[i].At <= Time.Time)
            {
                QueueDestroy(_timedDestroy[i].Target, 0f);
                _timedDestroy.RemoveAt(i--);
            }
        }
        if (_destroyQueue.Count == 0)
            return;
        // Destroying may queue more (OnDestroyed destroying others); those go at once too.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject o when !o.IsDestroyed:
                    DestroyTree(o);
                    break;
                case Component c when !c.IsDestroyed:
                    DestroyComponent(c);
                    c.gameObject.RemoveComponent(c);
                    break;
            }
        }
        _destroyQueue.Clear();
        if (_listsDirty)
            Compact();
    }

    private void DestroyTree(GameObject o)
    {
        foreach (var child in o.transform.children.ToArray())
            DestroyTree(child.gameObject);
        foreach (var c in o.Components.ToArray())
            DestroyComponent(c);
        o.MarkDestroyed();
    }

    private void DestroyComponent(Component c)
    {
        bool wasCreated = c.IsCreated;
        c.State = Component.LifeState.Destroyed;
        Routines.StopAll(c);
        _listsDirty = true;
        if (wasCreated)
            Invoke(c, x => x.OnDestroyed());
    }

    private void Compact()
    {
        _fixed.RemoveAll(static c => c.IsDestroyed);
        _frame.RemoveAll(static c => c.IsDestroyed);
        _interface.RemoveAll(static c => c.IsDestroyed);
        _created.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        _listsDirty = false;
    }

    private void TearDownScene()
    {
        Render.ClearDrawables();
        Scene.BeginTearDown();
        foreach (var root in Scene.RootObjects.ToArray())
            DestroyTree(root);
        _destroyQueue.Clear();
        _timedDestroy.Clear();
        _pendingCreate.Clear();
        Routines.Clear();
        Compact();
        Physics.Dispose();
    }

    /// <summary>Ends the engine: the scene is torn down and <see cref="Current"/> released.</summary>
    public void Shutdown()
    {
        TearDownScene();
        Workers.StopAll();
        _shutDown = true;
        if (_current == this)
            _current = _outer is { _shutDown: false } ? _outer : null;
    }

    private sealed class DeferScope(GameEngine engine) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            engine.EndDefer();
        }
    }

    private sealed class NullHost : IFrameHost
    {
        public static readonly NullHost Instance = new();
        public void Render(GameEngine engine) { }
        public void DrawInterface(GameEngine engine) { }
        public void Present(GameEngine engine) { }
    }
}
