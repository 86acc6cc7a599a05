using Tarnwick.Engine.Audio;

namespace Tarnwick.Desktop.Tests;

public sealed class AudioPlayerTests
{
    /// <summary>
    /// Without a sound device the loops are simply not streamed. With one (for instance ALSA's null
    /// device, ALSA_CONFIG_PATH pointing at "pcm.!default { type null }") a loop streams past its own
    /// end and a stopped one is let go.
    /// </summary>
    [Fact]
    public void Looping_voices_stream_where_there_is_a_device_and_are_harmless_where_there_is_none()
    {
        using var player = new AudioPlayer();
        var audio = new AudioSystem();
        var clip = AudioClip.Tone("hum", 220, 0.25f, 0.2f);
        var voice = audio.PlayLoop(clip, 0.5f);
        for (int i = 0; i < 40; i++)
        {
            player.Update(audio);
            Thread.Sleep(20);
        }
        if (!player.Ready)
        {
            Assert.Equal(0, player.StreamedLoops);
            return;
        }
        Assert.Equal(1, player.StreamedLoops);
        // Looping: the position wraps inside the quarter-second clip instead of stopping at its end.
        float position = player.LoopPosition(voice);
        Assert.InRange(position, 0f, clip.length);
        audio.StopLoop(voice);
        player.Update(audio);
        Assert.Equal(0, player.StreamedLoops);
    }
}
