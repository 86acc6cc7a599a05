using System.Buffers.Binary;
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Audio;

/// <summary>A sound in memory: mono or interleaved stereo samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (channels is not (1 or 2))
            throw new ArgumentException("a clip has one or two channels", nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.name = name;
        frequency = sampleRate;
        this.channels = channels;
        Samples = samples;
    }

    public string name { get; }
    public int frequency { get; }
    public int channels { get; }
    public float[] Samples { get; }
    public int samples => Samples.Length / channels;
    public float length => samples / (float)frequency;

    /// <summary>Where the dulled copy of a clip stops passing sound through (it falls away above).</summary>
    public const float DulledCutoffHertz = 900f;

    private AudioClip? _dulled;

    /// <summary>
    /// The clip through a low-pass (two one-pole stages at <see cref="DulledCutoffHertz"/>), as a sound
    /// heard from behind the head or through something; made on first use and kept.
    /// </summary>
    public AudioClip Dulled => _dulled ??= MakeDulled();

    private AudioClip MakeDulled()
    {
        float k = 1f - MathF.Exp(-2f * MathF.PI * DulledCutoffHertz / frequency);
        var s = new float[Samples.Length];
        for (int c = 0; c < channels; c++)
        {
            float a = 0f, b = 0f;
            for (int i = c; i < s.Length; i += channels)
            {
                a += (Samples[i] - a) * k;
                b += (a - b) * k;
                s[i] = b;
            }
        }
        return new AudioClip(name + "-dulled", frequency, channels, s);
    }

    /// <summary>A sine tone that fades out, for placeholder sounds made in code.</summary>
    public static AudioClip Tone(string name, float hertz, float seconds, float volume = 0.5f, int sampleRate = 22050)
    {
        int n = (int)(seconds * sampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
            s[i] = volume * MathF.Sin(2 * MathF.PI * hertz * i / sampleRate) * (1f - i / (float)n);
        return new AudioClip(name, sampleRate, 1, s);
    }

    /// <summary>The clip as a 16-bit PCM WAV file (what the window streams loops from).</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        for (int i = 0; i < Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), short.MinValue, short.MaxValue));
        return wav;
    }

    /// <summary>Reads a PCM WAV file (8 or 16 bits, one or two channels).</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a WAV file");
        int channels = 0, rate = 0, bits = 0, pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = wav.Slice(pos + 8, Math.Min(size, wav.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1)
                    throw new InvalidDataException($"{name}: only uncompressed PCM is read");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                    throw new InvalidDataException($"{name}: data before format");
                int width = bits / 8;
                if (bits is not (8 or 16))
                    throw new InvalidDataException($"{name}: {bits}-bit samples are not read");
                var s = new float[body.Length / width];
                for (int i = 0; i < s.Length; i++)
                    s[i] = bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f : (body[i] - 128) / 128f;
                return new AudioClip(name, rate, channels, s);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no sound data");
    }
}

/// <summary>
/// Which volume a sound is under (each of them under the master): the island's background loops, the
/// sounds of the world and the body, the interface's clicks and chimes, and the lobby's own background.
/// </summary>
public enum AudioChannel
{
    Ambience,
    Effects,
    Interface,
    Lobby,
}

/// <summary>
/// A sound to start now: the clip, its loudness after distance, its place between the ears (−1 left,
/// 1 right), its channel, and how much of it is heard dulled (0 clear, 1 all through the low-pass), as a
/// sound from behind is.
/// </summary>
public readonly record struct PlayRequest(AudioClip Clip, float Volume, float Pan, AudioChannel Channel = AudioChannel.Effects, float Muffle = 0f);

/// <summary>
/// A clip that plays round and round until it is stopped, at a volume and pan the game may change on
/// any frame (the sea, the wind). The clip's end must run on into its start without a click.
/// </summary>
public sealed class LoopVoice
{
    internal LoopVoice(AudioClip clip, float volume, AudioChannel channel)
    {
        Clip = clip;
        this.volume = volume;
        Channel = channel;
    }

    public AudioClip Clip { get; }

    /// <summary>The volume it is under: the ambience or the lobby.</summary>
    public AudioChannel Channel { get; }

    /// <summary>Loudness 0..1, before the channel and master volumes.</summary>
    public float volume;

    /// <summary>Place between the ears, −1 left to 1 right.</summary>
    public float pan;

    /// <summary>False once stopped; the host then lets the clip go.</summary>
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>1 while it plays; falls to 0 while it fades out, and it stops there.</summary>
    public float Fade { get; internal set; } = 1f;

    internal float FadePerSecond;
}

