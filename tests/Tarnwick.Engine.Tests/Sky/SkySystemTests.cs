/*
 * Runs the sky and weather components in a headless host and checks what a frame leaves in the
 * render settings and the key light, then checks the sea and rain meshes on their own. Build puts
 * both components on one object and is called once a host is alive. The clock moves timeOfDay with
 * scaled frame time, the weather blends current towards the profile of choice, and the sky writes
 * the resulting look to the scene. Frame length times frame count gives the seconds that the
 * expected numbers rest on.
 */
using System.Numerics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Sky;

namespace Tarnwick.Engine.Tests.Sky;

public class SkySystemTests
{
    private static (SkySystem Sky, WeatherSystem Weather) Build(float hour = 12f, int choice = WeatherSystem.Clear)
    {
        var o = new GameObject("Sky");
        var weather = o.AddComponent<WeatherSystem>(w => w.choice = choice);
        var sky = o.AddComponent<SkySystem>(s => s.timeOfDay = hour);
        return (sky, weather);
    }

    [Fact]
    public void The_clock_runs_an_hour_a_minute_wraps_at_midnight_and_stands_still_at_speed_zero()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        // 23.9 + 0.2 = 24.1, which wraps to 0.1 and moves day from 4 to 5.
        var (sky, _) = Build(23.9f);
        sky.day = 4;
        host.RunFrames(48); // 12 s = 0.2 h at one hour a minute
        Assert.Equal(0.1f, sky.timeOfDay, 3);
        Assert.Equal(5, sky.day);

        sky.timeSpeed = 0;
        host.RunFrames(100);
        Assert.Equal(0.1f, sky.timeOfDay, 3);

        sky.timeSpeed = 60; // an hour a second
        host.Engine.Time.TimeScale = 0.5f; // the clock follows scaled time
        host.RunFrames(8); // 2 s, of which 1 s scaled
        Assert.Equal(1.1f, sky.timeOfDay, 3);
    }

    [Theory]
    // set to, expected hour, days carried
    [InlineData(30f, 6f, 1)]
    [InlineData(-2f, 22f, -1)]
    [InlineData(48f, 0f, 2)]
    [InlineData(8f, 8f, 0)]
    public void SettingAnHourOutsideTheDayCarriesWholeDays(float set, float hour, int days)
    {
        using var host = new HeadlessHost();
        var (sky, _) = Build();
        sky.day = 10;
        // The setter changes day as well, by whole days rounded down: -2 becomes 22 on day 9, and
        // 48 becomes 0 on day 12. Day is therefore set first.
        sky.timeOfDay = set;
        Assert.Equal(hour, sky.timeOfDay, 4);
        Assert.Equal(10 + days, sky.day);
    }

    [Fact]
    public void Each_frame_the_look_goes_into_the_scene_and_the_sun_light()
    {
        using var host = new HeadlessHost();
        var (sky, _) = Build(12.5f);
        sky.seaLevel = 14;
        host.RunFrame();
        var s = host.Engine.Render.Settings;
        var sun = Assert.Single(host.Engine.Render.Lights);
        Assert.Same(sky.sun, sun);
        Assert.True(s.sky && s.sea && s.fog);
        Assert.Equal(14f, s.seaLevel);
        Assert.Equal(sky.look.SunDirection, s.sunDirection);
        Assert.True(Vector3.Dot(sun.direction, -s.sunDirection) > 0.999f, "the light falls from the sun");
        Assert.Equal(sky.look.LightIntensity, sun.intensity);
        Assert.Equal(sky.look.FogColor, s.fogColor);
        Assert.Equal(sky.look.Ambient, s.ambientLight);
        Assert.Equal(12.5f, s.timeOfDay, 3);

        // A time set by another component during the frame shows in that same frame.
        new GameObject("Setter").AddComponent<SetHour>(c => c.sky = sky);
        // SetHour acts in OnFrame, so the sky has to work out its look after that step; otherwise
        // this frame would still show half past twelve.
        host.RunFrame();
        Assert.Equal(0f, s.timeOfDay, 3);
        Assert.True(s.starVisibility > 0.5f && s.sunDirection.Y < 0);
        Assert.True(Vector3.Dot(sun.direction, -s.moonDirection) > 0.999f, "moonlight at night");
    }

    private sealed class SetHour : Component
    {
        public SkySystem sky = null!;

        protected internal override void OnFrame() => sky.timeOfDay = 0f;
    }

    [Fact]
    public void A_given_light_is_steered_and_no_second_one_is_made()
    {
        using var host = new HeadlessHost();
        var light = new GameObject("Key").AddComponent<Light>();
        // The light is assigned in the callback so the sky has it before its first frame, by which
        // it would otherwise make its own.
        var sky = new GameObject("Sky").AddComponent<SkySystem>(s => s.sun = light);
        host.RunFrame();
        Assert.Same(light, Assert.Single(host.Engine.Render.Lights));
        Assert.Equal(sky.look.LightIntensity, light.intensity);
    }

    [Fact]
    public void A_saved_weather_shows_at_once_and_a_later_change_blends_in()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var (sky, weather) = Build(12.5f, WeatherSystem.Clear);
        weather.choice = WeatherSystem.Rain; // as a loaded save sets it, before the first frame
        // The first frame takes the chosen profile whole; blending from clear here would let a
        // loaded rainy game start dry.
        host.RunFrame();
        Assert.Equal(WeatherSystem.Profile(WeatherSystem.Rain), weather.current);
        Assert.Equal(1f, host.Engine.Render.Settings.rainAmount);

        weather.choice = WeatherSystem.Clear;
        host.RunFrames(8); // 2 s of a 12 s blend
        // A straight blend from rain 1 to 0 stands at 1 - 2/12, about 0.83, after 2 s.
        Assert.InRange(weather.current.Rain, 0.7f, 0.9f);
        float fogMidway = host.Engine.Render.Settings.fogEndDistance;
        Assert.True(fogMidway < sky.fogEnd);
        // Another 12.5 s passes the end of the blend, which must land on the profile exactly, not
        // merely close to it.
        host.RunFrames(50);
        Assert.Equal(WeatherSystem.Profile(WeatherSystem.Clear), weather.current);
        Assert.Equal(sky.fogEnd, host.Engine.Render.Settings.fogEndDistance);

        weather.choice = 99; // an unknown choice reads as clear
        host.RunFrame();
        Assert.Equal(WeatherSystem.Profile(WeatherSystem.Clear), weather.current);
    }

    [Fact]
    public void Random_weather_picks_every_choice_and_clear_most_often()
    {
        var random = new GameRandom(3);
        var counts = new int[WeatherSystem.ChoiceCount];
        for (int i = 0; i < 2000; i++)
            counts[WeatherSystem.RandomChoice(random)]++;
        Assert.All(counts, c => Assert.True(c > 100));
        Assert.True(counts[WeatherSystem.Clear] > counts[WeatherSystem.Overcast] && counts[WeatherSystem.Overcast] > counts[WeatherSystem.Rain]);
    }

    [Fact]
    public void Scenes_without_a_sky_keep_the_windows_sky_and_sea_off()
    {
        using var host = new HeadlessHost();
        new GameObject("Nothing");
        host.RunFrame();
        Assert.False(host.Engine.Render.Settings.sky);
        Assert.False(host.Engine.Render.Settings.sea);
    }
}

