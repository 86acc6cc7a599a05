using System.Diagnostics;

namespace Tarnwick.Engine;

/// <summary>The one source of time the engine reads: seconds since start and the wall clock.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock started.</summary>
    double Seconds { get; }

    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to; tests and the headless host use it.</summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime _start;

    public ManualClock(DateTime? start = null) => _start = start ?? new DateTime(2026, 1, 1, 12, 0, 0);

    public double Seconds { get; private set; }
    public DateTime Now => _start.AddSeconds(Seconds);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
