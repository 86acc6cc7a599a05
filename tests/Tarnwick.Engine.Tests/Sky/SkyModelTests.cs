/*
 * Checks the computed look of the sky: SkyModel.Evaluate takes an hour, a day and a weather
 * profile and returns sun, moon, light, colours and fog, with no host or scene needed. The tests
 * mostly pin relations and limits rather than exact colours, so the palette can be tuned while day
 * stays brighter than night and dawn stays warm. Y is up, +X is east and -Z is south; SunDirection
 * points to the sun, LightDirection the way the light travels. ClearSky is the shared profile, and
 * LightOnLand the shared measure of brightness.
 */
using System.Numerics;
using Tarnwick.Engine.Sky;

namespace Tarnwick.Engine.Tests.Sky;

public class SkyModelTests
{
    private static readonly WeatherState ClearSky = WeatherSystem.Profile(WeatherSystem.Clear);

    /// <summary>
    /// The weights add up to 1, so a grey of value v measures v, and limits such as 0.08 can be
    /// read as grey levels.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>What the land receives: the sky light plus the key light straight on.</summary>
    private static float LightOnLand(SkyLook l) => Luma(l.Ambient) + Luma(l.LightColor) * l.LightIntensity;

    /// <summary>
    /// The rows sit on both sides of sunrise at 6 and sunset at 19. At 5.5 and 19.5 the sun is down
    /// but the stars are at half strength or less, and the key light is not the sun.
    /// </summary>
    [Theory]
    // hour, sun above the horizon, stars showing, the key light is the sun
    [InlineData(0f, false, true, false)]
    [InlineData(3f, false, true, false)]
    [InlineData(5.5f, false, false, false)]
    [InlineData(6.5f, true, false, true)]
    [InlineData(9f, true, false, true)]
    [InlineData(12f, true, false, true)]
    [InlineData(16f, true, false, true)]
    [InlineData(18.5f, true, false, true)]
    [InlineData(19.5f, false, false, false)]
    [InlineData(20f, false, true, false)]
    [InlineData(22f, false, true, false)]
    public void TheSunRisesAtSixAndSetsAtNineteenAndStarsComeOutAtNight(float hour, bool sunUp, bool stars, bool sunLight)
    {
        var l = SkyModel.Evaluate(hour, 0, ClearSky);
        Assert.Equal(sunUp, l.SunDirection.Y > 0);
        Assert.Equal(stars, l.StarVisibility > 0.5f);
        Assert.Equal(sunLight, Vector3.Dot(l.LightDirection, -l.SunDirection) > 0.999f);
        Assert.True(l.LightDirection.Y < 0.05f, "the key light never shines up out of the ground");
        Assert.Equal(1f, l.SunDirection.Length(), 3);
        Assert.True(MathF.Abs(SkyModel.SunDirection(SkyModel.Sunrise).Y) < 1e-3f && MathF.Abs(SkyModel.SunDirection(SkyModel.Sunset).Y) < 1e-3f);
    }

    [Fact]
    public void Noon_is_bright_blue_with_the_sun_high_and_midnight_is_dark_but_readable()
    {
        var noon = SkyModel.Evaluate(12.5f, 0, ClearSky);
        // For a unit vector, Y above 0.85 means more than about 58 degrees above the horizon.
        Assert.True(noon.SunDirection.Y > 0.85f, "the sun stands high at noon");
        Assert.True(noon.LightIntensity > 0.95f);
        Assert.True(noon.Zenith.B > noon.Zenith.R + 0.4f, "a blue noon sky");
        Assert.Equal(0f, noon.StarVisibility);
        Assert.True(noon.SunDirection.Z < -0.3f, "the noon sun stands in the south");
        Assert.True(SkyModel.SunDirection(8f).X > 0.5f && SkyModel.SunDirection(17f).X < -0.5f, "it rises in the east and sets in the west");

        var midnight = SkyModel.Evaluate(0f, 0, ClearSky);
        Assert.True(midnight.SunDirection.Y < -0.7f);
        Assert.True(midnight.MoonDirection.Y > 0.3f, "the moon is up at midnight");
        Assert.True(Luma(midnight.Zenith) < 0.08f);
        Assert.True(LightOnLand(midnight) < LightOnLand(noon) * 0.45f, "night is clearly darker");
    }

    [Fact]
    public void Night_never_goes_pitch_black_in_any_weather_or_moon()
    {
        for (int day = 0; day < SkyModel.LunarDays; day++)
        {
            // Tries the quarter hours of each day of the moon's cycle under each weather, since
            // the darkest case is a mix of moon, cloud and hour that a single sample could miss.
            for (int choice = 0; choice < WeatherSystem.ChoiceCount; choice++)
            {
                for (float h = 0; h < 24; h += 0.25f)
                {
                    var l = SkyModel.Evaluate(h, day, WeatherSystem.Profile(choice));
                    Assert.True(LightOnLand(l) > 0.2f, $"too dark at {h} h of day {day} in weather {choice}");
                }
            }
        }
    }