public class SkyGeometryTests
{
    [Fact]
    public void The_sea_disc_covers_the_unit_circle_facing_up()
    {
        // One centre vertex plus 8 rings of 16 makes 129; the last ring alone lies on the unit
        // circle, which gives the 16 counted below.
        var m = SkyGeometry.SeaDisc(rings: 8, segments: 16);
        Assert.Equal(1 + 8 * 16, m.vertices.Length);
        Assert.All(m.vertices, v => Assert.True(v.Y == 0 && v.Length() <= 1.0001f));
        Assert.Equal(16, m.vertices.Count(v => MathF.Abs(v.Length() - 1) < 1e-4f));
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            // With all vertices at Y = 0 the cross product of two edges is vertical, so its sign
            // alone tells which way the winding faces.
            var (a, b, c) = (m.vertices[m.triangles[t]], m.vertices[m.triangles[t + 1]], m.vertices[m.triangles[t + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {t / 3} faces down");
        }
        // Ring areas add up to the disc: no gaps, no overlaps.
        float area = 0;
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var (a, b, c) = (m.vertices[m.triangles[t]], m.vertices[m.triangles[t + 1]], m.vertices[m.triangles[t + 2]]);
            area += Vector3.Cross(b - a, c - a).Length() / 2;
        }
        // The expected area is that of the 16-sided polygon, about 3.061, not pi: sixteen
        // triangles from the centre, each half the sine of 22.5 degrees.
        Assert.Equal(16 * 0.5f * MathF.Sin(2 * MathF.PI / 16), area, 3);
    }

    [Fact]
    public void Rain_streaks_share_one_point_per_streak_inside_the_box()
    {
        var m = SkyGeometry.RainStreaks(50, 30f);
        Assert.Equal(200, m.vertices.Length);
        Assert.Equal(100, m.TriangleCount);
        for (int i = 0; i < 50; i++)
        {
            // The four corners of a streak share one position, so its two triangles have no area
            // in the mesh; the four different uv pairs tell the corners apart.
            var p = m.vertices[i * 4];
            Assert.All(new[] { 1, 2, 3 }, k => Assert.Equal(p, m.vertices[i * 4 + k]));
            Assert.True(p.X is >= 0 and < 30 && p.Y is >= 0 and < 30 && p.Z is >= 0 and < 30);
        }
        Assert.Equal(4, m.uv!.Take(4).Distinct().Count());
    }
}
