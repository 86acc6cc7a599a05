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

/// <summary>A sound to start now: the clip, its loudness after distance, and its place between the ears (−1 left, 1 right).</summary>
public readonly record struct PlayRequest(AudioClip Clip, float Volume, float Pan);

/// <summary>
/// A clip that plays round and round until it is stopped, at a volume and pan the game may change on
/// any frame (the sea, the wind). The clip's end must run on into its start without a click.
/// </summary>
public sealed class LoopVoice
{
    internal LoopVoice(AudioClip clip, float volume)
    {
        Clip = clip;
        this.volume = volume;
    }

    public AudioClip Clip { get; }

    /// <summary>Loudness 0..1, before the ambience and master volumes.</summary>
    public float volume;

    /// <summary>Place between the ears, −1 left to 1 right.</summary>
    public float pan;

    /// <summary>False once stopped; the host then lets the clip go.</summary>
    public bool IsPlaying { get; internal set; } = true;
}

/// <summary>
/// The sounds asked for this frame. The window plays them when it has a sound device and drops them
/// silently when it does not; the test host keeps them for reading. Sounds go out on two channels under
/// the master volume: looping voices are the ambience, sounds played once are effects.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The player's volumes, whole numbers 0 to 100; a key never stored is full volume.</summary>
    public static readonly IntSetting MasterVolume = new("volume_master", 100, 0, 100),
        AmbienceVolume = new("volume_ambience", 100, 0, 100),
        EffectsVolume = new("volume_effects", 100, 0, 100);

    private readonly List<PlayRequest> _pending = [];

    /// <summary>Every sound asked for since the engine started (tests read it).</summary>
    public List<PlayRequest> History { get; } = [];

    /// <summary>Gain over everything, 0..1.</summary>
    public float masterVolume = 1f;

    /// <summary>Gain of the looping voices, 0..1, under the master.</summary>
    public float ambienceVolume = 1f;

    /// <summary>Gain of the sounds played once, 0..1, under the master.</summary>
    public float effectsVolume = 1f;

    /// <summary>
    /// Takes the three volumes from the preferences. The engine calls it at the start of every frame (three
    /// look-ups), so a slider moved in the settings is heard on the next frame without telling anyone.
    /// </summary>
    public void ReadVolumes(PreferenceStore preferences)
    {
        masterVolume = MasterVolume.Read(preferences) / 100f;
        ambienceVolume = AmbienceVolume.Read(preferences) / 100f;
        effectsVolume = EffectsVolume.Read(preferences) / 100f;
    }

    private readonly List<LoopVoice> _loops = [];

    /// <summary>The looping voices now playing, oldest first; the host streams each of them every frame.</summary>
    public IReadOnlyList<LoopVoice> Loops => _loops;

    /// <summary>Starts a clip looping; it plays until <see cref="StopLoop"/>.</summary>
    public LoopVoice PlayLoop(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new LoopVoice(clip, volume);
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

    /// <summary>What a looping voice sounds at now: its volume, kept in 0..1, times the ambience and master volumes.</summary>
    public float LoudnessOf(LoopVoice voice) => Math.Clamp(voice.volume, 0f, 1f) * ambienceVolume * masterVolume;

    public void Play(PlayRequest r)
    {
        _pending.Add(r);
        if (History.Count < 1000)
            History.Add(r);
    }

    /// <summary>Hands this frame's sounds to the host, at the effects and master volumes, and forgets them.</summary>
    public void Drain(Action<PlayRequest> play)
    {
        float gain = effectsVolume * masterVolume;
        foreach (var r in _pending)
            play(r with { Volume = r.Volume * gain });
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

public static class AudioSource
{
    /// <summary>Within this distance a sound plays at full volume; beyond, it falls off as minDistance ÷ distance.</summary>
    public const float MinDistance = 1f;

    /// <summary>Past this distance it gets no quieter.</summary>
    public const float MaxDistance = 500f;

    /// <summary>Plays a clip once at a world point, quieter with the distance from the listener and panned to its side.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var audio = AudioSystem.Current;
        if (audio is null || clip is null)
            return;
        var ears = audio.Listener is { isActiveAndEnabled: true } l ? l.transform : Camera.main?.transform;
        var (gain, pan) = ears is null ? (1f, 0f) : Spatialise(position, ears.position, ears.right);
        audio.Play(new PlayRequest(clip, Math.Clamp(volume, 0f, 1f) * gain, pan));
    }

    /// <summary>Loudness factor and pan of a sound at <paramref name="source"/> for ears at <paramref name="ears"/> facing so their right is <paramref name="right"/>.</summary>
    public static (float Gain, float Pan) Spatialise(Vector3 source, Vector3 ears, Vector3 right)
    {
        var d = source - ears;
        float distance = d.Length();
        float gain = MinDistance / Math.Clamp(distance, MinDistance, MaxDistance);
        float pan = distance < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(d / distance, Vector3.Normalize(right)), -1f, 1f);
        return (gain, pan);
    }
}
