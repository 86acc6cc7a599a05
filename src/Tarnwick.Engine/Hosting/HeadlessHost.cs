using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a manual clock, for tests: build a scene, step exact frames,
/// change focus, read the objects and the log back. Disposing tears the scene down and removes the
/// temporary data directory it made.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDirectory;

    /// <param name="setup">What the engine is made of; the standard services alone when not given.</param>
    public HeadlessHost(string? dataDirectory = null, float frameSeconds = 1f / 60f, DateTime? start = null, Composition? setup = null)
    {
        _ownsDataDirectory = dataDirectory is null;
        DataDirectoryPath = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectoryPath);
        FrameSeconds = frameSeconds;
        Clock = new ManualClock(start);
        // The engine's own data directory is set before the game's setup runs: that setup tidies the store.
        // One log for the engine and its store from the start: the store reports while it reads the file.
        var log = EngineLog.ToConsole();
        Engine = new GameEngine(Clock, new PreferenceStore(Path.Combine(DataDirectoryPath, "prefs.json"), log), log: log)
        {
            DataPath = DataDirectoryPath,
        };
        (setup ?? Composition.Standard).Apply(Engine);
    }

    /// <summary>This engine's log, which a test reads instead of the console.</summary>
    public EngineLog Log => Engine.Log;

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

    // ---- input, as the window would feed it ----

    public InputSystem Input => Engine.Service<InputSystem>();
    public InterfaceSystem Interface => Engine.Service<InterfaceSystem>();

    /// <summary>The screen size the interface lays out for (1280 × 720 unless set).</summary>
    public Vector2 ScreenSize
    {
        get => Interface.ScreenSize;
        set => Interface.ScreenSize = value;
    }

    /// <summary>Puts a finger down (pixels from the bottom-left) and runs a frame.</summary>
    public void TouchDown(float x, float y, int finger = 0)
    {
        Input.PointerDown(finger, new Vector2(x, y));
        RunFrame();
    }

    /// <summary>Moves a finger (or the mouse, finger 0, with or without a button) and runs a frame.</summary>
    public void TouchMove(float x, float y, int finger = 0)
    {
        Input.PointerMove(finger, new Vector2(x, y));
        RunFrame();
    }

    public void TouchUp(float x, float y, int finger = 0)
    {
        Input.PointerUp(finger, new Vector2(x, y));
        RunFrame();
    }

    /// <summary>A finger down and up at one point: two frames.</summary>
    public void Tap(float x, float y, int finger = 0)
    {
        TouchDown(x, y, finger);
        TouchUp(x, y, finger);
    }

    /// <summary>Presses at one point, moves to another in even steps (a frame each) and lifts there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int finger = 0)
    {
        TouchDown(from.X, from.Y, finger);
        MoveInSteps(from, to, steps, finger);
        TouchUp(to.X, to.Y, finger);
    }

    /// <summary>
    /// Taps the centre of a widget's rectangle. Fails when something else would take the tap there
    /// (the widget is hidden, covered, or catches no pointer), so a test cannot click through a dialog.
    /// </summary>
    public void Click(GameObject widget)
    {
        var centre = CentreOf(widget);
        var hit = Interface.Raycast(centre)?.gameObject;
        bool inside = false;
        for (var t = hit?.transform; t != null && !inside; t = t.parent)
            inside = t.gameObject == widget;
        if (!inside)
            throw new InvalidOperationException($"'{widget.name}' is not what a tap at its centre {centre} hits (hit: {hit?.name ?? "nothing"})");
        Tap(centre.X, centre.Y);
    }

    public void Click(Component widget) => Click(widget.gameObject);

    /// <summary>Clicks the active object with this name.</summary>
    public void Click(string name) =>
        Click(Scene.AllObjects().FirstOrDefault(o => o.name == name && o.activeInHierarchy)
              ?? throw new InvalidOperationException($"no active object named '{name}'"));

    /// <summary>Centre of a widget's rectangle on the screen, in pixels from the bottom-left.</summary>
    public static Vector2 CentreOf(GameObject widget) =>
        (widget.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{widget.name}' is not an interface element")).screenRect.center;

    /// <summary>Holds a key down from the next frame on.</summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        RunFrame();
    }

    public void Release(Key key)
    {
        Input.KeyUp(key);
        RunFrame();
    }

    /// <summary>Types text into whatever has the focus, in one frame.</summary>
    public void TypeText(string text)
    {
        Input.TypeText(text);
        RunFrame();
    }

    /// <summary>Presses the right mouse button at a point and runs a frame.</summary>
    public void RightButtonDown(float x, float y)
    {
        Input.RightButtonDown(new Vector2(x, y));
        RunFrame();
    }

    public void RightButtonUp(float x, float y)
    {
        Input.RightButtonUp(new Vector2(x, y));
        RunFrame();
    }

    /// <summary>Presses the right button, moves the mouse in even steps (a frame each) and lets go there.</summary>
    public void RightDrag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.PointerMove(0, from);
        RightButtonDown(from.X, from.Y);
        MoveInSteps(from, to, steps, 0);
        RightButtonUp(to.X, to.Y);
    }

    /// <summary>Moves a finger (or the mouse, finger 0) from one point to another in even steps, a frame each.</summary>
    private void MoveInSteps(Vector2 from, Vector2 to, int steps, int finger)
    {
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            TouchMove(p.X, p.Y, finger);
        }
    }

    /// <summary>Turns the mouse wheel over a point.</summary>
    public void Scroll(float x, float y, float notches)
    {
        Input.PointerMove(0, new Vector2(x, y));
        Input.Scroll(new Vector2(0, notches));
        RunFrame();
    }

    /// <summary>Puts a finger on the joystick's centre and drags it to the given axes (two frames); the finger stays down.</summary>
    public void MoveJoystick(Joystick joystick, Vector2 axis, int finger = 1)
    {
        var c = CentreOf(joystick.gameObject);
        var p = c + axis * joystick.PixelRadius;
        if (!_joystickFingers.Contains(finger))
        {
            _joystickFingers.Add(finger);
            TouchDown(c.X, c.Y, finger);
        }
        TouchMove(p.X, p.Y, finger);
    }

    /// <summary>Lifts the finger that <see cref="MoveJoystick"/> put down.</summary>
    public void ReleaseJoystick(Joystick joystick, int finger = 1)
    {
        _joystickFingers.Remove(finger);
        var c = CentreOf(joystick.gameObject);
        TouchUp(c.X, c.Y, finger);
    }

    private readonly HashSet<int> _joystickFingers = [];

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
/// What a new engine is made of: the steps that add its services and register its scenes, in order.
/// Each host is handed one and applies it to its own engine, so the window and the test host build the
/// very same game and nothing outside decides what an engine holds. Immutable: adding a step makes a new
/// composition.
/// </summary>
public sealed class Composition
{
    private readonly Action<GameEngine>[] _steps;

    private Composition(Action<GameEngine>[] steps) => _steps = steps;

    /// <summary>Input, the interface, sound and the display: what every engine gets.</summary>
    public static Composition Standard { get; } = new([StandardServices.Install]);

    public Composition With(Action<GameEngine> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        return new([.. _steps, step]);
    }

    public Composition WithScene(string name, Action<Scene> build) => With(engine => engine.Scenes.Register(name, build));

    public void Apply(GameEngine engine)
    {
        foreach (var step in _steps)
            step(engine);
    }
}
