using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// Tells the engine when the window loses and regains the keyboard focus (the island saves and pauses
/// on a loss). A window that has never had the focus reports no loss: a display without a window
/// manager may never give it, and a game that paused itself at the first frame would be no game.
/// </summary>
internal sealed class WindowFocus
{
    private bool _everFocused;

    public void Report(GameEngine engine)
    {
        bool focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        if (focused != engine.HasFocus && _everFocused)
        {
            Log.Info(focused ? "window: focus regained" : "window: focus lost");
            engine.SetFocus(focused);
        }
    }
}
