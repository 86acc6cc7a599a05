using System.Numerics;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Audio;

public class AudioTests
{
    [Theory]
    // source position relative to ears at the origin facing +Z (right = +X): gain, pan
    [InlineData(0, 0, 0.5f, 1f, 0f)]       // inside the full-volume distance
    [InlineData(0, 0, 4, 0.25f, 0f)]       // straight ahead, 1 / distance
    [InlineData(10, 0, 0, 0.1f, 1f)]       // to the right
    [InlineData(-3, 0, 4, 0.2f, -0.6f)]    // ahead and to the left
    [InlineData(0, 0, 2000, 0.002f, 0f)]   // no quieter past the far distance
    public void DistanceLowersAndSidePans(float x, float y, float z, float gain, float pan)
    {
        var (g, p) = AudioSource.Spatialise(new Vector3(x, y, z), Vector3.Zero, Vector3.UnitX);
        Assert.Equal(gain, g, 4);
        Assert.Equal(pan, p, 4);
    }

    [Fact]
    public void PlayingAtAPointIsHeardFromTheMainCamera()
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(10, 0, 0);
        eye.transform.eulerAngles = new Vector3(0, 90, 0); // facing +X: its right is −Z
        eye.AddComponent<Camera>();
        var clip = AudioClip.Tone("blip", 440, 0.1f);
        AudioSource.PlayClipAtPoint(clip, new Vector3(10, 0, -5), volume: 0.8f);
        var played = Assert.Single(host.Engine.Service<AudioSystem>().History);
        Assert.Same(clip, played.Clip);
        Assert.Equal(0.8f / 5, played.Volume, 4);
        Assert.Equal(1f, played.Pan, 3);
    }

    [Fact]
    public void WavFilesAreReadAsSamples()
    {
        // 16-bit stereo, 8000 Hz, two frames: (0, max) and (min, half).
        var data = new short[] { 0, short.MaxValue, short.MinValue, 16384 };
        var wav = new List<byte>();
        void Text(string s) => wav.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void I32(int v) => wav.AddRange(BitConverter.GetBytes(v));
        void I16(short v) => wav.AddRange(BitConverter.GetBytes(v));
        Text("RIFF");
        I32(36 + data.Length * 2);
        Text("WAVE");
        Text("fmt ");
        I32(16);
        I16(1);
        I16(2);
        I32(8000);
        I32(8000 * 4);
        I16(4);
        I16(16);
        Text("data");
        I32(data.Length * 2);
        foreach (var s in data)
            I16(s);
        var clip = AudioClip.FromWav("test", wav.ToArray());
        Assert.Equal((8000, 2, 2), (clip.frequency, clip.channels, clip.samples));
        Assert.Equal([0f, 32767 / 32768f, -1f, 0.5f], clip.Samples);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("junk", new byte[20]));
    }

    [Fact]
    public void AClipWrittenAsWavReadsBackTheSame()
    {
        var clip = new AudioClip("stereo", 11025, 2, [0f, 0.5f, -0.25f, 1f, -1f, 0.125f]);
        var back = AudioClip.FromWav("back", clip.ToWav());
        Assert.Equal((11025, 2, 3), (back.frequency, back.channels, back.samples));
        for (int i = 0; i < clip.Samples.Length; i++)
            Assert.Equal(clip.Samples[i], back.Samples[i], 3);
    }

    [Fact]
    public void LoopsPlayUntilStoppedAtTheirVolumeTimesTheMaster()
    {
        var audio = new AudioSystem { masterVolume = 0.5f };
        var sea = audio.PlayLoop(AudioClip.Tone("sea", 100, 0.1f), 0.8f);
        var wind = audio.PlayLoop(AudioClip.Tone("wind", 200, 0.1f));
        Assert.Equal([sea, wind], audio.Loops);
        Assert.Equal(0.4f, audio.LoudnessOf(sea), 5);
        wind.volume = 3f;
        Assert.Equal(0.5f, audio.LoudnessOf(wind), 5);
        audio.StopLoop(sea);
        audio.StopLoop(sea);
        Assert.False(sea.IsPlaying);
        Assert.Equal([wind], audio.Loops);
    }

    [Theory]
    // stored master, ambience, effects (-1: never stored) → gain of a loop at 0.8, of a one-shot at 0.5
    [InlineData(-1, -1, -1, 0.8f, 0.5f)]
    [InlineData(50, -1, -1, 0.4f, 0.25f)]
    [InlineData(80, 50, 25, 0.32f, 0.1f)]
    [InlineData(0, 100, 100, 0f, 0f)]
    [InlineData(100, 0, 100, 0f, 0.5f)]
    [InlineData(100, 100, 0, 0.8f, 0f)]
    [InlineData(250, -40, 100, 0f, 0.5f)]
    public void VolumePreferencesTakeEffectOnTheNextFrame(int master, int ambience, int effects, float loop, float once)
    {
        using var host = new HeadlessHost();
        var audio = host.Engine.Service<AudioSystem>();
        var sea = audio.PlayLoop(AudioClip.Tone("sea", 100, 0.1f), 0.8f);
        var blip = AudioClip.Tone("blip", 440, 0.1f);
        float Once()
        {
            audio.Play(new PlayRequest(blip, 0.5f, 0f));
            float heard = -1f;
            audio.Drain(r => heard = r.Volume);
            return heard;
        }

        host.RunFrame();
        Assert.Equal((0.8f, 0.5f), (audio.LoudnessOf(sea), Once()));

        var prefs = host.Engine.Preferences;
        foreach (var (key, value) in new[] { (AudioSystem.MasterVolume.Key, master), (AudioSystem.AmbienceVolume.Key, ambience), (AudioSystem.EffectsVolume.Key, effects) })
        {
            if (value != -1)
                prefs.SetInt(key, value);
        }
        host.RunFrame();
        Assert.Equal(loop, audio.LoudnessOf(sea), 5);
        Assert.Equal(once, Once(), 5);

        // Taking a key away is full volume again.
        prefs.DeleteAll();
        host.RunFrame();
        Assert.Equal((0.8f, 0.5f), (audio.LoudnessOf(sea), Once()));
    }
}
