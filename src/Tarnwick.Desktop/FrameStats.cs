namespace Tarnwick.Desktop;

/// <summary>
/// Frame times of a run, summarised as the median frame rate and the 99th-percentile frame time, with
/// the managed bytes the main thread allocated per frame and how long the last scene took from the
/// start of its loading to the end of its first frame.
/// </summary>
internal sealed class FrameStats
{
    // Frames right after a scene starts fill caches and queues once; the steady state comes after.
    public const int SettleFrames = 60;

    private readonly List<float> _seconds = [];
    private long _allocated;
    private int _allocationFrames;
    private int _framesInScene;

    public void Add(float seconds) => _seconds.Add(seconds);

    public int Count => _seconds.Count;

    /// <summary>Seconds from the start of the last scene's loading to the end of its first frame.</summary>
    public double? FirstFrameSeconds { get; set; }

    public void SceneStarted() => _framesInScene = 0;

    /// <summary>Counts one frame's managed allocation on the main thread, once the scene has settled.</summary>
    public void AddAllocation(long bytes)
    {
        if (++_framesInScene <= SettleFrames)
            return;
        _allocated += bytes;
        _allocationFrames++;
    }

    public string Summary()
    {
        if (_seconds.Count == 0)
            return "frames: 0";
        var sorted = _seconds.OrderBy(s => s).ToArray();
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        string line = $"frames: {sorted.Length}  median fps: {1.0 / median:F1}  p99 frame: {p99 * 1000:F1} ms";
        if (_allocationFrames > 0)
            line += $"  managed: {_allocated / (double)_allocationFrames:F0} B/frame";
        if (FirstFrameSeconds is { } first)
            line += $"  first frame: {first:F2} s after the scene started";
        return line;
    }
}
