using System.Diagnostics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop;

/// <summary>Opens the window, runs the engine's frame loop in it and closes everything cleanly.</summary>
internal sealed class DesktopApp
{
    /// <summary>The exit code of a run that a fault nobody caught ended (a program's internal error).</summary>
    public const int CrashExitCode = 70;

    private readonly WindowOptions _options;
    private readonly SystemClock _clock = new();
    private readonly WindowInput _input = new();
    private readonly WindowFocus _focus = new();
    private readonly FrameStats _stats = new();
    private FontSet _font = null!;
    private WindowHost _host = null!;
    private GameEngine _engine = null!;
    private ScriptedInput? _script;
    private FullscreenSwitch _window = null!;
    private WindowSettings _windowSettings = null!;
    private PreferenceStore _prefs = null!;

    // The game's log, made before the window so the preferences read at start report into it too.
    private readonly EngineLog _log = EngineLog.ToConsole();

    private long _frame;
    private double _sceneStart;
    private long _sceneFirstFrame = 1;
    private long _allocatedBefore;
    private bool _screenshotTaken;
    private bool _screenshotWanted;

    private readonly Composition _setup;
    private readonly IWindowedGame _game;

    private GameRun AskedOfGame => new(_options.Join, _options.Autosave, _options.Seed);

    public DesktopApp(WindowOptions options, Composition setup, IWindowedGame game)
    {
        _options = options;
        _setup = setup;
        _game = game;
    }

    public int Run()
    {
        // The engine's log goes to the run's log file as well as to the console.
        if (RunOutput.File is { } file)
            _log.AddSink(file);
        // A script the game cannot play is refused before any window opens.
        _script = _options.Script is { } s ? new ScriptedInput(s) : null;
        if (!OpenWindow())
            return 1;
        StartEngine();
        string scene = _options.Scene ?? (_engine.Scenes.Contains("MainScene") ? "MainScene" : WindowHost.PlaceholderScene);
        if (!_engine.Scenes.Contains(scene))
        {
            RunOutput.Error($"tarnwick: there is no scene named '{scene}'");
            _engine.Shutdown();
            CloseWindow();
            return 2;
        }
        StartScene(scene);

        int exitCode;
        try
        {
            using var signals = new QuitSignals();
            exitCode = RunFrames(signals);
        }
        catch (Exception e) when (e is not ScriptFailedException)
        {
            return Crashed(e);
        }

        var (counted, lastSaveFailed) = SaveAndShutDown();
        CloseWindow();
        if (_options.Stats)
        {
            Console.WriteLine(_stats.Summary());
            if (_stats.FirstFrameSinceStart is { } started)
                Console.WriteLine($"start: the scene's first frame ended {started:F2} s after the program started");
            Console.WriteLine(_host.Timings.Summary());
            if (counted != null)
                Console.WriteLine(counted.Summary());
            var gc = GC.GetGCMemoryInfo();
            Console.WriteLine($"memory: managed heap {gc.HeapSizeBytes >> 20} MB after the last collection, process peak {Environment.WorkingSet >> 20} MB now");
        }
        if (exitCode != 0)
            return exitCode;
        // Whoever started the run (a script, a session manager) learns that the island was left unsaved.
        if (lastSaveFailed)
        {
            Console.Error.WriteLine("tarnwick: the island's last save failed, so its latest play is not on the disk; the save before it stands (the log says why)");
            return 4;
        }
        if (_options.Screenshot != null && !_screenshotTaken)
        {
            RunOutput.Error("tarnwick: the window closed before the screenshot frame");
            return 3;
        }
        return 0;
    }

