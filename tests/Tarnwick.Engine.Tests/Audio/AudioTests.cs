/*
 * Checks the sound path from placing a source to the volume finally heard. AudioSource.Place turns
 * positions into gain, pan and muffle; AudioSystem queues one-shots until Drain hands them over,
 * and keeps loops in a list until they are stopped or faded out. Volumes multiply: the sound's
 * own, its channel's and the master. Preferences and fades are taken up by running frames, so
 * those tests run the host before they measure. The clip tests cover dulling and reading and
 * writing WAV data.
 */
using System.Numerics;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Worked through for (-3, 0, -4): the distance is 5, so the gain is 1/5 = 0.2; the pan is 0.85
    /// × -3/5 = -0.51; the muffle is 0.6 × 4/5 = 0.48. At 2000 the gain stays at 1/500, so the
    /// distance stops counting at 500.
    /// </summary>
    [Theory]
    // source position relative to ears at the origin facing +Z (right = +X): gain, pan, muffle
    [InlineData(0, 0, 0.5f, 1f, 0f, 0f)]            // inside the full-volume distance
    [InlineData(0, 0, 4, 0.25f, 0f, 0f)]            // straight ahead, 1 / distance, clear
    [InlineData(10, 0, 0, 0.1f, 0.85f, 0f)]         // to the right: mostly, not only, in the right ear
    [InlineData(-3, 0, 4, 0.2f, -0.51f, 0f)]        // ahead and to the left
    [InlineData(-3, 0, -4, 0.2f, -0.51f, 0.48f)]    // behind and to the left: dulled
    [InlineData(0, 0, -5, 0.2f, 0f, 0.6f)]          // straight behind: the most dulled
    [InlineData(0, 0, 2000, 0.002f, 0f, 0f)]        // no quieter past the far distance
    public void Distance_lowers_the_side_pans_and_behind_dulls(float x, float y, float z, float gain, float pan, float muffle)
    {
        var p = AudioSource.Place(new Vector3(x, y, z), Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        Assert.Equal(gain, p.Gain, 4);
        Assert.Equal(pan, p.Pan, 4);
        Assert.Equal(muffle, p.Muffle, 4);
    }

    [Fact]
    public void A_loud_source_keeps_its_full_volume_further_out()
    {
        // The gain is the near distance over the real one, held at 1 inside it: 8 is within 10,
        // and 20 gives 10/20.
        Assert.Equal(1f, AudioSource.Place(new Vector3(0, 0, 8), Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, nearDistance: 10f).Gain, 4);
        Assert.Equal(0.5f, AudioSource.Place(new Vector3(0, 0, 20), Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, nearDistance: 10f).Gain, 4);
    }

    [Fact]
    public void A_muffled_sound_goes_out_as_its_clear_and_its_dulled_clip_sharing_the_volume()
    {
        var audio = new AudioSystem { effectsVolume = 0.5f };
        var clip = AudioClip.Tone("growl", 300, 0.1f);
        audio.Play(new PlayRequest(clip, 0.8f, -0.5f, AudioChannel.Effects, Muffle: 0.25f));
        var played = new List<PlayRequest>();
        // The clear part comes out first and the dulled one second; the checks below rely on that
        // order.
        audio.Drain(played.Add);
        Assert.Equal(2, played.Count);
        Assert.Same(clip, played[0].Clip);
        Assert.Same(clip.Dulled, played[1].Clip);
        // The effects volume gives 0.8 × 0.5 = 0.4, which the muffle of 0.25 splits into 0.3 clear
        // and 0.1 dulled, adding up to the same 0.4.
        Assert.Equal(0.4f * 0.75f, played[0].Volume, 5);
        Assert.Equal(0.4f * 0.25f, played[1].Volume, 5);
        Assert.All(played, r => Assert.Equal(-0.5f, r.Pan));
    }

    [Fact]
    public void The_dulled_clip_keeps_the_low_tones_and_loses_the_high_ones()
    {
        // Root mean square, a measure of loudness. The first quarter is skipped so that a filter
        // still settling does not count.
        static float Rms(float[] s) => MathF.Sqrt(s.Skip(s.Length / 4).Select(v => v * v).Average());
        var low = AudioClip.Tone("low", 150, 0.3f);
        var high = AudioClip.Tone("high", 5000, 0.3f);
        Assert.True(Rms(low.Dulled.Samples) > 0.9f * Rms(low.Samples), "a low tone should pass");
        Assert.True(Rms(high.Dulled.Samples) < 0.1f * Rms(high.Samples), "a high tone should be cut");
        // The dulled clip is made once and kept; a new one for each read would also break the
        // identity check in the test above.
        Assert.Same(low.Dulled, low.Dulled);
    }

    [Fact]
    public void Playing_at_a_point_is_heard_from_the_main_camera()
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(10, 0, 0);
        eye.transform.eulerAngles = new Vector3(0, 90, 0); // facing +X: its right is −Z
        eye.AddComponent<Camera>();
        var clip = AudioClip.Tone("blip", 440, 0.1f);
        AudioSource.PlayClipAtPoint(clip, new Vector3(10, 0, -5), volume: 0.8f);
        // No frame has been run: the history holds the request as soon as it is played.
        var played = Assert.Single(host.Engine.Service<AudioSystem>().History);
        Assert.Same(clip, played.Clip);
        // The sound is 5 away, straight to the camera's right, so the volume is divided by 5 and
        // the pan is at its widest.
        Assert.Equal(0.8f / 5, played.Volume, 4);
        Assert.Equal(AudioSource.PanWidth, played.Pan, 3);
    }

    [Fact]
    public void Wav_files_are_read_as_samples()
    {
        // 16-bit stereo, 8000 Hz, two frames: (0, max) and (min, half).
        var data = new short[] { 0, short.MaxValue, short.MinValue, 16384 };
        var wav = new List<byte>();
        void Text(string s) => wav.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void I32(int v) => wav.AddRange(BitConverter.GetBytes(v));
        void I16(short v) => wav.AddRange(BitConverter.GetBytes(v));
        Text("RIFF");
        // The size of all that follows this field: 4 for "WAVE", 24 for the format chunk and 8 for
        // the data chunk's header, plus the samples.
        I32(36 + data.Length * 2);
        Text("WAVE");
        Text("fmt ");
        I32(16);
        // Format 1 is plain PCM. After it come channels, frames a second, bytes a second, bytes a
        // frame (2 channels × 2 bytes) and bits a sample.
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
        // samples counts frames, not single values: four values in two channels are 2.
        Assert.Equal((8000, 2, 2), (clip.frequency, clip.channels, clip.samples));
        // Values are divided by 32768, so the lowest is exactly -1 while the highest falls just
        // short of 1.
        Assert.Equal([0f, 32767 / 32768f, -1f, 0.5f], clip.Samples);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("junk", new byte[20]));
    }

    [Fact]
    public void A_clip_written_as_wav_reads_back_the_same()
    {
        var clip = new AudioClip("stereo", 11025, 2, [0f, 0.5f, -0.25f, 1f, -1f, 0.125f]);
        var back = AudioClip.FromWav("back", clip.ToWav());
        Assert.Equal((11025, 2, 3), (back.frequency, back.channels, back.samples));
        // Three decimals allow for the rounding of a trip through 16-bit samples.
        for (int i = 0; i < clip.Samples.Length; i++)
            Assert.Equal(clip.Samples[i], back.Samples[i], 3);
    }

    [Fact]
    public void Loops_play_until_stopped_at_their_volume_times_the_master()
    {
        var audio = new AudioSystem { masterVolume = 0.5f };
        var sea = audio.PlayLoop(AudioClip.Tone("sea", 100, 0.1f), 0.8f);
        var wind = audio.PlayLoop(AudioClip.Tone("wind", 200, 0.1f));
        Assert.Equal([sea, wind], audio.Loops);
        Assert.Equal(0.4f, audio.LoudnessOf(sea), 5);
        // A loop's volume is capped at 1, so 3 is heard as 1 × 0.5.
        wind.volume = 3f;
        Assert.Equal(0.5f, audio.LoudnessOf(wind), 5);
        audio.StopLoop(sea);
        // Stopping a loop a second time must do no harm, to it or to the one still playing.
        audio.StopLoop(sea);
        Assert.False(sea.IsPlaying);
        Assert.Equal([wind], audio.Loops);
    }

    /// <summary>
    /// Stored values are percentages held within 0 to 100. In the third row the loop gives 0.8 ×
    /// 0.8 × 0.5 = 0.32 and the one-shot 0.5 × 0.8 × 0.25 = 0.1; in the last, 250 counts as 100 and
    /// -40 as 0.
    /// </summary>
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
        // Plays a one-shot and returns the volume it is drained with. The -1 would show that
        // nothing came out, which differs from a sound at volume 0: that one is still handed over.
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
        // The stored values are taken up during a frame; without this one the old volumes would
        // still apply.
        host.RunFrame();
        Assert.Equal(loop, audio.LoudnessOf(sea), 5);
        Assert.Equal(once, Once(), 5);

        // Taking a key away is full volume again.
        prefs.DeleteAll();
        host.RunFrame();
        Assert.Equal((0.8f, 0.5f), (audio.LoudnessOf(sea), Once()));
    }

    [Theory]
    // the key set to 30: which of (island loop, lobby loop, effect, interface sound) it lowers
    [InlineData("Ambience", 0.3f, 1f, 1f, 1f)]
    [InlineData("Lobby", 1f, 0.3f, 1f, 1f)]
    [InlineData("Effects", 1f, 1f, 0.3f, 1f)]
    [InlineData("Interface", 1f, 1f, 1f, 0.3f)]
    [InlineData("Master", 0.3f, 0.3f, 0.3f, 0.3f)]
    public void Each_channel_is_under_its_own_volume_and_the_master(string volume, float island, float lobby, float effect, float click)
    {
        // Attribute arguments must be constants, so the row gives a name and the setting is found
        // by reflection. Renaming one of these fields breaks the test only when it runs.
        var setting = (IntSetting)typeof(AudioSystem).GetField(volume + "Volume")!.GetValue(null)!;
        using var host = new HeadlessHost();
        var audio = host.Engine.Service<AudioSystem>();
        var clip = AudioClip.Tone("t", 440, 0.1f);
        var sea = audio.PlayLoop(clip);
        var notes = audio.PlayLoop(clip, 1f, AudioChannel.Lobby);
        setting.Write(host.Engine.Preferences, 30);
        host.RunFrame();
        // Without a channel a one-shot counts as an effect, just as the first loop above counts as
        // ambience.
        audio.Play(new PlayRequest(clip, 1f, 0f));
        audio.Play(new PlayRequest(clip, 1f, 0f, AudioChannel.Interface));
        var heard = new List<float>();
        audio.Drain(r => heard.Add(r.Volume));
        // Everything is played at volume 1, so what is heard is the setting itself.
        Assert.Equal([island, lobby, effect, click], [audio.LoudnessOf(sea), audio.LoudnessOf(notes), heard[0], heard[1]]);
    }

    [Fact]
    public void A_loop_left_fading_dies_away_over_its_seconds_and_then_stops()
    {
        // Frames of 0.1 s put ten of them halfway through the 2 s fade, where 0.5 has fallen to
        // 0.25.
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var audio = host.Engine.Service<AudioSystem>();
        var sea = audio.PlayLoop(AudioClip.Tone("sea", 100, 0.1f), 0.5f);
        audio.FadeOut(sea, 2f);
        host.RunFrames(10);
        Assert.True(sea.IsPlaying);
        Assert.Equal(0.25f, audio.LoudnessOf(sea), 2);
        // One frame more than the fade needs, so rounding in the summed frame times cannot leave
        // it unfinished.
        host.RunFrames(11);
        Assert.False(sea.IsPlaying);
        Assert.Empty(audio.Loops);
    }
}
