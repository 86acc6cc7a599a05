using Tarnwick.Engine;
using Tarnwick.Game.UI;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.World;

/// <summary>
/// Saves the island every few minutes of play, so a crash loses minutes, not the afternoon. It counts
/// the island's own time (a paused island does not count) and never saves in the middle of a
/// cut-scene or while a dialog or panel holds the controls: a save that falls due then waits until
/// they are free. Every save (focus loss and leaving too) starts the count again; after a failed save
/// the next try comes sooner.
/// </summary>
public sealed class IslandAutosave : Component
{
    /// <summary>How soon a save that failed is tried again, when the interval is longer.</summary>
    public const float RetrySeconds = 30f;

    private float _played;
    private bool _retry;
    private SceneManager? _island;

    /// <summary>Seconds between saves: the window's --autosave first, then the preference.</summary>
    public float IntervalSeconds =>
        gameObject.Engine.TryService<AutosaveInterval>()?.Seconds ?? Prefs.Get(Settings.AutosaveSeconds);

    /// <summary>Seconds of play left until the next save is due (it may then wait for a free moment).</summary>
    public float SecondsLeft => Due(IntervalSeconds) - _played;

    private float Due(float interval) => _retry ? MathF.Min(RetrySeconds, interval) : interval;

    protected override void OnFirstFrame()
    {
        _island = gameObject.Engine.Slot<SceneManager>();
        if (_island != null)
            _island.Saved += Restart;
    }

    protected override void OnDestroyed()
    {
        if (_island != null)
            _island.Saved -= Restart;
    }

    protected override void OnFrame()
    {
        // The interval is looked up once a frame: it is a preference read, and the frame loop pays for it.
        float interval = IntervalSeconds;
        if (_island is not { IsDestroyed: false } island || interval <= 0)
            return;
        _played += Time.deltaTime;
        if (_played < Due(interval) || CGManager.PlayingIn(gameObject.Engine) || !CanControl.AllowedIn(gameObject.Engine))
            return;
        gameObject.Engine.Slot<GameScreenShot>()?.ScreenShot();
        island.TrySave();
    }

    private void Restart(bool saved)
    {
        _played = 0;
        _retry = !saved;
    }
}

/// <summary>The autosave interval the window was started with (--autosave), over the preference.</summary>
public sealed record AutosaveInterval(float Seconds);
