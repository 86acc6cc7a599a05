/*
 * Sets the volume sliders in the settings and checks, a frame later, how loud a running loop and a
 * one-off effect are.
 */
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Tests.Lobby;

namespace Tarnwick.Game.Tests.UI;

/// <summary>The settings' volume sliders as the sound hears them: the keys they write are the ones the audio reads.</summary>
public sealed class VolumeTests : LobbyHost
{
    [Fact]
    public void Moving_a_volume_slider_changes_what_the_sound_plays_at_on_the_next_frame()
    {
        OpenLobby();
        Host.Click("OpenSettings");
        Host.RunFrame();
        var audio = Host.Engine.Service<AudioSystem>();
        var sea = audio.PlayLoop(AudioClip.Tone("sea", 100, 0.1f), 0.5f);
        var blip = AudioClip.Tone("blip", 440, 0.1f);
        // Plays the blip at full volume and returns what the drain reports; -1 would mean that no
        // request came through.
        float Effect()
        {
            audio.Play(new PlayRequest(blip, 1f, 0f));
            float heard = -1f;
            audio.Drain(r => heard = r.Volume);
            return heard;
        }

        Named("MasterVolumeSlider").GetComponent<Slider>()!.value = 50;
        Named("EffectsVolumeSlider").GetComponent<Slider>()!.value = 20;
        Host.RunFrame();
        // The loop's own 0.5 times the master's 0.5 gives 0.25; the effect's 1 times 0.5 times 0.2
        // gives 0.1.
        Assert.Equal(0.25f, audio.LoudnessOf(sea), 4);
        Assert.Equal(0.1f, Effect(), 4);

        Named("AmbienceVolumeSlider").GetComponent<Slider>()!.value = 0;
        Host.RunFrame();
        Assert.Equal(0f, audio.LoudnessOf(sea));
        Assert.Equal(0.1f, Effect(), 4);
    }
}