    /// <summary>
    /// A fault nobody caught: the report is written, nothing is saved (what is in memory may be what is
    /// broken; the last save and the autosave bound what is lost), the window says where the report is,
    /// and the run ends with <see cref="CrashExitCode"/>.
    /// </summary>
    private int Crashed(Exception e)
    {
        Log.Error("crash: a fault nobody caught ends the game", e);
        string? report = WriteReport(e);
        RunOutput.Error($"tarnwick: the game stopped after an error; {(report is null ? "no report could be written" : "the report is " + report)}");
        CrashScreen.Show(report, _options.Script is not null || _options.Frames is not null, _options.Screenshot);
        try
        {
            CloseWindow();
        }
        catch (Exception)
        {
            // A window that broke with the game is closed by the process's end.
        }
        return CrashExitCode;
    }

    private string? WriteReport(Exception e) =>
        CrashReport.Write(DataDirectory.ProcessPath, e, Tarnwick.Island.Storage.IslandArchive.GameVersion, _engine?.Scene?.Name, _prefs, _log.Recent());

    /// <summary>A worker's fault ends the process whatever is done here: the report is left first.</summary>
    private void WorkerFault(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is not Exception e)
            return;
        Log.Error($"crash: a fault nobody caught on the thread '{Thread.CurrentThread.Name}' ends the game", e);
        string? report = WriteReport(e);
        RunOutput.Error($"tarnwick: the game stopped after an error; {(report is null ? "no report could be written" : "the report is " + report)}");
    }

    /// <summary>The last run ended in a crash: said once in the log now, and once on the lobby's screen.</summary>
    private void TellLastCrash()
    {
        if (CrashReport.TakeNotice(DataDirectory.ProcessPath) is not { } report)
            return;
        Log.Warning($"crash: the game closed unexpectedly last time; its report is {report}");
        _engine.AddService(new LastCrash(report));
    }

    /// <summary>The frame loop: one engine frame per window frame until something ends the run.</summary>
    private int RunFrames(QuitSignals signals)
    {
        double last = _clock.Seconds;
        while (!(Raylib.WindowShouldClose() && MayClose()))
        {
            _frame++;
            float dt = FrameSeconds(ref last);
            _focus.Report(_engine);
            FeedInput();
            // On the fixed clock the game steps 1/60 s a frame whatever the frame took, so two runs show the same frames.
            RunMeasuredFrame(dt, _options.FixedClock ? 1f / 60f : dt);
            var actions = _engine.Service<InputSystem>().Actions;
            if (actions.Pressed(InputActions.FullScreen))
                _windowSettings.ToggleByKey();
            // Taken as the next frame is presented, so the picture is the window as drawn, interface and all.
            _screenshotWanted |= actions.Pressed(InputActions.Screenshot);
            _windowSettings.Apply();
            if (Stopping(signals) is { } exitCode)
                return exitCode;
        }
        return 0;
    }

    private bool OpenWindow()
    {
        NativeTuning.TuneAllocator();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _prefs = new PreferenceStore(Path.Combine(DataDirectory.ProcessPath, "prefs.json"), _log);
        int width = _options.Width, height = _options.Height;
        var window = _game.ReadWindow(_prefs);
        if (!_options.SizeGiven && window.Size is { } stored)
            (width, height) = (stored.X, stored.Y);
        // A minimised window keeps its loop running (slowly, see FeedInput), so a signal to end is
        // still read and the island saved; raylib would otherwise wait for the next window event.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        // V-sync is on unless the player turned it off.
        if (window.Vsync)
            flags |= ConfigFlags.VSyncHint;
        if (_options.Fullscreen)
            flags |= ConfigFlags.FullscreenMode;
        // Hidden until it has its class (a full-screen window is shown at once whatever it is told).
        bool classLater = WindowClass.Applies && !_options.Fullscreen;
        if (classLater)
            flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Tarnwick Island · 塔恩维克岛");
        if (!Raylib.IsWindowReady())
        {
            RunOutput.Error("tarnwick: could not open a window (is a display available? try xvfb-run -a)");
            StartFailure.Show("The game could not open its window.");
            return false;
        }
        WindowClass.Apply();
        if (classLater)
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!WindowEvents.Install())
            Log.Warning("window: presses and releases are read once a frame: one that is lifted within a frame is missed");
        Raylib.SetWindowMinSize(WindowOptions.MinWidth, WindowOptions.MinHeight);
        // The task bar and the window switcher show the game's own icon, as its menu entry does.
        var icon = Raylib.LoadImage(Path.Combine(Assets.InstallFolder, "tarnwick.png"));
        if (Raylib.IsImageValid(icon))
            Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        _window = new FullscreenSwitch(width, height);
        return true;
    }

    private void StartEngine()
    {
        _font = new FontSet(new FontAtlas(Assets.Path("fonts/DejaVuSans.ttf"), Assets.Path("fonts/DroidSansFallbackFull.ttf"),
            CollectCodepoints(), baseSize: 48));
        _host = new WindowHost(_font, _game) { SplatEnabled = _options.Splat };
        _engine = new GameEngine(_clock, _prefs, _host, _log)
        {
            Allocations = _options.Stats ? new AllocationCounter() : null,
            DataPath = DataDirectory.ProcessPath,
            DeviceLanguage = SystemLanguage.Process,
        };
        _engine.Render.DrawsSplat = _options.Splat;
        _engine.FrameStarting += _host.BeforeFrame;
        _setup.Apply(_engine);
        WindowSettings.Describe(_engine.Service<DisplayInfo>());
        _engine.Service<InterfaceSystem>().Metrics = _host.FontMetrics;
        _engine.AddService<Tarnwick.Engine.Rendering.IScreenReader>(new ScreenReader());
        _engine.AddService(_host.Floor);
        _engine.AddService(_host.Resources);
        if (_options.Seed is { } seed)
            _engine.Random.Reseed(seed);
        _game.Prepare(_engine, AskedOfGame);
        AppDomain.CurrentDomain.UnhandledException += WorkerFault;
        TellLastCrash();
        _host.BeforePresent = () =>
        {
            if (_options.Screenshot is { } file && _options.Frames is { } n && _frame == n && !_screenshotTaken)
            {
                ScreenReader.SaveScreen(file);
                _screenshotTaken = true;
            }
            if (_screenshotWanted)
            {
                _screenshotWanted = false;
                SaveScreenshot();
            }
        };
    }

    /// <summary>The window as drawn, to screenshots/YYYYMMDD-HHMMSS.png in the data folder, and a notice that says so.</summary>
    private void SaveScreenshot()
    {
        string folder = Path.Combine(DataDirectory.Path, "screenshots");
        string stem = Path.Combine(folder, DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        string file = stem + ".png";
        for (int n = 2; File.Exists(file); n++)
            file = $"{stem}-{n}.png";
        bool saved = ScreenReader.SaveScreen(file);
        if (saved)
            Log.Info($"screenshot: {file}");
        _game.ScreenshotTaken(_engine, saved);
    }

    private void StartScene(string scene)
    {
        _sceneStart = _clock.Seconds;
        // A scene starts loading at the end of a frame (or before the first): the next frame is its first.
        _engine.SceneUnloaded += () =>
        {
            _sceneStart = _clock.Seconds;
            _sceneFirstFrame = _frame + 1;
            _stats.SceneStarted();
        };
        _engine.LoadSceneNow(scene);
        _game.FirstSceneLoaded(_engine, AskedOfGame);
        _windowSettings = new WindowSettings(_window, _prefs, _game, _options.Fullscreen);
    }

    private float FrameSeconds(ref double last)
    {
        double now = _clock.Seconds;
        float dt = (float)(now - last);
        last = now;
        // A scene's first frame comes after its loading, and the seconds spent loading are not play: it
        // steps as one frame, not as the ten fixed steps of physics that catching up on them would take.
        return _frame == _sceneFirstFrame ? 1f / 60f : dt;
    }

    private void FeedInput()
    {
        int fps = _options.Unlocked ? 0 : Math.Max(0, _engine.Time.TargetFrameRate);
        // Away, or paused under its menu, the game rests: a few frames a second are plenty.
        var rest = _engine.Service<RestState>();
        rest.Away = !_engine.HasFocus || Raylib.IsWindowMinimized();
        int resting = _game.ReadRestingFrameRate(_prefs);
        if (rest.Resting && resting > 0)
            fps = fps == 0 ? resting : Math.Min(fps, resting);
        Raylib.SetTargetFPS(fps);
        _engine.Service<InterfaceSystem>().ScreenSize = new System.Numerics.Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _input.Poll(_engine.Service<InputSystem>());
        WindowDrops.Poll(_engine, _engine.Service<InputSystem>());
        _script?.BeforeFrame(_frame, _engine);
    }

    /// <param name="dt">How long the last frame took, for the figures.</param>
    /// <param name="step">The game seconds this frame steps.</param>
    private void RunMeasuredFrame(float dt, float step)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _engine.RunFrame(step);
        // Read before the figures are noted: their own list growing is not the frame's.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // A frame's length is known when the next starts: frame k's dt is the time frame k − 1 took.
        if (_frame > _sceneFirstFrame)
            _stats.Add(dt, _allocatedBefore);
        _allocatedBefore = allocated;
        if (_frame == _sceneFirstFrame)
        {
            _stats.FirstFrameSeconds = _clock.Seconds - _sceneStart;
            if (_options.Stats)
                _stats.FirstFrameSinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }
        if (_frame == _sceneFirstFrame + FrameStats.SettleFrames)
        {
            _host.Timings.Reset();
            _engine.Allocations?.Clear();
        }
    }

    /// <summary>
    /// The close button: on an island it saves first, and a save that fails asks the player instead of
    /// closing (the answer "quit" ends the run through the engine's quit request).
    /// </summary>
    private bool MayClose() => _game.SaveBeforeClosing(_engine);

    /// <summary>The exit code when this frame ends the run, or null to go on.</summary>
    private int? Stopping(QuitSignals signals)
    {
        if (_options.Frames is { } max && _frame >= max)
            return 0;
        if (_engine.QuitRequested)
            return 0;
        if (signals.Received is { } signal)
        {
            Log.Info($"window: {signal} received, saving and closing");
            return 0;
        }
        if (_game.RunFailure(_engine) is { } why)
        {
            RunOutput.Error("tarnwick: " + why);
            return 2;
        }
        return null;
    }

    /// <summary>
    /// Closing is a focus loss first, so the game saves what it holds; one more frame lets what waits
    /// for a drawn frame (the island's thumbnail) finish.
    /// </summary>
    private (AllocationCounter? Counted, bool LastSaveFailed) SaveAndShutDown()
    {
        var counted = _engine.Allocations;
        _engine.Allocations = null; // the closing frame saves and captures: not play
        _engine.SetFocus(false);
        _host.Closing = true;
        _engine.RunFrame(0f);
        bool failed = Tarnwick.Island.Storage.Saves.Of(_engine).LastSaveFailed;
        _engine.Shutdown();
        return (counted, failed);
    }

    private void CloseWindow()
    {
        // GPU resources go before the context that owns them.
        _host.Dispose();
        _font.Dispose();
        WindowEvents.Uninstall();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Gathers the characters the font atlas is built with. Reading runes instead of chars keeps a
    /// surrogate pair as one code point, and the set drops repeats.
    /// </summary>
    private static IEnumerable<int> CollectCodepoints()
    {
        var watch = Stopwatch.StartNew();
        var set = new HashSet<int>();
        foreach (var file in Assets.AllTextFiles())
        {
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                set.Add(rune.Value);
        }
        foreach (var rune in "塔恩维克岛".EnumerateRunes())
            set.Add(rune.Value);
        // Names typed through an input method are drawn without a rebuild of the atlas when they use common characters.
        set.UnionWith(FontSet.CommonHanzi());
        Log.Debug($"collected {set.Count} characters from the text assets in {watch.ElapsedMilliseconds} ms");
        return set;
    }
}
