using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Desktop;

/// <summary>
/// Plays the engine's sounds through raylib. Without a sound device (a virtual display has none) the
/// requests are dropped and nothing is loaded. Each clip is uploaded once, with a few aliases so
/// overlapping plays of one clip do not cut each other off. Looping voices are streamed: each gets a
/// music stream read from the clip as an in-memory WAV, which raylib runs on into its start seamlessly.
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

    private sealed class LoopStream
    {
        public Music Music;

        // The stream reads the WAV from this memory for as long as it plays.
        public byte* Wav;
    }

    // Streams hold this many frames per half-buffer: a slow frame (40 per second, or a stall while an
    // island loads) must not drain them before the next update refills them.
    private const int LoopBufferFrames = 8192;

    private readonly Dictionary<AudioClip, Voices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<LoopVoice, LoopStream> _loops = new(ReferenceEqualityComparer.Instance);
    private readonly List<LoopVoice> _ended = [];
    private readonly bool _ready;

    public AudioPlayer()
    {
        // Without any sound device the audio library's probing fills the terminal with errors;
        // where there is plainly nothing to play on, it is not asked.
        _ready = MayHaveSound() && InitDevice();
        if (!_ready)
            Log.Info("no sound device: the game plays silently");
    }

    /// <summary>Whether there is a sound device to play on.</summary>
    public bool Ready => _ready;

    /// <summary>How many clips are loaded as sounds.</summary>
    public int LoadedClips => _clips.Count;

    /// <summary>How many looping voices are being streamed.</summary>
    public int StreamedLoops => _loops.Count;

    /// <summary>Seconds into its clip that a streamed looping voice has played; 0 for one not streamed.</summary>
    public float LoopPosition(LoopVoice voice) => _loops.TryGetValue(voice, out var s) ? Raylib.GetMusicTimePlayed(s.Music) : 0f;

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
        UpdateLoops(audio);
    }

    private void UpdateLoops(AudioSystem audio)
    {
        var loops = audio.Loops;
        for (int i = 0; i < loops.Count; i++)
        {
            var voice = loops[i];
            if (!_loops.TryGetValue(voice, out var stream))
                _loops[voice] = stream = LoadLoop(voice.Clip);
            Raylib.SetMusicVolume(stream.Music, audio.LoudnessOf(voice));
            Raylib.SetMusicPan(stream.Music, 0.5f - Math.Clamp(voice.pan, -1f, 1f) * 0.5f);
            Raylib.UpdateMusicStream(stream.Music);
        }
        foreach (var (voice, _) in _loops)
        {
            if (!voice.IsPlaying)
                _ended.Add(voice);
        }
        foreach (var voice in _ended)
        {
            Unload(_loops[voice]);
            _loops.Remove(voice);
        }
        _ended.Clear();
    }

    private static LoopStream LoadLoop(AudioClip clip)
    {
        var bytes = clip.ToWav();
        var wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(wav, bytes.Length));
        Raylib.SetAudioStreamBufferSizeDefault(LoopBufferFrames);
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav, bytes.Length);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        music.Looping = true;
        Raylib.PlayMusicStream(music);
        return new LoopStream { Music = music, Wav = wav };
    }

    private static void Unload(LoopStream stream)
    {
        Raylib.StopMusicStream(stream.Music);
        Raylib.UnloadMusicStream(stream.Music);
        NativeMemory.Free(stream.Wav);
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
        foreach (var stream in _loops.Values)
            Unload(stream);
        _loops.Clear();
        if (_ready)
            Raylib.CloseAudioDevice();
    }
}
