using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Whether the mouse pointer is held by the game: hidden, its motion read as relative travel (looking
/// around) and its left button pressing at the middle of the screen, where the view is aimed. The game
/// captures and releases; the window hides and shows the cursor to match. A scene change and a lost
/// focus let it go, so a pointer is never left held behind a menu or another window.
/// </summary>
public sealed class PointerCapture
{
    private readonly Func<Vector2> _screenSize;

    public PointerCapture(Func<Vector2>? screenSize = null) => _screenSize = screenSize ?? (static () => new Vector2(1280, 720));

    public bool Captured { get; private set; }

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? Changed;

    /// <summary>The middle of the screen in pixels from the bottom-left: where a held pointer presses.</summary>
    public Vector2 Centre => _screenSize() * 0.5f;

    public void Capture() => Set(true);

    public void Release() => Set(false);

    private void Set(bool captured)
    {
        if (Captured == captured)
            return;
        Captured = captured;
        Changed?.Invoke(captured);
    }

    /// <summary>The running engine's capture, if it has one.</summary>
    public static PointerCapture? Current => GameEngine.HasCurrent ? GameEngine.Current.TryService<PointerCapture>() : null;
}
