using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Desktop;

/// <summary>
/// Keeps the window as the settings panel says: window, full screen or borderless, its size and
/// v-sync. The panel only writes the preferences; this reads them every frame and changes the window
/// when they differ from what it last applied. It also tells the game what the screen offers.
/// </summary>
internal sealed class WindowSettings
{
    /// <summary>Common sizes offered where the screen holds them; the screen's own size is always offered too.</summary>
    private static readonly Vector2Int[] CommonSizes =
    [
        new(1024, 600), new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900), new(1600, 900),
        new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1080), new(2560, 1440), new(3440, 1440), new(3840, 1080),
        new(3840, 2160),
    ];

    private readonly FullscreenSwitch _window;
    private readonly PreferenceStore _prefs;
    private readonly IWindowedGame _game;
    private WindowMode? _mode;
    private Vector2Int? _size;
    private int _vsync = -1;

    public WindowSettings(FullscreenSwitch window, PreferenceStore prefs, IWindowedGame game, bool startFullscreen)
    {
        _window = window;
        _prefs = prefs;
        _game = game;
        var stored = game.ReadWindow(prefs);
        // Started with --fullscreen: that stays in force until the player picks a mode.
        if (startFullscreen)
            _mode = stored.Mode;
        _size = stored.Size;
    }

    /// <summary>The screen's sizes that fit it, smallest first, and its own size.</summary>
    public static List<Vector2Int> SizesFor(int monitorWidth, int monitorHeight)
    {
        var sizes = CommonSizes.Where(s => s.X <= monitorWidth && s.Y <= monitorHeight).ToList();
        var own = new Vector2Int(monitorWidth, monitorHeight);
        if (monitorWidth > 0 && monitorHeight > 0 && !sizes.Contains(own))
            sizes.Add(own);
        return [.. sizes.OrderBy(s => s.X * s.Y).ThenBy(s => s.X)];
    }

    /// <summary>Fills the game's view of the screen: a mouse, the sizes, the refresh rate and v-sync's frame rate as the default.</summary>
    public static void Describe(DisplayInfo display)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int rate = Raylib.GetMonitorRefreshRate(monitor);
        display.TouchScreen = false;
        display.RefreshRate = rate > 0 ? rate : 60;
        display.DefaultFrameRate = display.RefreshRate;
        display.Resolutions = SizesFor(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>
    /// F11: full screen without borders, or back to the plain window. The stored mode follows, so the
    /// settings' Window row says what the window is and the next start comes up the same way.
    /// </summary>
    public void ToggleByKey()
    {
        _window.Toggle();
        _mode = _window.IsFullscreen ? WindowMode.Borderless : WindowMode.Windowed;
        _game.KeepWindowMode(_prefs, _mode.Value);
        _prefs.Save();
    }

    /// <summary>
    /// The mode the window starts in from the stored settings. A window started at a size given on the
    /// command line keeps it; otherwise the stored size is used.
    /// </summary>
    public void Apply()
    {
        var wanted = _game.ReadWindow(_prefs);
        int vsync = wanted.Vsync ? 1 : 0;
        if (vsync != _vsync)
        {
            _vsync = vsync;
            if (vsync == 1)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var (mode, size) = (wanted.Mode, wanted.Size);
        if (mode == _mode && size == _size)
            return;
        bool sizeChanged = size != _size;
        _size = size;
        if (_mode is null)
        {
            // The first frame: a stored window mode other than the plain window is taken up.
            _mode = WindowMode.Windowed;
            if (mode == WindowMode.Windowed)
                return;
        }
        // A new full-screen size is a new video mode: leave full screen and come back at it.
        if (mode != _mode || (mode == WindowMode.FullScreen && sizeChanged))
        {
            _window.Leave();
            _mode = mode;
        }
        if (size is { } s && (sizeChanged || mode == WindowMode.FullScreen))
        {
            if (mode == WindowMode.Windowed)
                _window.Resize(s.X, s.Y);
            else
                _window.RememberSize(s.X, s.Y);
        }
        switch (mode)
        {
            case WindowMode.FullScreen when !Raylib.IsWindowFullscreen():
                _window.EnterFullscreen(size);
                break;
            case WindowMode.Borderless when !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode):
                _window.EnterBorderless();
                break;
        }
        Log.Info($"window: mode {(int)mode}, size {(size is { } z ? $"{z.X}x{z.Y}" : "as started")}");
    }
}
