using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game.World;

/// <summary>
/// The island's background sound: surf, wind, birds and insects looping quietly under the game's own
/// sounds, each turned up or down by where the listener stands and the hour (<see cref="AmbienceMix"/>).
/// The place is read from the ground: how high the ears are above the sea and how far it is to the
/// nearest water. Levels glide, so walking inland or the sun going down fades the sounds rather than
/// switching them.
/// </summary>
public sealed class IslandAmbience : Component
{
    /// <summary>Seconds for a level to cover about two thirds of the way to a new target.</summary>
    public const float FadeSeconds = 2.5f;

    /// <summary>Seconds the background dies away over once the island has gone.</summary>
    public const float LeaveFadeSeconds = 1.5f;

    /// <summary>How often the way to the shore is measured again.</summary>
    public const float ProbeSeconds = 0.5f;

    /// <summary>The rings on which the ground is sampled for water, in world units from the listener.</summary>
    public static readonly float[] ProbeRadii = [20f, 45f, 90f, 170f, 260f, AmbienceMix.ShoreReach];

    private const int ProbeDirections = 16;

    /// <summary>The hour of day, 0 to 24 (the sky's time of day); noon when not set.</summary>
    public Func<float>? Hour;

    /// <summary>World height of the ground at a world (x, z); when not set the listener is taken to stand at the water's edge.</summary>
    public Func<float, float, float>? GroundHeight;

    /// <summary>World height of the sea surface.</summary>
    public float SeaLevel = 5f;

    /// <summary>The ears; when not set, the scene's audio listener, else the main camera.</summary>
    public Transform? Listener;

    /// <summary>Loudness of the whole background, kept well under the game's own sounds.</summary>
    public float Volume = 0.3f;

    /// <summary>Full level of each loop within the background: waves, wind, birds, insects.</summary>
    public float[] Gains = [0.85f, 0.55f, 0.45f, 0.3f];

    /// <summary>The four loops (waves, wind, birds, insects); made away from the main thread when not set.</summary>
    public AudioClip[]? Sounds;

    /// <summary>The levels the place and hour ask for.</summary>
    public AmbienceLevels Target { get; private set; }

    /// <summary>The levels the loops are at now, gliding towards <see cref="Target"/>.</summary>
    public AmbienceLevels Current { get; private set; }

    /// <summary>The last measured distance to the nearest water.</summary>
    public float ShoreDistance { get; private set; }

    /// <summary>The playing loops in the order of <see cref="Sounds"/>, or null while the sounds are being made.</summary>
    public LoopVoice[]? Voices { get; private set; }

    private SoundsMadeAway? _making;
    private float _untilProbe;

    protected override void OnCreate()
    {
        // About a fifth of a second of work the first time: done on one of the engine's workers beside the
        // scene's loading, the sounds fade in when ready; on a test's clock it is done before this returns.
        if (Sounds is null)
            _making = SoundsMadeAway.Start(this, "ambience sounds", () => AmbienceSounds.Loops);
    }

    protected override void OnFrame()
    {
        if (Voices is null && !TryStart())
            return;
        float dt = Time.unscaledDeltaTime;
        var ears = Listener ?? AudioSystem.Current?.Listener?.transform ?? Camera.main?.transform;
        var at = ears?.position ?? Vector3.Zero;
        _untilProbe -= dt;
        if (_untilProbe <= 0f)
        {
            _untilProbe = ProbeSeconds;
            ShoreDistance = GroundHeight is { } ground ? ShoreDistanceAt(ground, SeaLevel, at.X, at.Z) : 0f;
        }
        Target = AmbienceMix.At(Hour?.Invoke() ?? 12f, at.Y - SeaLevel, ShoreDistance);
        float k = 1f - MathF.Exp(-dt / FadeSeconds);
        var c = Current;
        Current = c = new AmbienceLevels(
            c.Waves + (Target.Waves - c.Waves) * k,
            c.Wind + (Target.Wind - c.Wind) * k,
            c.Birds + (Target.Birds - c.Birds) * k,
            c.Insects + (Target.Insects - c.Insects) * k);
        SetVolumes(c.Waves, c.Wind, c.Birds, c.Insects);
    }

    protected override void OnHidden() => SetVolumes(0f, 0f, 0f, 0f);

    protected override void OnDestroyed()
    {
        if (Voices is null)
            return;
        // Left dying away under whatever comes next (the lobby's own background), not cut off.
        foreach (var voice in Voices)
            AudioSystem.Current?.FadeOut(voice, LeaveFadeSeconds);
        Voices = null;
    }

    private bool TryStart()
    {
        if (!SoundsMadeAway.Ready(this, _making, ref Sounds, "ambience: the island's sounds could not be made"))
            return false;
        if (AudioSystem.Current is not { } audio || Sounds.Length < 4)
            return false;
        Voices = [.. Sounds.Take(4).Select(clip => audio.PlayLoop(clip, 0f))];
        return true;
    }

    private void SetVolumes(float waves, float wind, float birds, float insects)
    {
        if (Voices is not { } v)
            return;
        v[0].volume = Volume * Gains[0] * waves;
        v[1].volume = Volume * Gains[1] * wind;
        v[2].volume = Volume * Gains[2] * birds;
        v[3].volume = Volume * Gains[3] * insects;
    }

    /// <summary>
    /// Distance from (x, z) to the nearest ground at or below the sea: 0 over the water, and beyond
    /// <see cref="AmbienceMix.ShoreReach"/> when no water is that near. The ground is sampled on rings
    /// around the point; on the first ring that finds water, each wet sample is closed in on along its
    /// direction and the nearest wins.
    /// </summary>
    public static float ShoreDistanceAt(Func<float, float, float> ground, float seaLevel, float x, float z)
    {
        if (ground(x, z) <= seaLevel)
            return 0f;
        float dry = 0f;
        foreach (float r in ProbeRadii)
        {
            float nearest = float.MaxValue;
            for (int k = 0; k < ProbeDirections; k++)
            {
                float angle = 2f * MathF.PI * k / ProbeDirections;
                float dx = MathF.Cos(angle), dz = MathF.Sin(angle);
                if (ground(x + dx * r, z + dz * r) > seaLevel)
                    continue;
                float lo = dry, hi = r;
                for (int step = 0; step < 5; step++)
                {
                    float mid = 0.5f * (lo + hi);
                    if (ground(x + dx * mid, z + dz * mid) <= seaLevel)
                        hi = mid;
                    else
                        lo = mid;
                }
                nearest = MathF.Min(nearest, 0.5f * (lo + hi));
            }
            if (nearest < float.MaxValue)
                return nearest;
            dry = r;
        }
        return AmbienceMix.ShoreReach * 2f;
    }
}
