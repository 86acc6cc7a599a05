using System.Numerics;

namespace Tarnwick.Engine.Sky;

/// <summary>How thick the weather is right now: each part from 0 (none) to 1 (full).</summary>
public readonly record struct WeatherState(float CloudCover, float Mist, float Rain)
{
    public static WeatherState Lerp(WeatherState a, WeatherState b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new WeatherState(
            a.CloudCover + (b.CloudCover - a.CloudCover) * t,
            a.Mist + (b.Mist - a.Mist) * t,
            a.Rain + (b.Rain - a.Rain) * t);
    }
}

/// <summary>Everything the sky looks like at one moment: the light on the land and the colours above it.</summary>
public struct SkyLook
{
    /// <summary>Unit vector from the ground towards the sun; below the horizon (negative Y) at night.</summary>
    public Vector3 SunDirection;
    public Vector3 MoonDirection;

    /// <summary>Which way the key light travels (the sun's by day, the moon's at night).</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public float LightIntensity;
    public Color Ambient;
    public Color Zenith;
    public Color Horizon;

    /// <summary>The colour of the sun's disc and of the glow around it.</summary>
    public Color SunColor;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;
    public Color SeaColor;
    public float StarVisibility;
    public float CloudCover;
    public float Rain;

    /// <summary>0 new moon, 0.5 full moon.</summary>
    public float MoonPhase;

    /// <summary>0 at night, 1 in full day: how far the sun is up, before the weather.</summary>
    public float Daylight;
}

/// <summary>
/// The look of the sky as a pure function of the hour, the day and the weather. The sun rises at 6 in
/// the east (+X), stands highest at half past twelve in the south (−Z) and sets at 19 in the west; the
/// moon keeps roughly half a day behind it. Colours are keyed on the sun's height, so they pass
/// smoothly through dawn, day, dusk and night, and night always keeps enough light to see the land by.
/// </summary>
public static class SkyModel
{
    public const float Sunrise = 6f;
    public const float Sunset = 19f;
    public const float SunHighestDegrees = 62f;
    public const float MoonHighestDegrees = 40f;

    /// <summary>Days from one full moon to the next.</summary>
    public const int LunarDays = 8;

    /// <summary>Fog of the thickest mist, in world units.</summary>
    public const float MistFogStart = 25f;
    public const float MistFogEnd = 520f;

    private const float Lum = 1f / 3f;

    // Keys on the sine of the sun's height; between two keys the colour eases in and out.
    private static readonly (float At, Vector3 C)[] ZenithKeys =
    [
        (-0.35f, new(0.035f, 0.055f, 0.14f)),
        (-0.12f, new(0.08f, 0.1f, 0.24f)),
        (0.0f, new(0.2f, 0.27f, 0.5f)),
        (0.15f, new(0.25f, 0.43f, 0.76f)),
        (0.45f, new(0.19f, 0.43f, 0.84f)),
    ];

    private static readonly (float At, Vector3 C)[] DuskHorizonKeys =
    [
        (-0.35f, new(0.08f, 0.12f, 0.23f)),
        (-0.12f, new(0.27f, 0.19f, 0.3f)),
        (0.0f, new(0.98f, 0.5f, 0.24f)),
        (0.1f, new(0.96f, 0.72f, 0.5f)),
        (0.3f, new(0.74f, 0.84f, 0.94f)),
        (0.6f, new(0.66f, 0.8f, 0.95f)),
    ];

    private static readonly (float At, Vector3 C)[] DawnHorizonKeys =
    [
        (-0.35f, new(0.08f, 0.12f, 0.23f)),
        (-0.12f, new(0.3f, 0.22f, 0.36f)),
        (0.0f, new(0.96f, 0.58f, 0.46f)),
        (0.1f, new(0.95f, 0.8f, 0.66f)),
        (0.3f, new(0.74f, 0.84f, 0.94f)),
        (0.6f, new(0.66f, 0.8f, 0.95f)),
    ];

    private static readonly (float At, Vector3 C)[] SunDiscKeys =
    [
        (-0.05f, new(1f, 0.35f, 0.1f)),
        (0.02f, new(1f, 0.48f, 0.18f)),
        (0.15f, new(1f, 0.76f, 0.46f)),
        (0.4f, new(1f, 0.95f, 0.84f)),
    ];

