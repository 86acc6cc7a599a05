using System.Collections;
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Sky;

/// <summary>
/// The island's sky: a clock of hours and days that runs on the engine's scaled time, and the look
/// that follows from it and from the weather. Every frame, after all components have had their frame
/// (so a time set during the frame shows in that frame), it steers the sun light and writes the light,
/// fog, sky and sea of <see cref="RenderSettings"/>; the window draws the sky from those.
/// </summary>
public sealed class SkySystem : Component
{
    /// <summary>One game hour per minute: a whole day lasts 24 minutes.</summary>
    public const float DefaultTimeSpeed = 1f;

    private float _hour = 11.8f;
    private Routine? _late;

    /// <summary>The day number; it grows by one each time the clock passes midnight.</summary>
    public int day;

    /// <summary>Game hours that pass per minute of (scaled) game time; 0 stops the clock.</summary>
    public float timeSpeed = DefaultTimeSpeed;

    /// <summary>The light it steers; when none is given it makes its own child "Sun" with one.</summary>
    public Light? sun;

    /// <summary>The weather it shows; when none is given it uses one on its own object, else clear skies.</summary>
    public WeatherSystem? weather;

    /// <summary>Whether the window draws a sea at <see cref="seaLevel"/>.</summary>
    public bool drawSea = true;
    public float seaLevel;

    /// <summary>Fog on a clear day; mist and rain pull it in from here.</summary>
    public float fogStart = 900f;
    public float fogEnd = 2900f;

    /// <summary>The hour of the day in [0, 24). Setting a value outside it carries whole days into <see cref="day"/>.</summary>
    public float timeOfDay
    {
        get => _hour;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value))
                return;
            float days = MathF.Floor(value / 24f);
            day += (int)days;
            _hour = SkyModel.WrapHour(value);
        }
    }

    /// <summary>The look written last.</summary>
    public SkyLook look { get; private set; }

    /// <summary>Runs the clock for <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds) => timeOfDay = _hour + seconds * timeSpeed / 60f;

    /// <summary>Works out the look for the current hour and weather and writes it to the scene.</summary>
    public void Apply()
    {
        weather ??= GetComponent<WeatherSystem>();
        var state = weather != null && !weather.IsDestroyed ? weather.current : WeatherSystem.Profile(WeatherSystem.Clear);
        var l = SkyModel.Evaluate(_hour, day, state, fogStart, fogEnd);
        look = l;
        var s = gameObject.Engine.Render.Settings;
        s.ambientLight = l.Ambient;
        s.fog = true;
        s.fogColor = l.FogColor;
        s.fogStartDistance = l.FogStart;
        s.fogEndDistance = l.FogEnd;
        s.sky = true;
        s.skyZenithColor = l.Zenith;
        s.skyHorizonColor = l.Horizon;
        s.sunDirection = l.SunDirection;
        s.sunColor = l.SunColor;
        s.moonDirection = l.MoonDirection;
        s.moonPhase = l.MoonPhase;
        s.starVisibility = l.StarVisibility;
        s.cloudCover = l.CloudCover;
        s.rainAmount = l.Rain;
        s.sea = drawSea;
        s.seaLevel = seaLevel;
        s.seaColor = l.SeaColor;
        s.timeOfDay = _hour;
        s.skyTime = (float)gameObject.Engine.Time.Time;
        if (sun != null && !sun.IsDestroyed)
        {
            var dir = l.LightDirection;
            sun.transform.rotation = Euler.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            sun.color = l.LightColor;
            sun.intensity = l.LightIntensity;
        }
    }

    protected internal override void OnCreate()
    {
        if (sun is null)
        {
            sun = GetComponentInChildren<Light>(includeInactive: true);
            if (sun is null)
            {
                var o = new GameObject("Sun");
                o.transform.SetParent(transform);
                sun = o.AddComponent<Light>();
            }
        }
    }

    protected internal override void OnFirstFrame() => StartLate();

    protected internal override void OnShown() => StartLate();

    protected internal override void OnFrame() => Advance(Time.deltaTime);

    private void StartLate()
    {
        if (_late is { IsDone: false })
            return;
        _late = StartRoutine(Late());
    }

    /// <summary>Yielding null resumes after every component's frame step and before the scene is drawn.</summary>
    private IEnumerator Late()
    {
        while (true)
        {
            if (enabled)
                Apply();
            yield return null;
        }
    }
}
