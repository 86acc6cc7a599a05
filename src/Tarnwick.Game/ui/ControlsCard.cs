using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>
/// The card that tells a newcomer the keys, the mouse and the pad. It opens by itself on the device's
/// first island, and again from the paused menu; while it is open it holds the controls. Its button,
/// Escape, Enter, Space or a pad's A or B close it.
/// </summary>
public sealed class ControlsCard : Component
{
    /// <summary>Present once the card has opened by itself on this device.</summary>
    public const string ShownKey = "CONTROLS_CARD_SHOWN";

    public GameObject? Panel;
    public Button? Close;

    /// <summary>The paused menu's button that opens the card again.</summary>
    public Button? Reopen;

    private CanControl? _lock;
    private long _openedFrame = -1;

    public bool IsOpen => Panel is { activeSelf: true };

    protected override void OnCreate()
    {
        Close?.onClick.AddListener(Hide);
        Reopen?.onClick.AddListener(Show);
        Panel?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (gameObject.Engine.Slot<MobileControl>() is { IsDestroyed: false })
            _lock = CanControl.Create(gameObject.Engine, null);
        if (Prefs.HasKey(ShownKey))
            return;
        Prefs.SetInt(ShownKey, 0);
        Prefs.Save();
        Show();
    }

    public void Show()
    {
        Panel?.SetActive(true);
        _openedFrame = Time.frameCount;
    }

    public void Hide() => Panel?.SetActive(false);

    protected override void OnFrame()
    {
        if (_lock != null)
            _lock.canControl = !IsOpen;
        // Escape and B go through the panel stack; the keys a player tries first close it too.
        if (IsOpen && _openedFrame != Time.frameCount
            && (GameInput.GetButtonDown("Submit") || GameInput.GetKeyDown(Key.Space) || GameInput.GetPadButtonDown(PadButton.A)))
            Hide();
    }
}
