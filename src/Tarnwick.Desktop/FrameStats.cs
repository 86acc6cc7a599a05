namespace Tarnwick.Desktop;

/// <summary>Frame times of a run, summarised as the median frame rate and the 99th-percentile frame time.</summary>
internal sealed class FrameStats
{
    private readonly List<float> _seconds = [];

    public void Add(float seconds) => _seconds.Add(seconds);

    public int Count => _seconds.Count;

    public string Summary()
    {
        if (_seconds.Count == 0)
            return "frames: 0";
        var sorted = _seconds.OrderBy(s => s).ToArray();
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return $"frames: {sorted.Length}  median fps: {1.0 / median:F1}  p99 frame: {p99 * 1000:F1} ms";
    }
}
