using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>
/// Escape closes the panel opened last (one a press); panels that must not close while they work
/// say so through <see cref="CanClose"/>.
/// </summary>
public sealed class CloseOnCancel : Component
{
    public Func<bool>? CanClose;

    private OpenPanels Panels => OpenPanels.Of(gameObject.Engine);

    protected override void OnShown() => Push();

    protected override void OnFirstFrame()
    {
        if (gameObject.activeInHierarchy)
            Push();
    }

    protected override void OnHidden() => Panels.Open.Remove(this);

    protected override void OnDestroyed() => Panels.Open.Remove(this);

    protected override void OnFrame()
    {
        var panels = Panels;
        if (panels.Open.Count == 0 || panels.Open[^1] != this || panels.HandledFrame == Time.frameCount || !GameInput.GetButtonDown("Cancel"))
            return;
        panels.HandledFrame = Time.frameCount;
        if (CanClose?.Invoke() ?? true)
            gameObject.SetActive(false);
    }

    private void Push()
    {
        var open = Panels.Open;
        open.Remove(this);
        open.Add(this);
    }
}

/// <summary>The panels of one engine's scene that Escape can close, the one opened last on top.</summary>
public sealed class OpenPanels
{
    public readonly List<CloseOnCancel> Open = [];

    /// <summary>The frame in which Escape last closed a panel, so one press closes one panel.</summary>
    public long HandledFrame = -1;

    /// <summary>Whether Escape has something to close, or has just closed something, this frame.</summary>
    public bool TakesCancel(long frame) => Open.Count > 0 || HandledFrame == frame;

    public static OpenPanels Of(GameEngine engine) => GameService<OpenPanels>.Of(engine);
}

/// <summary>Enter presses a panel's main button, as a tap on it would, unless the keys have put the focus on a control of their own.</summary>
public sealed class SubmitPresses : Component
{
    public Button? Target;

    protected override void OnFrame()
    {
        if (InterfaceSystem.Current?.Navigation is { } nav && (nav.Focused != null || nav.PressedThisFrame))
            return;
        if (Target is { } b && b.IsInteractable() && b.gameObject.activeInHierarchy && GameInput.GetButtonDown("Submit"))
            b.onClick.Invoke();
    }
}
