using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using TarnwickServer.Terrain.Gen;

/// <summary>
/// Escape on the island opens a small menu over it: go on playing, save and go back to the lobby, or
/// save and quit. It holds the player's controls and stops the island's time while it is open.
/// </summary>
public sealed class IslandMenu : Component
{
    public GameObject? Panel;
    public Button? Resume;
    public Button? BackToLobby;
    public Button? Quit;

    private CanControl? _lock;
    private float _timeScaleBefore = 1f;
    private bool _paused;

    public bool IsOpen => Panel is { activeSelf: true };

    protected override void OnCreate()
    {
        Resume?.onClick.AddListener(Close);
        BackToLobby?.onClick.AddListener(() =>
        {
            Close();
            SceneManager.instance?.BackToLobbyAndSave();
        });
        // Quitting closes like the window's close button: a focus loss saves the island first.
        Quit?.onClick.AddListener(() => gameObject.Engine.RequestQuit());
        Panel?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (MobileControl.instance is { IsDestroyed: false })
            _lock = CanControl.Create(null);
    }

    protected override void OnFrame()
    {
        if (_lock != null)
            _lock.canControl = !IsOpen;
        Pause(IsOpen);
        if (IsOpen || !GameInput.GetButtonDown("Cancel"))
            return;
        var panels = OpenPanels.Of(gameObject.Engine);
        if (panels.TakesCancel(Time.frameCount))
            return;
        // The press that opens the menu must not also close it.
        panels.HandledFrame = Time.frameCount;
        Panel?.SetActive(true);
    }

    public void Close()
    {
        Panel?.SetActive(false);
        Pause(false);
    }

    protected override void OnDestroyed() => Pause(false);

    /// <summary>Zombies, the sky and every timer run on scaled time: holding it at zero pauses the island.</summary>
    private void Pause(bool paused)
    {
        if (paused == _paused)
            return;
        _paused = paused;
        var time = gameObject.Engine.Time;
        if (paused)
        {
            _timeScaleBefore = time.TimeScale;
            time.TimeScale = 0f;
        }
        else
        {
            time.TimeScale = _timeScaleBefore;
        }
    }
}

/// <summary>The player's health as a number beside the health vial.</summary>
public sealed class HealthReadout : Component
{
    public Text? Label;
    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        if (Label is null || SceneManager.instance is not { } island)
            return;
        int hp = (int)MathF.Ceiling(island.player.HP);
        if (hp == _shown)
            return;
        _shown = hp;
        Label.text = hp.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
