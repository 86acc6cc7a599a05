using System.Runtime.InteropServices;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Desktop.Tests;

public sealed partial class AudioPlayerTests
{
    /// <summary>
    /// On the test sound server a quarter-second loop is heard for as long as it plays, well past its own
    /// end, and a stopped one is let go. The server is the one PULSE_SERVER names; where there is none
    /// the test is skipped, in CI it fails.
    /// </summary>
    [SoundFact]
    public void A_looping_voice_is_heard_past_its_end_and_a_stopped_one_is_let_go()
    {
        using var sink = new NullSink();
        // The sound library reads the process's own environment, which .NET's copy does not reach.
        Assert.Equal(0, SetEnv("PULSE_SINK", sink.Name, 1));
        try
        {
            sink.Record();
            using var player = new AudioPlayer();
            Assert.True(player.Ready, $"no sound device although the sound server at {SoundServer.Address} answers");
            var audio = new AudioSystem();
            var clip = AudioClip.Tone("hum", 220, 0.25f, 0.2f);
            var voice = audio.PlayLoop(clip, 0.5f);
            for (int i = 0; i < 60; i++)
            {
                player.Update(audio);
                Thread.Sleep(20);
            }
            Assert.Equal(1, player.StreamedLoops);
            audio.StopLoop(voice);
            player.Update(audio);
            Assert.Equal(0, player.StreamedLoops);
            Thread.Sleep(200);
            var samples = sink.Stop();

            // The tone fades over its quarter second; played once it would sound for about 0.2 s of
            // the recording, looped for most of the 1.2 s it played.
            const int window = NullSink.Rate / 20;
            int heard = 0;
            for (int start = 0; start + window <= samples.Length; start += window)
            {
                double sum = 0;
                for (int i = start; i < start + window; i++)
                    sum += samples[i] * samples[i];
                if (Math.Sqrt(sum / window) > 0.005)
                    heard++;
            }
            Assert.True(heard * 0.05f > 0.6f, $"the loop sounded for {heard * 0.05f:0.00} s of {samples.Length / (float)NullSink.Rate:0.00} s recorded");
        }
        finally
        {
            UnsetEnv("PULSE_SINK");
        }
    }

    /// <summary>
    /// A sound placed in the world to the left of the ears, through the engine's own placing, comes out
    /// of the left channel far louder than the right, and one to the right the other way round.
    /// </summary>
    [SoundFact]
    public void A_sound_placed_to_the_left_is_louder_in_the_left_channel()
    {
        using var sink = new NullSink();
        Assert.Equal(0, SetEnv("PULSE_SINK", sink.Name, 1));
        try
        {
            using var host = new Tarnwick.Engine.Hosting.HeadlessHost();
            var eye = new Tarnwick.Engine.GameObject("Eye");
            eye.AddComponent<Tarnwick.Engine.Rendering.Camera>();
            var audio = host.Engine.Service<AudioSystem>();
            var clip = AudioClip.Tone("growl", 330, 0.3f, 0.6f);
            using var player = new AudioPlayer();
            Assert.True(player.Ready, $"no sound device although the sound server at {SoundServer.Address} answers");
            (float Left, float Right) Heard(float x)
            {
                sink.Record(channels: 2);
                AudioSource.PlayClipAtPoint(clip, new System.Numerics.Vector3(x, 0, 1));
                for (int i = 0; i < 25; i++)
                {
                    player.Update(audio);
                    Thread.Sleep(20);
                }
                var s = sink.Stop();
                double left = 0, right = 0;
                for (int i = 0; i + 1 < s.Length; i += 2)
                {
                    left += s[i] * s[i];
                    right += s[i + 1] * s[i + 1];
                }
                return ((float)Math.Sqrt(left / (s.Length / 2)), (float)Math.Sqrt(right / (s.Length / 2)));
            }
            var onLeft = Heard(-2f);
            var onRight = Heard(2f);
            Assert.True(onLeft.Left > 0.002f, $"nothing heard: {onLeft}");
            Assert.True(onLeft.Left > 3f * onLeft.Right, $"placed to the left: left {onLeft.Left:0.0000}, right {onLeft.Right:0.0000}");
            Assert.True(onRight.Right > 3f * onRight.Left, $"placed to the right: left {onRight.Left:0.0000}, right {onRight.Right:0.0000}");
        }
        finally
        {
            UnsetEnv("PULSE_SINK");
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
