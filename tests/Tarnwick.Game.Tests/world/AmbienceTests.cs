using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.World;

namespace Tarnwick.Game.Tests.World;

public sealed class AmbienceTests : IDisposable
{
    private const float Sea = 5f;

    // A round island of the given radius standing 40 units out of a sea at height 5.
    private static Func<float, float, float> Island(float radius) => (x, z) => x * x + z * z < radius * radius ? 40f : 0f;

    private readonly HeadlessHost _host = new(frameSeconds: 0.1f, setup: GameSetup.Game);

    public void Dispose() => _host.Dispose();

    [Theory]
    // hour, height above the sea, distance to the shore; then the range each level must fall in
    [InlineData(12f, 2f, 0f, 0.9f, 1f, 0.3f, 0.4f, 0.15f, 0.3f, 0f, 0f)]       // noon on the beach: surf
    [InlineData(12f, 50f, 400f, 0f, 0f, 0.2f, 0.3f, 0.7f, 0.8f, 0f, 0f)]       // noon in the woods: birds
    [InlineData(0f, 40f, 300f, 0f, 0.1f, 0.2f, 0.3f, 0f, 0f, 0.75f, 0.85f)]   // midnight in the lowland grass: insects
    [InlineData(12f, 230f, 2000f, 0f, 0f, 1f, 1f, 0.05f, 0.15f, 0f, 0f)]      // noon on the summit: wind
    [InlineData(23f, 230f, 2000f, 0f, 0f, 1f, 1f, 0f, 0f, 0.05f, 0.1f)]       // night on the summit: few insects
    [InlineData(0f, 1f, 0f, 1f, 1f, 0.34f, 0.36f, 0f, 0f, 0f, 0f)]          // midnight at the water: surf, no insects
    [InlineData(36f, 50f, 400f, 0f, 0f, 0.2f, 0.3f, 0.7f, 0.8f, 0f, 0f)]      // hours wrap round the day
    public void Place_and_hour_set_the_levels(float hour, float height, float shore,
        float wavesMin, float wavesMax, float windMin, float windMax, float birdsMin, float birdsMax, float insectsMin, float insectsMax)
    {
        var l = AmbienceMix.At(hour, height, shore);
        Assert.InRange(l.Waves, wavesMin, wavesMax);
        Assert.InRange(l.Wind, windMin, windMax);
        Assert.InRange(l.Birds, birdsMin, birdsMax);
        Assert.InRange(l.Insects, insectsMin, insectsMax);
    }

    [Fact]
    public void Birds_sing_most_at_dawn_and_fall_silent_through_dusk_as_the_insects_start()
    {
        float Birds(float h) => AmbienceMix.At(h, 50f, 400f).Birds;
        float Insects(float h) => AmbienceMix.At(h, 50f, 400f).Insects;
        Assert.True(Birds(6.5f) > Birds(12f));
        Assert.Equal(0f, Birds(3f));
        Assert.True(Birds(19f) > Birds(20f) && Birds(20f) > Birds(20.5f));
        Assert.True(Insects(19f) < Insects(20f) && Insects(20f) < Insects(21f));
        Assert.True(Insects(21f) > Insects(2f));
    }

    [Theory]
    [InlineData(0f, 0f, 500f, 2 * AmbienceMix.ShoreReach, 0f)] // the middle of a big island: no sea in reach
    [InlineData(300f, 0f, 500f, 200f, 4f)]
    [InlineData(0f, -470f, 500f, 30f, 2f)]
    [InlineData(0f, 0f, 150f, 150f, 3f)]
    [InlineData(600f, 0f, 500f, 0f, 0f)] // out on the water
    public void The_way_to_the_shore_is_measured_on_the_ground(float x, float z, float radius, float expected, float tolerance) =>
        Assert.InRange(IslandAmbience.ShoreDistanceAt(Island(radius), Sea, x, z), expected - tolerance, expected + tolerance);

    [Fact]
    public void The_loops_fade_in_follow_the_listener_and_the_hour_and_stop_with_the_scene_object()
    {
        float hour = 12f;
        var ears = new GameObject("ears");
        ears.transform.position = new Vector3(0, Sea + 50f, 0);
        var o = new GameObject("ambience");
        var ambience = o.AddComponent<IslandAmbience>(a =>
        {
            a.Hour = () => hour;
            a.GroundHeight = Island(800f);
            a.SeaLevel = Sea;
            a.Listener = ears.transform;
            a.Sounds = [Tone(), Tone(), Tone(), Tone()];
        });
        var audio = _host.Engine.Service<AudioSystem>();
        _host.RunFrames(2);
        var voices = ambience.Voices!;
        Assert.Equal(voices, audio.Loops);
        Assert.All(voices, v => Assert.InRange(v.volume, 0f, 0.02f));

        // Noon deep in the woods: the birds, reached by gliding.
        _host.RunSeconds(20f);
        var woods = AmbienceMix.At(12f, 50f, 400f);
        Assert.Equal(ambience.Volume * ambience.Gains[2] * woods.Birds, voices[2].volume, 3);
        Assert.Equal(0f, voices[3].volume, 3);
        Assert.Equal(0f, voices[0].volume, 3);

        // Night falls: a second later the birds are still fading, twenty later the insects have them.
        hour = 0f;
        _host.RunSeconds(1f);
        Assert.True(voices[2].volume > 0.5f * ambience.Volume * ambience.Gains[2] * woods.Birds);
        _host.RunSeconds(20f);
        Assert.Equal(0f, voices[2].volume, 3);
        Assert.True(voices[3].volume > 0.7f * ambience.Volume * ambience.Gains[3]);

        // Down at the water's edge the surf comes up.
        ears.transform.position = new Vector3(790f, Sea + 2f, 0);
        _host.RunSeconds(20f);
        Assert.InRange(ambience.ShoreDistance, 5f, 15f);
        Assert.True(voices[0].volume > 0.9f * ambience.Volume * ambience.Gains[0]);

        // Gone with its object, the background dies away rather than stopping dead.
        GameObject.Destroy(o);
        _host.RunFrame();
        Assert.All(voices, v => Assert.True(v.IsPlaying));
        _host.RunSeconds(IslandAmbience.LeaveFadeSeconds);
        Assert.Empty(audio.Loops);
        Assert.All(voices, v => Assert.False(v.IsPlaying));
    }

    [Fact]
    public void The_made_loops_join_without_a_click_and_stay_quiet()
    {
        var clips = new[] { AmbienceSounds.Waves(), AmbienceSounds.Wind(), AmbienceSounds.Birds(), AmbienceSounds.Insects() };
        Assert.Equal(4, clips.Select(c => c.samples).Distinct().Count());
        foreach (var clip in clips)
        {
            var s = clip.Samples;
            Assert.Equal(AmbienceSounds.Peak, s.Max(MathF.Abs), 3);
            float meanStep = 0f;
            for (int i = 1; i < s.Length; i++)
                meanStep += MathF.Abs(s[i] - s[i - 1]);
            meanStep /= s.Length - 1;
            Assert.True(MathF.Abs(s[0] - s[^1]) < 4f * meanStep, $"{clip.name} jumps where it loops");
        }
    }

    private static AudioClip Tone() => AudioClip.Tone("t", 440f, 0.1f);
}
