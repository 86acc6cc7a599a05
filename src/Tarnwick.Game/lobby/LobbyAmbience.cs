using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Game.World;

namespace Tarnwick.Game.Lobby;

/// <summary>
/// The lobby's own quiet background, under its own volume: the sea and the wind far off and a few slow
/// notes over them. It fades in when the lobby opens, and on leaving it is left fading out under the
/// island's background as that fades in, so joining an island is one sound turning into another.
/// </summary>
public sealed class LobbyAmbience : Component
{
    /// <summary>Seconds to rise from silence when the lobby opens.</summary>
    public const float FadeInSeconds = 2f;

    /// <summary>Seconds it dies away over once the lobby has gone.</summary>
    public const float FadeOutSeconds = 2.5f;

    /// <summary>Full level of each loop: waves, wind, notes.</summary>
    public float[] Levels = [0.22f, 0.14f, 0.18f];

    /// <summary>The three loops (waves, wind, notes); made away from the main thread when not set.</summary>
    public AudioClip[]? Sounds;

    /// <summary>The playing loops in the order of <see cref="Sounds"/>, or null while the sounds are being made.</summary>
    public LoopVoice[]? Voices { get; private set; }

    private SoundsMadeAway? _making;
    private float _rise;

    protected override void OnCreate()
    {
        // Made on a worker the first time (the island's surf and wind are shared with it); handed back
        // through the engine's scheduler, so the lobby takes them up at its fixed point of a frame.
        if (Sounds is null)
            _making = SoundsMadeAway.Start(this, "lobby sounds", () => AmbienceSounds.LobbyLoops);
    }

    protected override void OnFrame()
    {
        if (Voices is null && !TryStart())
            return;
        _rise = MathF.Min(1f, _rise + Time.unscaledDeltaTime / FadeInSeconds);
        for (int i = 0; i < Voices!.Length; i++)
            Voices[i].volume = Levels[i] * _rise * _rise;
    }

    protected override void OnHidden()
    {
        if (Voices is null)
            return;
        foreach (var voice in Voices)
            voice.volume = 0f;
    }

    protected override void OnDestroyed()
    {
        if (Voices is null)
            return;
        foreach (var voice in Voices)
            AudioSystem.Current?.FadeOut(voice, FadeOutSeconds);
        Voices = null;
    }

    private bool TryStart()
    {
        if (!SoundsMadeAway.Ready(this, _making, ref Sounds, "the lobby's sounds could not be made"))
            return false;
        if (AudioSystem.Current is not { } audio)
            return false;
        Voices = [.. Sounds.Take(Levels.Length).Select(clip => audio.PlayLoop(clip, 0f, AudioChannel.Lobby))];
        return true;
    }
}
