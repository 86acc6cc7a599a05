using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.Dialogs;
using Tarnwick.Game.Scenes;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Bench;

/// <summary>
/// Plays the story headless in the words a player would use: join an island, kill, open the box,
/// answer, die, shout, leave, press the lobby's reset. Dialogs play on the scene's own players in
/// simulated time: narration is tapped through as it shows (its closing pause still runs, so reading
/// takes frames, see <see cref="Read"/>); a dialog with buttons waits for <see cref="Answer"/>. The
/// story tests and the playthrough bench share it, so both play the same game.
/// </summary>
public sealed class StoryDriver(HeadlessHost host)
{
    public HeadlessHost Host { get; } = host;

    /// <summary>Every request taken off a player, in order: "dark: " or "ingame: " and its text.</summary>
    public List<string> Shown { get; } = [];

    public SceneManager Island => SceneManager.instance ?? throw new InvalidOperationException("not on an island");

    public int Chapter => PlotAllControl.StoragedState;

    public bool OnIsland => Host.Engine.Scene.Name == GameSceneBuilder.Name && SceneManager.instance != null;

    /// <summary>Opens the island into the slot and loads the island scene, as a tap on its card does.</summary>
    public SceneManager Join(string dir)
    {
        StorageManager.OpenedStoragedScene = new StoragedScene(dir);
        // A player who has read the controls card once: it holds the controls on a device's first island.
        Prefs.SetInt(ControlsCard.ShownKey, 0);
        Host.Load(GameSceneBuilder.Name);
        Frames(2);
        return Island;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.RunFrame();
            Pump();
        }
    }

    public void Seconds(float seconds)
    {
        double end = Host.Engine.Time.Time + seconds;
        while (Host.Engine.Time.Time < end)
            Frames(1);
    }

    /// <summary>Runs frames until the condition holds or the simulated time runs out; false then.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        double end = Host.Engine.Time.Time + maxSeconds;
        while (!condition())
        {
            if (Host.Engine.Time.Time > end)
                return false;
            Frames(1);
        }
        return true;
    }

    private Dialog? _lastDark, _lastIngame;

    /// <summary>
    /// Notes the request each player shows and taps through narration, so its text appears at once
    /// and only its closing pause runs; questions are left to <see cref="Answer"/>.
    /// </summary>
    public void Pump()
    {
        Note(DarkPlotUI.instance, ref _lastDark, "dark: ");
        Note(IngamePlotUI.instance, ref _lastIngame, "ingame: ");
    }

    private void Note(PlotPlayer? player, ref Dialog? last, string who)
    {
        if (player is not { IsDestroyed: false } || player.Current is not { } d)
            return;
        if (!ReferenceEquals(d, last))
        {
            last = d;
            Shown.Add(who + d.Text);
        }
        if (!d.HasQuestion)
            player.OnPointerClick(null);
    }

    /// <summary>The player whose question waits, the dark one first; runs every frame of a wait, so it allocates nothing.</summary>
    private static PlotPlayer? Asking()
    {
        if (Asks(DarkPlotUI.instance))
            return DarkPlotUI.instance;
        return Asks(IngamePlotUI.instance) ? IngamePlotUI.instance : null;
    }

    private static bool Asks(PlotPlayer? p) => p is { IsDestroyed: false, Current: { HasQuestion: true } };

    private static bool Quiet() =>
        DarkPlotUI.instance is not { IsDestroyed: false, IsPlaying: true } && IngamePlotUI.instance is not { IsDestroyed: false, IsPlaying: true };

    /// <summary>The question now waiting (the dark player's first), after the narration before it has played; null when none comes.</summary>
    public Dialog? Question(float maxSeconds = 600f)
    {
        Read(maxSeconds);
        return Asking()?.Current;
    }

    /// <summary>Runs frames until what the players have queued so far has played, up to a question that waits; false when time runs out first.</summary>
    public bool Read(float maxSeconds = 600f)
    {
        Pump();
        return Until(() => Asking() != null || Quiet(), maxSeconds);
    }

    /// <summary>
    /// Presses a button of the waiting question once the player shows it, tapping the text along until
    /// then (a tap before the player has started the request is forgotten, so one tap is not enough);
    /// its callback runs on the main thread.
    /// </summary>
    public Dialog Answer(int button)
    {
        var d = Question() ?? throw new InvalidOperationException("no question is waiting");
        var player = Asking()!;
        bool Shows()
        {
            if (!ReferenceEquals(player.Current, d) || player.ButtonOf(button) is { gameObject.activeSelf: true })
                return true;
            player.OnPointerClick(null);
            return false;
        }
        if (!Until(Shows, 600f))
            throw new InvalidOperationException($"button {button} of '{d.Text}' never showed");
        if (!ReferenceEquals(player.Current, d))
            throw new InvalidOperationException($"'{d.Text}' went away before its button {button} was pressed");
        player.OnButtonClick(button);
        Frames(1);
        return d;
    }

    /// <summary>Strikes down the oldest zombie standing on the island; it dies as a sword would kill it.</summary>
    public bool Kill()
    {
        var zombie = Host.Scene.AllObjects().Where(o => !o.IsDestroyed && o.activeInHierarchy)
            .Select(o => o.GetComponent<NPCZombie>()).OfType<NPCZombie>().FirstOrDefault(z => z.stor.health > 0);
        if (zombie is null)
            return false;
        zombie.Attack(zombie.stor.health + 1f);
        Frames(1);
        return true;
    }

    /// <summary>
    /// Kills as zombies turn up until <paramref name="count"/> have fallen, turning to look elsewhere
    /// after every quiet 15 seconds (they come where the player looks); false when time runs out first.
    /// </summary>
    public bool KillAsTheyCome(int count, float maxSeconds)
    {
        double end = Host.Engine.Time.Time + maxSeconds;
        double turnAt = Host.Engine.Time.Time + 15;
        for (int killed = 0; killed < count;)
        {
            if (Kill())
            {
                killed++;
                turnAt = Host.Engine.Time.Time + 15;
                continue;
            }
            if (Host.Engine.Time.Time > end)
                return false;
            if (Host.Engine.Time.Time > turnAt)
            {
                Turn(45);
                turnAt = Host.Engine.Time.Time + 15;
            }
            Frames(1);
        }
        return true;
    }

    /// <summary>Turns the player's body about the vertical by so many degrees, and the look with it (else its easing turns the body back).</summary>
    public void Turn(float degrees)
    {
        Island.transform.Rotate(new System.Numerics.Vector3(0, degrees, 0));
        Island.GetComponent<FirstPersonMovement>()?.ResyncLook();
    }

    /// <summary>Confirms the god box's question.</summary>
    public void OpenBox()
    {
        var box = GodBox.instance ?? throw new InvalidOperationException("this island has no god box");
        box.OnClick();
        Answer(1);
    }

    /// <summary>The player's health runs out; the island raises the death in its next frame.</summary>
    public void Die()
    {
        Island.player.HP = 0;
        Frames(1);
    }

    /// <summary>Taps a figure of the real world and, when it asks, shouts to it.</summary>
    public void Shout(RealEndEntity entity)
    {
        entity.OnClick();
        if (Question() is not null)
            Answer(1);
    }

    public IEnumerable<RealEndEntity> Figures() =>
        Host.Scene.AllObjects().Where(o => !o.IsDestroyed).Select(o => o.GetComponent<RealEndEntity>()).OfType<RealEndEntity>();

    /// <summary>Back to the lobby the way the menu does it: a save, then the lobby after this frame.</summary>
    public void Leave()
    {
        Island.BackToLobbyAndSave();
        Frames(1);
    }

    /// <summary>In the lobby: waits for the reset button the lobby shows after deleting a marked island, and presses it.</summary>
    public bool PressReset(float maxSeconds = 10f)
    {
        if (!Until(() => GE_ResetButton.instance is { IsDestroyed: false, button: not null } b && b.gameObject.activeInHierarchy, maxSeconds))
            return false;
        GE_ResetButton.instance!.button!.onClick.Invoke();
        Frames(2);
        return true;
    }
}
