using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// F11: the window fills the screen without borders, and comes back where it was and at its old size
/// the next time. A window started with --fullscreen leaves it for the size it was asked to have. The
/// settings panel's window modes go through the same steps.
/// </summary>
internal sealed class FullscreenSwitch(int startWidth, int startHeight)
{
    private int _width = startWidth, _height = startHeight;
    private Vector2? _position;

    public bool IsFullscreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Toggle()
    {
        if (IsFullscreen)
            Leave();
        else
            EnterBorderless();
        Tarnwick.Engine.Log.Info($"window: {(IsFullscreen ? "full screen" : $"windowed at {_width}x{_height}")}");
    }

    /// <summary>Back to a plain window at the size it had before (nothing happens in a plain window).</summary>
    public void Leave()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Restore();
        }
        else if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
            Restore();
        }
    }

    public void EnterBorderless()
    {
        Remember();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Full screen at a size of the screen's (the window's own size when none is given).</summary>
    public void EnterFullscreen(Tarnwick.Engine.Vector2Int? size)
    {
        Remember();
        if (size is { } s)
            Raylib.SetWindowSize(s.X, s.Y);
        Raylib.ToggleFullscreen();
    }

    public void Resize(int width, int height)
    {
        _width = width;
        _height = height;
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>The size a plain window comes back at.</summary>
    public void RememberSize(int width, int height) => (_width, _height) = (width, height);

    private void Remember()
    {
        if (IsFullscreen)
            return;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        _position = Raylib.GetWindowPosition();
    }

    private void Restore()
    {
        Raylib.SetWindowSize(_width, _height);
        if (_position is { } p)
            Raylib.SetWindowPosition((int)p.X, (int)p.Y);
    }
}
