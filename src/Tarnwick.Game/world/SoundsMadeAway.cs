using System.Diagnostics.CodeAnalysis;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Game.World;

/// <summary>
/// Sounds made on one of the engine's workers beside a scene's loading and handed back through the
/// engine's scheduler, so their owner takes them up at the frame's fixed point; on a test's clock they
/// are made before <see cref="Start"/> returns. A failure is kept for the owner to report.
/// </summary>
public sealed class SoundsMadeAway
{
    private SoundsMadeAway()
    {
    }

    /// <summary>True until the worker's result has been handed back.</summary>
    public bool Making { get; private set; } = true;

    /// <summary>The sounds, once made; null while making or after a failure.</summary>
    public AudioClip[]? Clips { get; private set; }

    public Exception? Failure { get; private set; }

    /// <summary>
    /// Whether the owner's <paramref name="sounds"/> are there, taking them from <paramref name="making"/>
    /// once it is done; a failure is logged once and stops the owner, which then plays silently.
    /// </summary>
    public static bool Ready(Component owner, SoundsMadeAway? making, [NotNullWhen(true)] ref AudioClip[]? sounds, string failure)
    {
        if (sounds is not null)
            return true;
        if (making is not { Making: false } made)
            return false;
        if (made.Clips is null)
        {
            Log.Error(failure, made.Failure ?? new InvalidOperationException("no sounds"));
            owner.enabled = false;
            return false;
        }
        sounds = made.Clips;
        return true;
    }

    public static SoundsMadeAway Start(Component owner, string name, Func<AudioClip[]> make)
    {
        var away = new SoundsMadeAway();
        var scheduler = owner.gameObject.Engine.Scheduler;
        owner.gameObject.Engine.Workers.Start(name, _ =>
        {
            AudioClip[]? made = null;
            Exception? failure = null;
            try
            {
                made = make();
            }
            catch (Exception e)
            {
                failure = e;
            }
            scheduler.Post(() => (away.Clips, away.Failure, away.Making) = (made, failure, false), owner);
        });
        return away;
    }
}

/// <summary>
/// A small stream of draws of a sound-maker's own (which step, when to growl), never the engine's: the
/// island's draws (trees, zombies) must not depend on how much was walked or how many zombies spoke.
/// </summary>
public struct SoundDraws(uint seed)
{
    private uint _state = seed;

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        _state = _state * 1664525u + 1013904223u;
        return (_state >> 8) / (float)(1 << 24);
    }

    /// <summary>A whole number in [0, <paramref name="count"/>).</summary>
    public int Below(int count) => Math.Min(count - 1, (int)(Next() * count));

    /// <summary>A number between the two ends of <paramref name="range"/>.</summary>
    public float Within(System.Numerics.Vector2 range) => range.X + (range.Y - range.X) * Next();
}
