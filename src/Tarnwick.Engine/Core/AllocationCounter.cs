namespace Tarnwick.Engine;

/// <summary>
/// Managed bytes the engine's thread allocated, per component type and per engine phase (physics,
/// routines, the host's drawing), while it hangs on <see cref="GameEngine.Allocations"/>. Steady play
/// should allocate nothing; this says who does when it does not.
/// </summary>
public sealed class AllocationCounter
{
    private readonly Dictionary<object, long> _bytes = [];

    /// <summary>Frames counted since the last <see cref="Clear"/>.</summary>
    public int Frames { get; internal set; }

    /// <summary>Bytes by what allocated them: a component's type name, or an engine phase's name.</summary>
    public IReadOnlyDictionary<string, long> ByName()
    {
        var named = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (key, bytes) in _bytes)
        {
            string name = key as string ?? ((Type)key).Name;
            named[name] = named.GetValueOrDefault(name) + bytes;
        }
        return named;
    }

    /// <summary>Bytes counted for the component type <typeparamref name="T"/>.</summary>
    public long Of<T>() where T : Component => _bytes.GetValueOrDefault(typeof(T));

    public long Total => _bytes.Values.Sum();

    /// <summary>The biggest allocators per frame, for a line of a report ("GrassRenderer 812 B, …").</summary>
    public string Summary(int top = 5)
    {
        if (Frames == 0)
            return "allocations: none counted";
        var parts = ByName().Where(p => p.Value > 0).OrderByDescending(p => p.Value).Take(top)
            .Select(p => $"{p.Key} {p.Value / (double)Frames:F0} B");
        string line = string.Join(", ", parts);
        return "allocations a frame: " + (line.Length == 0 ? "none" : line);
    }

    public void Clear()
    {
        _bytes.Clear();
        Frames = 0;
    }

    internal static long Now() => GC.GetAllocatedBytesForCurrentThread();

    // Without a counter the frame loop asks the runtime nothing: the marks would only be thrown away.
    internal static long Mark(AllocationCounter? counter) => counter is null ? 0 : Now();

    /// <summary>Counts what the thread allocates until the returned scope ends, under <paramref name="phase"/>; nothing without a counter.</summary>
    internal static Phase Count(AllocationCounter? counter, string phase) => new(counter, phase);

    /// <summary>A span of the frame whose allocations go to one phase's name. A struct, so counting allocates nothing itself.</summary>
    internal readonly struct Phase : IDisposable
    {
        private readonly AllocationCounter? _counter;
        private readonly string _name;
        private readonly long _since;

        internal Phase(AllocationCounter? counter, string name)
        {
            _counter = counter;
            _name = name;
            _since = Mark(counter);
        }

        public void Dispose() => _counter?.Add(_name, _since);
    }

    // The key is a Type or a constant string, so noting allocates only the first time a key shows up.
    internal void Add(object key, long since)
    {
        long bytes = Now() - since;
        if (bytes > 0)
            _bytes[key] = _bytes.GetValueOrDefault(key) + bytes;
    }
}