/// <summary>
/// The sounds asked for this frame. The window plays them when it has a sound device and drops them
/// silently when it does not; the test host keeps them for reading. Sounds go out on four channels under
/// the master volume (<see cref="AudioChannel"/>); looping voices are the ambience or the lobby, sounds
/// played once are effects unless they are the interface's.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The player's volumes, whole numbers 0 to 100; a key never stored is full volume.</summary>
    public static readonly IntSetting MasterVolume = new("volume_master", 100, 0, 100),
        AmbienceVolume = new("volume_ambience", 100, 0, 100),
        EffectsVolume = new("volume_effects", 100, 0, 100),
        InterfaceVolume = new("volume_interface", 100, 0, 100),
        LobbyVolume = new("volume_lobby", 100, 0, 100);

    /// <summary>The share of the volume left while the game rests (away, or paused under its menu); silent by default.</summary>
    public static readonly IntSetting BackgroundVolume = new("background_volume", 0, 0, 100);

    /// <summary>How many sounds <see cref="History"/> keeps.</summary>
    public const int HistoryLength = 1000;

    // Room made at the start: steps and clicks played all through a walk must not grow a list.
    private readonly List<PlayRequest> _pending = new(64);

    /// <summary>The latest sounds asked for (tests read it).</summary>
    public List<PlayRequest> History { get; } = new(HistoryLength);

    /// <summary>Gain over everything, 0..1.</summary>
    public float masterVolume = 1f;

    /// <summary>Gain of the island's background loops, 0..1, under the master.</summary>
    public float ambienceVolume = 1f;

    /// <summary>Gain of the world's and the body's sounds, 0..1, under the master.</summary>
    public float effectsVolume = 1f;

    /// <summary>Gain of the interface's sounds, 0..1, under the master.</summary>
    public float interfaceVolume = 1f;

    /// <summary>Gain of the lobby's background, 0..1, under the master.</summary>
    public float lobbyVolume = 1f;

    /// <summary>
    /// Takes the volumes from the preferences. The engine calls it at the start of every frame (a few
    /// look-ups), so a slider moved in the settings is heard on the next frame without telling anyone.
    /// </summary>
    public void ReadVolumes(PreferenceStore preferences, bool resting = false)
    {
        masterVolume = MasterVolume.Read(preferences) / 100f * (resting ? BackgroundVolume.Read(preferences) / 100f : 1f);
        ambienceVolume = AmbienceVolume.Read(preferences) / 100f;
        effectsVolume = EffectsVolume.Read(preferences) / 100f;
        interfaceVolume = InterfaceVolume.Read(preferences) / 100f;
        lobbyVolume = LobbyVolume.Read(preferences) / 100f;
    }

    /// <summary>A channel's gain under the master.</summary>
    public float GainOf(AudioChannel channel) => masterVolume * channel switch
    {
        AudioChannel.Ambience => ambienceVolume,
        AudioChannel.Interface => interfaceVolume,
        AudioChannel.Lobby => lobbyVolume,
        _ => effectsVolume,
    };

    private readonly List<LoopVoice> _loops = [];

    /// <summary>The looping voices now playing, oldest first; the host streams each of them every frame.</summary>
    public IReadOnlyList<LoopVoice> Loops => _loops;

    /// <summary>Starts a clip looping; it plays until <see cref="StopLoop"/>.</summary>
    public LoopVoice PlayLoop(AudioClip clip, float volume = 1f, AudioChannel channel = AudioChannel.Ambience)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new LoopVoice(clip, volume, channel);
        _loops.Add(voice);
        return voice;
    }

    public void StopLoop(LoopVoice? voice)
    {
        if (voice is null || !voice.IsPlaying)
            return;
        voice.IsPlaying = false;
        _loops.Remove(voice);
    }

    /// <summary>
    /// Lets a loop die away over <paramref name="seconds"/> and then stops it. The fade is kept here, not
    /// by whoever started the loop, so a scene that goes can leave its background fading under the next one.
    /// </summary>
    public void FadeOut(LoopVoice? voice, float seconds)
    {
        if (voice is null || !voice.IsPlaying)
            return;
        if (seconds <= 0f)
        {
            StopLoop(voice);
            return;
        }
        voice.FadePerSecond = MathF.Max(voice.FadePerSecond, 1f / seconds);
    }

    /// <summary>Moves the fading loops on by a frame's unscaled time; the engine calls it at the start of every frame.</summary>
    public void Advance(float seconds)
    {
        for (int i = _loops.Count - 1; i >= 0; i--)
        {
            var voice = _loops[i];
            if (voice.FadePerSecond <= 0f)
                continue;
            voice.Fade = MathF.Max(0f, voice.Fade - voice.FadePerSecond * seconds);
            if (voice.Fade <= 1e-4f)
                StopLoop(voice);
        }
    }

    /// <summary>What a looping voice sounds at now: its volume, kept in 0..1, times its fade, its channel and the master.</summary>
    public float LoudnessOf(LoopVoice voice) => Math.Clamp(voice.volume, 0f, 1f) * voice.Fade * GainOf(voice.Channel);

    public void Play(PlayRequest r)
    {
        _pending.Add(r);
        if (History.Count == HistoryLength)
            History.RemoveAt(0);
        History.Add(r);
    }

    /// <summary>
    /// Hands this frame's sounds to the host, each at its channel's and the master volume, and forgets
    /// them. A muffled sound goes out as two: the clear clip and its dulled copy, shared between them.
    /// </summary>
    public void Drain(Action<PlayRequest> play)
    {
        foreach (var r in _pending)
        {
            float volume = r.Volume * GainOf(r.Channel);
            float muffle = Math.Clamp(r.Muffle, 0f, 1f);
            if (muffle < 0.01f)
            {
                play(r with { Volume = volume, Muffle = 0f });
                continue;
            }
            if (muffle < 0.99f)
                play(r with { Volume = volume * (1f - muffle), Muffle = 0f });
            play(r with { Clip = r.Clip.Dulled, Volume = volume * muffle, Muffle = 0f });
        }
        _pending.Clear();
    }

    /// <summary>The scene's ears, if it has an <see cref="AudioListener"/>; else the main camera hears.</summary>
    public AudioListener? Listener { get; internal set; }

    public static AudioSystem? Current => GameEngine.HasCurrent ? GameEngine.Current.TryService<AudioSystem>() : null;
}

