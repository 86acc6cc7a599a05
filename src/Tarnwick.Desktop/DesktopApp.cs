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
    private readonly WindowOptions _options;

    public DesktopApp(WindowOptions options) => _options = options;

    public int Run()
    {
        NativeTuning.TuneAllocator();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var prefs = new PreferenceStore(Path.Combine(DataDirectory.Path, "prefs.json"));
        int width = _options.Width, height = _options.Height;
        if (!_options.SizeGiven && DeviceSettings.ParseSize(prefs.GetString(DeviceSettings.ResolutionKey, "")) is { } stored)
            (width, height) = (stored.X, stored.Y);
        var flags = ConfigFlags.ResizableWindow;
        // V-sync is on unless the player turned it off.
        if (prefs.GetInt(DeviceSettings.VsyncKey, 1) == 1)
            flags |= ConfigFlags.VSyncHint;
        if (_options.Fullscreen)
            flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Tarnwick Island · 塔恩维克岛");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("tarnwick: could not open a window (is a display available? try xvfb-run -a)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);

        var font = new FontSet(new FontAtlas(Assets.Path("fonts/DejaVuSans.ttf"), Assets.Path("fonts/DroidSansFallbackFull.ttf"),
            CollectCodepoints(), baseSize: 48));
        var host = new WindowHost(font) { SplatEnabled = _options.Splat };
        var clock = new SystemClock();
        var engine = new GameEngine(clock, prefs, host) { Allocations = _options.Stats ? new AllocationCounter() : null };
        foreach (var setup in EngineSetup.All)
            setup(engine);
        WindowSettings.Describe(engine.Service<DisplayInfo>());
        var ui = engine.Service<InterfaceSystem>();
        ui.Metrics = host.FontMetrics;
        engine.AddService<Tarnwick.Engine.Rendering.IScreenReader>(new ScreenReader());
        var input = new WindowInput();
        var script = _options.Script is { } s ? new ScriptedInput(s) : null;

        string scene = _options.Scene ?? (SceneLoader.IsRegistered("MainScene") ? "MainScene" : WindowHost.PlaceholderScene);
        if (!SceneLoader.IsRegistered(scene))
        {
            Console.Error.WriteLine($"tarnwick: there is no scene named '{scene}'");
            engine.Shutdown();
            host.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            return 2;
        }
        var stats = new FrameStats();
        long frame = 0;
        double sceneStart = clock.Seconds;
        long sceneFirstFrame = 1;
        // A scene starts loading at the end of a frame (or before the first): the next frame is its first.
        engine.SceneUnloaded += () =>
        {
            sceneStart = clock.Seconds;
            sceneFirstFrame = frame + 1;
            stats.SceneStarted();
        };
        engine.LoadSceneNow(scene);
        var autoJoin = _options.Join is { } join ? new GameObject("AutoJoin").AddComponent<AutoJoin>(a => a.IslandName = join) : null;

        var window = new FullscreenSwitch(width, height);
        var windowSettings = new WindowSettings(window, prefs, _options.Fullscreen);
        bool screenshotTaken = false;
        int exitCode = 0;
        host.BeforePresent = () =>
        {
            if (_options.Screenshot is { } file && _options.Frames is { } n && frame == n && !screenshotTaken)
            {
                ScreenReader.SaveScreen(file);
                screenshotTaken = true;
            }
        };

        double last = clock.Seconds;
        long allocatedBefore = 0;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            Raylib.SetTargetFPS(_options.Unlocked ? 0 : Math.Max(0, engine.Time.TargetFrameRate));
            double now = clock.Seconds;
            float dt = (float)(now - last);
            last = now;
            if (frame == 1)
                dt = 1f / 60f;
            ui.ScreenSize = new System.Numerics.Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            input.Poll(engine.Service<InputSystem>());
            script?.BeforeFrame(frame, engine);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(dt);
            if (engine.Service<InputSystem>().GetKeyDown(Key.F11))
                window.Toggle();
            windowSettings.Apply();
            // A frame's length is known when the next starts: frame k's dt is the time frame k − 1 took.
            if (frame > sceneFirstFrame)
                stats.Add(dt, allocatedBefore);
            allocatedBefore = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (frame == sceneFirstFrame)
                stats.FirstFrameSeconds = clock.Seconds - sceneStart;
            if (frame == sceneFirstFrame + FrameStats.SettleFrames)
            {
                host.Timings.Reset();
                engine.Allocations?.Clear();
            }
            if (_options.Frames is { } max && frame >= max)
                break;
            if (engine.QuitRequested)
                break;
            if (autoJoin is { Failure: { } why })
            {
                Console.Error.WriteLine("tarnwick: " + why);
                exitCode = 2;
                break;
            }
        }

        // Closing the window is a focus loss first, so the game saves what it holds; one more frame lets
        // what waits for a drawn frame (the island's thumbnail) finish.
        var counted = engine.Allocations;
        engine.Allocations = null; // the closing frame saves and captures: not play
        engine.SetFocus(false);
        engine.RunFrame(0f);
        engine.Shutdown();
        // GPU resources go before the context that owns them.
        host.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        if (_options.Stats)
        {
            Console.WriteLine(stats.Summary());
            Console.WriteLine(host.Timings.Summary());
            if (counted != null)
                Console.WriteLine(counted.Summary());
        }
        if (exitCode != 0)
            return exitCode;
        if (_options.Screenshot != null && !screenshotTaken)
        {
            Console.Error.WriteLine("tarnwick: the window closed before the screenshot frame");
            return 3;
        }
        return 0;
    }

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
