using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Desktop;

/// <summary>
/// Plays the engine's sounds through raylib. Without a sound device (a virtual display has none) the
/// requests are dropped and nothing is loaded. Each clip is uploaded once, with a few aliases so
/// overlapping plays of one clip do not cut each other off.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private const int VoicesPerClip = 4;

    private sealed class Voices
    {
        public Sound Source;
        public Sound[] Aliases = [];
        public int Next;
    }

    private readonly Dictionary<AudioClip, Voices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly bool _ready;

    public AudioPlayer()
    {
        // Without any sound device the audio library's probing fills the terminal with errors;
        // where there is plainly nothing to play on, it is not asked.
        _ready = MayHaveSound() && InitDevice();
        if (!_ready)
            Log.Info("no sound device: the game plays silently");
    }

    private static bool InitDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    private static bool MayHaveSound()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Directory.Exists("/dev/snd")
               || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") != null
               || Environment.GetEnvironmentVariable("PULSE_SERVER") != null
               || runtime != null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Update(AudioSystem audio)
    {
        if (!_ready)
        {
            audio.Drain(static _ => { });
            return;
        }
        audio.Drain(Play);
    }

    private void Play(PlayRequest r)
    {
        if (!_clips.TryGetValue(r.Clip, out var v))
            _clips[r.Clip] = v = Load(r.Clip);
        var sound = v.Aliases[v.Next];
        v.Next = (v.Next + 1) % v.Aliases.Length;
        Raylib.SetSoundVolume(sound, r.Volume);
        // raylib's pan runs from 1 (left) to 0 (right), 0.5 centred.
        Raylib.SetSoundPan(sound, 0.5f - r.Pan * 0.5f);
        Raylib.PlaySound(sound);
    }

    private static Voices Load(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        Sound source;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = data };
            source = Raylib.LoadSoundFromWave(wave);
        }
        var aliases = new Sound[VoicesPerClip];
        aliases[0] = source;
        for (int i = 1; i < aliases.Length; i++)
            aliases[i] = Raylib.LoadSoundAlias(source);
        return new Voices { Source = source, Aliases = aliases };
    }

    public void Dispose()
    {
        foreach (var v in _clips.Values)
        {
            for (int i = 1; i < v.Aliases.Length; i++)
                Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Source);
        }
        _clips.Clear();
        if (_ready)
            Raylib.CloseAudioDevice();
    }
}