    private static readonly (float At, Vector3 C)[] SunLightKeys =
    [
        (0.0f, new(1f, 0.52f, 0.3f)),
        (0.12f, new(1f, 0.78f, 0.58f)),
        (0.4f, new(1f, 0.96f, 0.9f)),
    ];

    private static readonly (float At, Vector3 C)[] AmbientKeys =
    [
        (-0.3f, new(0.2f, 0.24f, 0.36f)),
        (-0.08f, new(0.27f, 0.25f, 0.35f)),
        (0.0f, new(0.38f, 0.32f, 0.34f)),
        (0.2f, new(0.4f, 0.42f, 0.48f)),
        (0.5f, new(0.42f, 0.45f, 0.52f)),
    ];

    private static readonly Vector3 MoonLight = new(0.6f, 0.7f, 0.95f);
    private static readonly Vector3 DaySea = new(0.05f, 0.25f, 0.36f);
    private static readonly Vector3 NightSea = new(0.03f, 0.07f, 0.13f);
    private static readonly Vector3 MistGrey = new(0.78f, 0.8f, 0.83f);

    /// <summary>Hours wrapped into [0, 24).</summary>
    public static float WrapHour(float hour)
    {
        float h = hour - 24f * MathF.Floor(hour / 24f);
        return h >= 24f ? 0f : h;
    }

    /// <summary>Towards the sun at <paramref name="hour"/>.</summary>
    public static Vector3 SunDirection(float hour) => PathDirection(hour, SunHighestDegrees, 0f);

    /// <summary>Towards the moon: it rises about an hour before sunset and sets after sunrise.</summary>
    public static Vector3 MoonDirection(float hour) => PathDirection(hour + 12f, MoonHighestDegrees, 20f);

    /// <summary>0 new, 0.5 full; the first night of an island has a full moon.</summary>
    public static float MoonPhase(int day, float hour)
    {
        float p = (day + WrapHour(hour) / 24f + LunarDays * 0.5f) / LunarDays;
        return p - MathF.Floor(p);
    }

    /// <summary>The look of the sky at <paramref name="hour"/> of <paramref name="day"/> in <paramref name="weather"/>.</summary>
    /// <param name="clearFogStart">Where fog starts on a clear day.</param>
    /// <param name="clearFogEnd">Where it hides everything on a clear day.</param>
    public static SkyLook Evaluate(float hour, int day, WeatherState weather, float clearFogStart = 900f, float clearFogEnd = 2900f)
    {
        hour = WrapHour(hour);
        float cloud = Math.Clamp(weather.CloudCover, 0f, 1f);
        float mist = Math.Clamp(weather.Mist, 0f, 1f);
        float rain = Math.Clamp(weather.Rain, 0f, 1f);
        var look = new SkyLook
        {
            SunDirection = SunDirection(hour),
            MoonDirection = MoonDirection(hour),
            MoonPhase = MoonPhase(day, hour),
            CloudCover = cloud,
            Rain = rain,
        };
        float s = look.SunDirection.Y;
        bool evening = hour >= 12.5f;
        look.Daylight = SmoothStep(-0.1f, 0.3f, s);

        // The key light: the sun while it gives more light than the moon. Both are faint where they swap.
        float sunStrength = SmoothStep(-0.04f, 0.3f, s);
        float fullness = 0.5f * (1f - MathF.Cos(look.MoonPhase * 2f * MathF.PI));
        float moonStrength = 0.3f * (0.45f + 0.55f * fullness) * SmoothStep(0f, 0.25f, look.MoonDirection.Y) * (1f - SmoothStep(-0.2f, 0f, s));
        // Clouds take the direct light and leave a brighter, flatter sky light.
        float overcast = SmoothStep(0.3f, 1f, cloud);
        float direct = (1f - 0.7f * overcast) * (1f - 0.3f * rain);
        if (sunStrength >= moonStrength)
        {
            look.LightDirection = -look.SunDirection;
            look.LightColor = ToColor(Sample(SunLightKeys, s));
            look.LightIntensity = sunStrength * direct;
        }
        else
        {
            look.LightDirection = -look.MoonDirection;
            look.LightColor = ToColor(MoonLight);
            look.LightIntensity = moonStrength * direct;
        }

        var ambient = Sample(AmbientKeys, s) * (1f + 0.15f * overcast - 0.25f * rain);
        look.Ambient = ToColor(Grey(ambient, 0.5f * overcast));

        var zenith = Sample(ZenithKeys, s);
        var horizon = Sample(evening ? DuskHorizonKeys : DawnHorizonKeys, s);
        float brightness = 0.12f + 0.8f * look.Daylight;
        zenith = Weathered(zenith, cloud, rain, look.Daylight);
        horizon = Vector3.Lerp(Weathered(horizon, cloud, rain, look.Daylight), MistGrey * brightness, 0.55f * mist);
        look.Zenith = ToColor(zenith);
        look.Horizon = ToColor(horizon);
        look.FogColor = look.Horizon;
        look.SunColor = ToColor(Sample(SunDiscKeys, s));
        look.SeaColor = ToColor(Weathered(Vector3.Lerp(NightSea, DaySea, look.Daylight), cloud, rain, look.Daylight));

        // Mist pulls the fog in most; rain thickens the air nearly as much.
        float haze = Math.Clamp(mist + 0.7f * rain, 0f, 1f);
        look.FogStart = Lerp(clearFogStart, MistFogStart, haze);
        look.FogEnd = Math.Max(look.FogStart + 1f, Lerp(clearFogEnd, MistFogEnd, haze));
        look.StarVisibility = (1f - SmoothStep(-0.22f, -0.04f, s)) * (1f - cloud);
        return look;
    }

