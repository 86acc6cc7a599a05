namespace Tarnwick.Engine;

/// <summary>
/// Frame and fixed-step time of the running engine. Everything is derived from one <see cref="IClock"/>,
/// so a test that steps a <see cref="ManualClock"/> steps every clock the game reads.
/// </summary>
public sealed class EngineTime
{
    /// <summary>The constant physics step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this is clamped: a stall drops its backlog instead of spiralling.</summary>
    public const float MaxFrameTime = 0.25f;

    public EngineTime(IClock clock) => Clock = clock;

    public IClock Clock { get; }

    /// <summary>Scaled seconds of the current frame (of the current fixed step while fixed steps run).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; internal set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Real seconds since start, read straight from the clock.</summary>
    public double RealtimeSinceStartup => Clock.Seconds;
    public DateTime Now => Clock.Now;
}

/// <summary>Shortcut to the running engine's time, for components.</summary>
public static class Time
{
    private static EngineTime Current => GameEngine.Current.Time;

    public static float deltaTime => Current.DeltaTime;
    public static float unscaledDeltaTime => Current.UnscaledDeltaTime;
    public static float fixedDeltaTime => EngineTime.FixedStep;
    public static float time => (float)Current.Time;
    public static float unscaledTime => (float)Current.UnscaledTime;
    public static long frameCount => Current.FrameCount;
    public static float realtimeSinceStartup => (float)Current.RealtimeSinceStartup;
    public static DateTime Now => Current.Now;

    public static float timeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }

    public static int targetFrameRate
    {
        get => Current.TargetFrameRate;
        set => Current.TargetFrameRate = value;
    }
}
