using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Tests;

/// <summary>Which parts of the sky and the sea a view is drawn with, without a window.</summary>
public sealed class SkyPartsTests
{
    // Looking north and level: 90 degrees across, about 60 high.
    private static readonly Vector3 Centre = Vector3.UnitZ, Right = Vector3.UnitX, Up = new(0, 0.577f, 0);

    private static Vector3 Direction(float yawDegrees, float pitchDegrees)
    {
        float yaw = yawDegrees * MathF.PI / 180f, pitch = pitchDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
    }

    [Fact]
    public void The_angle_to_the_view_is_the_angle_to_its_nearest_ray()
    {
        // Against the nearest of a fine grid of the view's own rays, for directions all round.
        var random = new Random(3);
        for (int k = 0; k < 200; k++)
        {
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.2f));
            float nearest = float.MaxValue;
            for (int i = 0; i <= 100; i++)
            {
                for (int j = 0; j <= 100; j++)
                {
                    var ray = Vector3.Normalize(Centre + (i / 50f - 1f) * Right + (j / 50f - 1f) * Up);
                    nearest = MathF.Min(nearest, MathF.Acos(Math.Clamp(Vector3.Dot(ray, d), -1f, 1f)));
                }
            }
            Assert.InRange(SkyRenderer.AngleToView(Centre, Right, Up, d) - nearest, -0.012f, 0.001f);
        }
        Assert.Equal(0f, SkyRenderer.AngleToView(Centre, Right, Up, Direction(30, 20)));
        Assert.Equal(10f, SkyRenderer.AngleToView(Centre, Right, Up, Direction(55, 0)) * 180f / MathF.PI, 0.01f);
    }

    public static TheoryData<string, float, float, float, float, float?, int> Views => new()
    {
        // what, stars (none by day, when the sun is up), clouds, the moon's yaw and pitch (degrees),
        // the sea rim's dip (null: no sea), the parts drawn
        { "a clear noon, the moon down", 0f, 0f, 0f, -40f, 0.01f, (int)SkyParts.Sun },
        { "a cloudy day", 0f, 0.6f, 180f, 30f, 0.01f, (int)(SkyParts.Clouds | SkyParts.Sun) },
        { "a starry night, the moon ahead", 1f, 0f, 10f, 20f, 0.01f, (int)(SkyParts.Stars | SkyParts.Moon) },
        { "its halo reaches into view", 1f, 0f, 57f, 10f, 0.01f, (int)(SkyParts.Stars | SkyParts.Moon) },
        { "the moon well off to the side", 1f, 0f, 62f, 10f, 0.01f, (int)SkyParts.Stars },
        { "the moon and its halo under the sea's rim", 1f, 0f, 0f, -16f, 0.01f, (int)SkyParts.Stars },
        { "no sea: under the horizon shows", 1f, 0f, 0f, -16f, null, (int)(SkyParts.Stars | SkyParts.Moon) },
        { "just short of the rim, the halo shows", 1f, 0f, 0f, -13f, 0.01f, (int)(SkyParts.Stars | SkyParts.Moon) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_view_is_drawn_with_what_it_can_show(string what, float stars, float clouds, float moonYaw, float moonPitch, float? rimDip, int expected)
    {
        // Night, well after dusk, whenever stars show: the sun 30 degrees down.
        var sun = stars > 0f ? Direction(90, -30) : Direction(90, 50);
        var s = new RenderSettings { starVisibility = stars, cloudCover = clouds, moonDirection = Direction(moonYaw, moonPitch), sunDirection = sun };
        Assert.True((SkyParts)expected == SkyRenderer.SkyPartsFor(s, Centre, Right, Up, rimDip), what);
    }

    [Fact]
    public void Looking_down_at_the_ground_no_stars_or_clouds_are_drawn()
    {
        var s = new RenderSettings { starVisibility = 1f, cloudCover = 1f, moonDirection = Direction(0, 60), sunDirection = Direction(0, -30) };
        // Pitched 45 degrees down: the top of the view is still under the horizon.
        var down = Vector3.Normalize(new Vector3(0, -1, 1));
        var up = Vector3.Normalize(new Vector3(0, 1, 1)) * 0.577f;
        Assert.Equal(SkyParts.None, SkyRenderer.SkyPartsFor(s, down / Vector3.Dot(down, down), Right, up, 0.01f));
    }

    [Theory]
    [InlineData(0.8f, -0.5f, 0f, (int)(SkyParts.Sun | SkyParts.SunGlint))] // noon
    [InlineData(0.02f, 0.3f, 0f, (int)(SkyParts.Sun | SkyParts.SunGlint | SkyParts.MoonGlint))] // sunset with the moon up
    [InlineData(-0.1f, 0.3f, 0f, (int)(SkyParts.Sun | SkyParts.MoonGlint))] // dusk: the glow lingers in the reflected sky
    [InlineData(-0.5f, 0.3f, 0.2f, (int)SkyParts.MoonGlint)]
    [InlineData(-0.5f, 0.3f, 1f, (int)SkyParts.None)] // overcast: no moon through it
    [InlineData(-0.5f, -0.1f, 0f, (int)SkyParts.None)] // the moon down too
    public void The_sea_glints_only_in_the_light_that_makes_them(float sunY, float moonY, float cloud, int expected)
    {
        var s = new RenderSettings
        {
            sunDirection = Vector3.Normalize(new Vector3(0.3f, sunY, 0.5f)),
            moonDirection = Vector3.Normalize(new Vector3(-0.3f, moonY, 0.5f)),
            cloudCover = cloud,
        };
        Assert.Equal((SkyParts)expected, SkyRenderer.SeaPartsFor(s));
    }

    [Theory]
    [InlineData(10f, 20f)] // ahead and up: a rectangle round it
    [InlineData(50f, 5f)] // off the right edge, its halo in view
    [InlineData(0f, -25f)]
    public void The_moons_pass_covers_every_ray_it_reaches(float moonYaw, float moonPitch)
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.3f, 3000f);
        var moon = Direction(moonYaw, moonPitch);
        var area = SkyRenderer.MoonArea(view * proj, moon);
        Assert.True(area is { } a && (a.Z - a.X) * (a.W - a.Y) < 1f, $"a small rectangle, not {area}");
        var rect = area!.Value;
        var random = new Random(7);
        for (int k = 0; k < 20000; k++)
        {
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            if (Vector3.Dot(d, moon) <= SkyRenderer.MoonReach)
                continue;
            var clip = Vector4.Transform(new Vector4(d, 0f), view * proj);
            if (clip.W <= 0f || MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W)
                continue;
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            Assert.True(ndc.X >= rect.X && ndc.X <= rect.Z && ndc.Y >= rect.Y && ndc.Y <= rect.W, $"{ndc} is within the moon's reach but outside {rect}");
        }
    }

    [Fact]
    public void A_moon_reaching_behind_the_eye_is_drawn_in_the_one_pass()
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.3f, 3000f);
        Assert.Null(SkyRenderer.MoonArea(view * proj, Direction(85f, 0f)));
    }
}
