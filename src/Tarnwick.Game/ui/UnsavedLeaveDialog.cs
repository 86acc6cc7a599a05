using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>
/// Asked when leaving the island and the save before it failed: go without saving, or stay (Escape
/// stays too). Staying keeps everything in memory, and the next save tries again. While it is open it
/// holds the controls and the island's time.
/// </summary>
public sealed class UnsavedLeaveDialog : Component
{
    public static UnsavedLeaveDialog? instance
    {
        get => SceneSlots.Slot<UnsavedLeaveDialog>();
        set => SceneSlots.SetSlot(value);
    }

    public enum Leaving { ToLobby, Quit }

    public GameObject? Panel;
    public Text? Message;
    public Button? Leave;
    public Text? LeaveLabel;
    public Button? Stay;

    private Action? _leave;
    private CanControl? _lock;
    private readonly TimeHold _hold = new();

    public bool IsOpen => Panel is { activeSelf: true };

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<UnsavedLeaveDialog>(this);
        Leave?.onClick.AddListener(() =>
        {
            var leave = _leave;
            Close();
            leave?.Invoke();
        });
        Stay?.onClick.AddListener(Close);
        Panel?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (gameObject.Engine.Slot<MobileControl>() is { IsDestroyed: false })
            _lock = CanControl.Create(gameObject.Engine, null);
    }

    public void Ask(Leaving leaving, string reasonKey, Action leave)
    {
        _leave = leave;
        if (Message != null)
            Message.text = lstr.Translate(leaving == Leaving.Quit ? "UI_UNSAVED_QUIT_ASK" : "UI_UNSAVED_LEAVE_ASK", lstr.Translate(reasonKey));
        if (LeaveLabel != null)
            LeaveLabel.text = lstr.Translate(leaving == Leaving.Quit ? "UI_UNSAVED_QUIT" : "UI_UNSAVED_LEAVE");
        Panel?.SetActive(true);
    }

    public void Close()
    {
        _leave = null;
        Panel?.SetActive(false);
        _hold.Set(gameObject.Engine.Time, false);
    }

    protected override void OnFrame()
    {
        // Escape hides the panel through its own handler; what it held is let go here.
        if (!IsOpen)
            _leave = null;
        if (_lock != null)
            _lock.canControl = !IsOpen;
        _hold.Set(gameObject.Engine.Time, IsOpen);
    }

    protected override void OnDestroyed() => _hold.Set(gameObject.Engine.Time, false);
}

/// <summary>Holds the island's time at zero while held: zombies, the sky and every timer run on scaled time.</summary>
public sealed class TimeHold
{
    private bool _held;
    private float _before = 1f;

    public void Set(EngineTime time, bool hold)
    {
        if (hold == _held)
            return;
        _held = hold;
        if (hold)
        {
            _before = time.TimeScale;
            time.TimeScale = 0f;
        }
        else
        {
            time.TimeScale = _before;
        }
    }
}
