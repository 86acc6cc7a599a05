using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.UI;

/// <summary>
/// Escape (or a pad's Start) on the island opens a small menu over it: go on playing, save and go back
/// to the lobby, or save and quit. It holds the player's controls and stops the island's time while it
/// is open. The window losing focus opens it too, so the island waits for the player to come back.
/// </summary>
public sealed class IslandMenu : Component
{
    public GameObject? Panel;
    public Button? Resume;
    public Button? BackToLobby;
    public Button? Quit;

    private CanControl? _lock;
    private readonly TimeHold _hold = new();

    public bool IsOpen => Panel is { activeSelf: true };

    protected override void OnCreate()
    {
        Resume?.onClick.AddListener(Close);
        BackToLobby?.onClick.AddListener(() =>
        {
            Close();
            gameObject.Engine.Slot<SceneManager>()?.BackToLobbyAndSave();
        });
        // Quitting saves first; a save that fails asks before the program ends without it.
        Quit?.onClick.AddListener(() =>
        {
            if (gameObject.Engine.Slot<SceneManager>() is { IsDestroyed: false } island)
                island.SaveAndQuit();
            else
                gameObject.Engine.RequestQuit();
        });
        Panel?.SetActive(false);
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus)
            Panel?.SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        if (gameObject.Engine.Slot<MobileControl>() is { IsDestroyed: false })
            _lock = CanControl.Create(gameObject.Engine, null);
    }

    protected override void OnFrame()
    {
        if (_lock != null)
            _lock.canControl = !IsOpen;
        Pause(IsOpen);
        var panels = OpenPanels.Of(gameObject.Engine);
        // The pause key or button closes the menu as it opened it, unless something opened over the menu has the keys.
        if (IsOpen && GameInput.Pressed(InputActions.Pause) && panels.Open.Count > 0 && panels.Open[^1].gameObject == Panel
            && panels.HandledFrame != Time.frameCount)
        {
            panels.HandledFrame = Time.frameCount;
            Close();
            return;
        }
        if (IsOpen || !GameInput.GetButtonDown("Menu"))
            return;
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

    private void Pause(bool paused)
    {
        _hold.Set(gameObject.Engine.Time, paused);
        // The island rests under the menu itself; a panel opened over it (the settings, where a volume
        // or a picture is being tried) keeps the frames and the sound going.
        if (gameObject.Engine.TryService<RestState>() is { } rest)
        {
            var open = OpenPanels.Of(gameObject.Engine).Open;
            rest.Paused = paused && (open.Count == 0 || open[^1].gameObject == Panel);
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
        if (Label is null || gameObject.Engine.Slot<SceneManager>() is not { } island)
            return;
        int hp = (int)MathF.Ceiling(island.player.HP);
        if (hp == _shown)
            return;
        _shown = hp;
        Label.text = hp is >= 0 and <= 100 ? Figures[hp] : hp.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // Every figure a health from 0 to 100 can show, written when the readout first runs: the runtime
    // would make each one's string the first time it is shown, in the middle of the first fights.
    private static readonly string[] Figures =
        [.. Enumerable.Range(0, 101).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];
}