    /// <summary>
    /// A body on a daily arc: up from <c>Sunrise</c> to <c>Sunset</c> hours along the east–south–west
    /// half, down the other half at night. The night dip is scaled so the height changes at the same
    /// rate on both sides of the horizon (no kink at sunrise or sunset).
    /// </summary>
    private static Vector3 PathDirection(float hour, float highestDegrees, float azimuthOffsetDegrees)
    {
        const float dayLength = Sunset - Sunrise;
        const float nightLength = 24f - dayLength;
        float h = WrapHour(hour - Sunrise);
        float altitude, azimuth;
        if (h < dayLength)
        {
            float t = h / dayLength;
            altitude = highestDegrees * MathF.Sin(MathF.PI * t);
            azimuth = 180f * t;
        }
        else
        {
            float t = (h - dayLength) / nightLength;
            altitude = -highestDegrees * nightLength / dayLength * MathF.Sin(MathF.PI * t);
            azimuth = 180f + 180f * t;
        }
        float alt = altitude * MathF.PI / 180f, az = (azimuth + azimuthOffsetDegrees) * MathF.PI / 180f;
        var across = new Vector3(MathF.Cos(az), 0f, -MathF.Sin(az));
        return Vector3.Normalize(across * MathF.Cos(alt) + Vector3.UnitY * MathF.Sin(alt));
    }

    /// <summary>Greyer and darker under cloud and rain; less darker at night, which is dark enough.</summary>
    private static Vector3 Weathered(Vector3 c, float cloud, float rain, float daylight) =>
        Grey(c, 0.95f * SmoothStep(0.1f, 0.95f, cloud)) * (1f - (0.15f * cloud + 0.28f * rain) * (0.35f + 0.65f * daylight));

    private static Vector3 Grey(Vector3 c, float amount)
    {
        float l = (c.X + c.Y + c.Z) * Lum;
        return Vector3.Lerp(c, new Vector3(l * 0.95f, l * 0.98f, l * 1.04f), amount);
    }

    private static Vector3 Sample((float At, Vector3 C)[] keys, float x)
    {
        if (x <= keys[0].At)
            return keys[0].C;
        for (int i = 1; i < keys.Length; i++)
        {
            if (x < keys[i].At)
                return Vector3.Lerp(keys[i - 1].C, keys[i].C, SmoothStep(keys[i - 1].At, keys[i].At, x));
        }
        return keys[^1].C;
    }

    internal static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Color ToColor(Vector3 c) => new(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f));
}
