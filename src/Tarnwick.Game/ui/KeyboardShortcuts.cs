using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

/// <summary>
/// Escape closes the panel opened last (one a press); panels that must not close while they work
/// say so through <see cref="CanClose"/>.
/// </summary>
public sealed class CloseOnCancel : Component
{
    private static readonly List<CloseOnCancel> Open = [];
    private static long _handledFrame = -1;

    public Func<bool>? CanClose;

    protected override void OnShown() => Push();

    protected override void OnFirstFrame()
    {
        if (gameObject.activeInHierarchy)
            Push();
    }

    protected override void OnHidden() => Open.Remove(this);

    protected override void OnDestroyed() => Open.Remove(this);

    protected override void OnFrame()
    {
        if (Open.Count == 0 || Open[^1] != this || _handledFrame == Time.frameCount || !GameInput.GetButtonDown("Cancel"))
            return;
        _handledFrame = Time.frameCount;
        if (CanClose?.Invoke() ?? true)
            gameObject.SetActive(false);
    }

    private void Push()
    {
        Open.Remove(this);
        Open.Add(this);
    }
}

/// <summary>Enter presses a panel's main button, as a tap on it would.</summary>
public sealed class SubmitPresses : Component
{
    public Button? Target;

    protected override void OnFrame()
    {
        if (Target is { } b && b.IsInteractable() && b.gameObject.activeInHierarchy && GameInput.GetButtonDown("Submit"))
            b.onClick.Invoke();
    }
}
