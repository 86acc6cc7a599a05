namespace Tarnwick.Desktop;

/// <summary>
/// Frame times of the last scene of a run, summarised as the median frame rate and the 99th-percentile
/// frame time, with the managed bytes the main thread allocated per frame and how long the scene took
/// from the start of its loading to the end of its first frame.
/// </summary>
/// <remarks>
/// The frames right after a scene starts stream detail in and fill caches once (and a run through the
/// lobby has its own frames before): where the run is long enough, the first <see cref="SettleFrames"/>
/// of the scene are left out, so the figures describe the scene being played.
/// </remarks>
internal sealed class FrameStats
{
    public const int SettleFrames = 60;

    private readonly List<float> _seconds = [];
    private long _allocated;
    private int _allocationFrames;

    /// <summary>Seconds from the start of the last scene's loading to the end of its first frame.</summary>
    public double? FirstFrameSeconds { get; set; }

    /// <summary>Seconds from the program's start (as the system counts it) to the end of the last scene's first frame.</summary>
    public double? FirstFrameSinceStart { get; set; }

    public void SceneStarted()
    {
        _seconds.Clear();
        _allocated = 0;
        _allocationFrames = 0;
    }

    /// <summary>Counts one frame: its length (from the start of the previous frame) and the managed bytes it allocated.</summary>
    public void Add(float seconds, long allocatedBytes)
    {
        _seconds.Add(seconds);
        if (_seconds.Count <= SettleFrames)
            return;
        _allocated += allocatedBytes;
        _allocationFrames++;
    }

    public string Summary()
    {
        // The scene's first frame is measured with the load in it: never count it.
        int skip = _seconds.Count >= 2 * SettleFrames ? SettleFrames : Math.Min(1, _seconds.Count);
        if (_seconds.Count - skip <= 0)
            return "frames: 0";
        var sorted = _seconds.Skip(skip).OrderBy(s => s).ToArray();
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        string line = $"frames: {sorted.Length} (the scene's first {skip} left out)  median fps: {1.0 / median:F1}  p99 frame: {p99 * 1000:F1} ms";
        if (_allocationFrames > 0)
            line += $"  managed: {_allocated / (double)_allocationFrames:F0} B/frame";
        if (FirstFrameSeconds is { } first)
            line += $"  first frame: {first:F2} s after the scene started";
        return line;
    }
}
