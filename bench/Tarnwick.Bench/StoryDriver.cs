using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.Scenes;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Bench;

/// <summary>
/// Plays the story headless in the words a player would use: join an island, kill, open the box,
/// answer, die, shout, leave, press the lobby's reset. Dialogs without buttons count as read the
/// moment they are queued; a dialog with buttons waits for <see cref="Answer"/>. The story tests and
/// the playthrough bench share it, so both play the same game.
/// </summary>
public sealed class StoryDriver(HeadlessHost host)
{
    public HeadlessHost Host { get; } = Prepare(host);

    // The island scene brings its dialog players with the dialogs; until then two bare queues are put
    // in front of the controller, which queues its first requests while it loads.
    private static HeadlessHost Prepare(HeadlessHost host)
    {
        SceneLoader.Register(GameSceneBuilder.Name, scene =>
        {
            if (DarkPlotUI.instance is null)
                new GameObject("DarkPlot").AddComponent<DarkPlotUI>();
            if (IngamePlotUI.instance is null)
                new GameObject("IngamePlot").AddComponent<IngamePlotUI>();
            GameSceneBuilder.Build(scene);
        });
        return host;
    }

    /// <summary>Every request taken off a player, in order: "dark: " or "ingame: " and its text.</summary>
    public List<string> Shown { get; } = [];

    public SceneManager Island => SceneManager.instance ?? throw new InvalidOperationException("not on an island");

    public int Chapter => PlotAllControl.StoragedState;

    public bool OnIsland => Host.Engine.Scene.Name == GameSceneBuilder.Name && SceneManager.instance != null;

    /// <summary>Opens the island into the slot and loads the island scene, as a tap on its card does.</summary>
    public SceneManager Join(string dir)
    {
        StorageManager.OpenedStoragedScene = new StoragedScene(dir);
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

    /// <summary>Reads every request that asks nothing, up to the first one with buttons, on both players.</summary>
    public void Pump()
    {
        Drain(DarkPlotUI.instance?.preShowingDialogs, "dark: ");
        Drain(IngamePlotUI.instance?.preShowingDialogs, "ingame: ");
    }

    private void Drain(List<Dialog>? queue, string who)
    {
        if (queue is null)
            return;
        while (true)
        {
            Dialog d;
            lock (queue)
            {
                if (queue.Count == 0 || queue[0].HasQuestion)
                    return;
                d = queue[0];
                queue.RemoveAt(0);
            }
            Shown.Add(who + d.Text);
        }
    }

    /// <summary>The question now waiting (the dark player's first), or null.</summary>
    public Dialog? Question()
    {
        Pump();
        return Front(DarkPlotUI.instance?.preShowingDialogs) ?? Front(IngamePlotUI.instance?.preShowingDialogs);
    }

    private static Dialog? Front(List<Dialog>? queue)
    {
        if (queue is null)
            return null;
        lock (queue)
            return queue.Count > 0 && queue[0].HasQuestion ? queue[0] : null;
    }

    /// <summary>Presses a button of the waiting question; its callback runs as on the main thread.</summary>
    public Dialog Answer(int button)
    {
        var d = Question() ?? throw new InvalidOperationException("no question is waiting");
        foreach (var queue in new[] { DarkPlotUI.instance?.preShowingDialogs, IngamePlotUI.instance?.preShowingDialogs })
        {
            if (queue is null)
                continue;
            lock (queue)
            {
                if (queue.Count > 0 && ReferenceEquals(queue[0], d))
                {
                    queue.RemoveAt(0);
                    Shown.Add((queue == DarkPlotUI.instance?.preShowingDialogs ? "dark: " : "ingame: ") + d.Text);
                    break;
                }
            }
        }
        d.Action?.Invoke(button);
        Pump();
        return d;
    }

    /// <summary>Strikes down the oldest zombie of the island: its record goes and the story hears of it.</summary>
    public bool Kill()
    {
        var zombies = Island.zombies;
        if (zombies.Count == 0)
            return false;
        zombies.DeleteZombie(zombies.zombies[0]);
        PlotAllControl.OnZombieDied();
        Pump();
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

    /// <summary>Turns the player's body about the vertical by so many degrees.</summary>
    public void Turn(float degrees) => Island.transform.Rotate(new System.Numerics.Vector3(0, degrees, 0));

    /// <summary>Confirms the god box's question.</summary>
    public void OpenBox()
    {
        PlotAllControl.OnOpenGodBox();
        Pump();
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