    [Theory]
    [InlineData(6.3f)]
    [InlineData(18.7f)]
    public void Dawn_and_dusk_are_warm(float hour)
    {
        var l = SkyModel.Evaluate(hour, 0, ClearSky);
        Assert.True(l.Horizon.R > l.Horizon.B + 0.2f, "a warm horizon");
        Assert.True(l.SunColor.R > l.SunColor.B + 0.4f, "an orange sun");
        Assert.True(l.LightColor.R > l.LightColor.B + 0.2f, "warm light on the land");
        // The same comparison reverses at noon, so the warmth belongs to the low sun and is not a
        // constant tint.
        var noon = SkyModel.Evaluate(12.5f, 0, ClearSky);
        Assert.True(noon.Horizon.B > noon.Horizon.R);
    }

    [Fact]
    public void The_look_changes_smoothly_round_the_clock()
    {
        // Sampled every 36 s of game time at the usual speed: a colour key, the swap of the key light
        // between sun and moon, or midnight would each show as a step.
        var prev = SkyModel.Evaluate(0f, 0, ClearSky);
        for (int i = 1; i <= 2400; i++)
        {
            // Steps of 0.01 h; the last compares 24 with 23.99, so the end of the day is covered
            // too.
            float h = i / 100f;
            var l = SkyModel.Evaluate(h, 0, ClearSky);
            // Weighting the direction by the intensity lets the light change sides only while it
            // is dim: a full reversal at intensity i moves this vector by 2i, so i must be below
            // 0.02.
            var lightNow = l.LightDirection * l.LightIntensity;
            var lightBefore = prev.LightDirection * prev.LightIntensity;
            Assert.True(Vector3.Distance(lightNow, lightBefore) < 0.04f, $"the key light jumps at {h} h");
            foreach (var (a, b, what) in new[] { (l.Zenith, prev.Zenith, "zenith"), (l.Horizon, prev.Horizon, "horizon"), (l.Ambient, prev.Ambient, "ambient"), (l.SeaColor, prev.SeaColor, "sea") })
                Assert.True(MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.06f, $"the {what} jumps at {h} h");
            prev = l;
        }
    }

    [Fact]
    public void Mist_and_rain_pull_the_fog_in_and_rain_darkens()
    {
        var clear = SkyModel.Evaluate(12.5f, 0, ClearSky, 900, 2900);
        var mist = SkyModel.Evaluate(12.5f, 0, WeatherSystem.Profile(WeatherSystem.Overcast), 900, 2900);
        var rain = SkyModel.Evaluate(12.5f, 0, WeatherSystem.Profile(WeatherSystem.Rain), 900, 2900);
        // Clear weather hands back the two fog distances passed in, 900 and 2900, exactly; mist
        // and rain shorten them.
        Assert.Equal((900f, 2900f), (clear.FogStart, clear.FogEnd));
        Assert.True(mist.FogEnd < 700 && mist.FogStart < 100, "mist closes in");
        Assert.True(rain.FogEnd < 1000 && rain.FogEnd > mist.FogEnd, "rain closes in, a little less than mist");
        Assert.True(LightOnLand(rain) < LightOnLand(mist) && LightOnLand(mist) < LightOnLand(clear));
        Assert.True(rain.LightIntensity < clear.LightIntensity * 0.4f, "clouds take the direct sun");
        Assert.True(Luma(rain.Zenith) < Luma(clear.Zenith));
        var zenith = mist.Zenith;
        Assert.True(zenith.B - zenith.R < 0.15f, "an overcast sky is grey, not blue");
        Assert.Equal(1f, rain.Rain);
        Assert.Equal(0f, clear.Rain);
        Assert.True(rain.CloudCover > clear.CloudCover);
        Assert.True(SkyModel.Evaluate(0f, 0, WeatherSystem.Profile(WeatherSystem.Overcast)).StarVisibility < 0.2f, "clouds hide the stars");
    }

    /// <summary>
    /// The result lies from 0 up to but not including 24: 24 gives 0, 49.25 loses two days to give
    /// 1.25, and -0.5 gains one to give 23.5.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 23.5f)]
    [InlineData(24f, 0f)]
    [InlineData(49.25f, 1.25f)]
    [InlineData(7f, 7f)]
    public void Hours_wrap_into_one_day(float hour, float wrapped) => Assert.Equal(wrapped, SkyModel.WrapHour(hour), 4);

    [Fact]
    public void The_moon_waxes_and_wanes_over_its_cycle()
    {
        // The phase is 0 at new moon and 0.5 at full. Day 0 starts at full, so half a cycle later
        // it has wrapped to 0.
        Assert.Equal(0.5f, SkyModel.MoonPhase(0, 0f), 3);
        Assert.Equal(0f, SkyModel.MoonPhase(SkyModel.LunarDays / 2, 0f), 3);
        Assert.Equal(SkyModel.MoonPhase(3, 5f), SkyModel.MoonPhase(3 + SkyModel.LunarDays, 5f), 3);
        var full = SkyModel.Evaluate(0f, 0, ClearSky);
        var dark = SkyModel.Evaluate(0f, SkyModel.LunarDays / 2, ClearSky);
        Assert.True(dark.LightIntensity < full.LightIntensity, "a new moon gives less light");
    }
}
