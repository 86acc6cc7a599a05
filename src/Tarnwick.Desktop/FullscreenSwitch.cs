using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// F11: the window fills the screen without borders, and comes back where it was and at its old size
/// the next time. A window started with --fullscreen leaves it for the size it was asked to have.
/// </summary>
internal sealed class FullscreenSwitch(int startWidth, int startHeight)
{
    private int _width = startWidth, _height = startHeight;
    private Vector2? _position;

    public bool IsFullscreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Toggle()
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
        else
        {
            _width = Raylib.GetScreenWidth();
            _height = Raylib.GetScreenHeight();
            _position = Raylib.GetWindowPosition();
            Raylib.ToggleBorderlessWindowed();
        }
        Tarnwick.Engine.Log.Info($"window: {(IsFullscreen ? "full screen" : $"windowed at {_width}x{_height}")}");
    }

    private void Restore()
    {
        Raylib.SetWindowSize(_width, _height);
        if (_position is { } p)
            Raylib.SetWindowPosition((int)p.X, (int)p.Y);
    }
}