/// <summary>The ears of the scene; without one the main camera hears.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnCreate()
    {
        if (gameObject.Engine.TryService<AudioSystem>() is { } audio)
            audio.Listener = this;
    }

    protected internal override void OnDestroyed()
    {
        if (gameObject.Engine.TryService<AudioSystem>() is { } audio && audio.Listener == this)
            audio.Listener = null;
    }
}

/// <summary>How a sound in the world reaches the ears: its loudness factor, its pan (−1 left, 1 right) and how dulled it is (0..1).</summary>
public readonly record struct Placement(float Gain, float Pan, float Muffle);

public static class AudioSource
{
    /// <summary>Within this distance a sound plays at full volume; beyond, it falls off as minDistance ÷ distance.</summary>
    public const float MinDistance = 1f;

    /// <summary>Past this distance it gets no quieter.</summary>
    public const float MaxDistance = 500f;

    /// <summary>How far to one side a sound straight to the side is put: a little is always heard by the other ear.</summary>
    public const float PanWidth = 0.85f;

    /// <summary>How much of a sound straight behind goes through the low-pass.</summary>
    public const float BehindMuffle = 0.6f;

    /// <summary>The ears that hear the world: the scene's listener, else the main camera.</summary>
    public static Transform? Ears(AudioSystem audio) =>
        audio.Listener is { isActiveAndEnabled: true } l ? l.transform : Camera.main?.transform;

    /// <summary>
    /// Plays a clip once at a world point, quieter with the distance, panned to its side and dulled from
    /// behind. A loud source (a cry) is given a larger <paramref name="nearDistance"/>: it is heard at its
    /// full volume that far off and carries that much further.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, float nearDistance = MinDistance)
    {
        var audio = AudioSystem.Current;
        if (audio is null || clip is null)
            return;
        var p = Ears(audio) is { } ears ? Place(position, ears.position, ears.right, ears.forward, nearDistance) : new Placement(1f, 0f, 0f);
        audio.Play(new PlayRequest(clip, Math.Clamp(volume, 0f, 1f) * p.Gain, p.Pan, AudioChannel.Effects, p.Muffle));
    }

    /// <summary>
    /// How a sound at <paramref name="source"/> is heard by ears at <paramref name="ears"/> whose right and
    /// forward are given: full within <paramref name="nearDistance"/>, falling as nearDistance ÷ distance
    /// beyond and no further past <see cref="MaxDistance"/>, panned by the side it lies on and dulled by how
    /// far behind it is.
    /// </summary>
    public static Placement Place(Vector3 source, Vector3 ears, Vector3 right, Vector3 forward, float nearDistance = MinDistance)
    {
        var d = source - ears;
        float distance = d.Length();
        float near = Math.Clamp(nearDistance, 1e-3f, MaxDistance);
        float gain = near / Math.Clamp(distance, near, MaxDistance);
        if (distance < 1e-4f)
            return new Placement(gain, 0f, 0f);
        var towards = d / distance;
        float side = Math.Clamp(Vector3.Dot(towards, Vector3.Normalize(right)), -1f, 1f);
        float behind = Math.Clamp(-Vector3.Dot(towards, Vector3.Normalize(forward)), 0f, 1f);
        return new Placement(gain, side * PanWidth, behind * BehindMuffle);
    }
}
