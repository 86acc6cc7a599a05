using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Where the main thread's frame goes while drawing (for <c>--stats</c>): submitting the terrain, the
/// meshes and the rest of the scene, the interface, and waiting in the swap for the rasteriser; plus the
/// thread's own processor time, which the machine's other load does not inflate.
/// </summary>
internal sealed partial class DrawTimings
{
    public enum Phase
    {
        Terrain,
        Meshes,
        Grass,
        SceneRest,
        Interface,
        Swap,

        /// <summary>Uploading terrain detail that arrived from the builders (part of the terrain phase).</summary>
        TerrainUploads,

        /// <summary>Scaling the 3D picture up to a large window (waits for the rasteriser to finish the 3D first).</summary>
        Upscale,
    }

    private readonly long[] _ticks = new long[8];
    private long _threadCpuStart = -1, _threadCpu;
    private long _terrainTriangles, _draws, _blades;
    private int _frames;

    private long _slowestScene;

    public long Mark() => Stopwatch.GetTimestamp();

    /// <summary>Keeps the longest scene draw of the run (a scene's first builds its terrain and uploads its pictures).</summary>
    public void NoteSceneDraw(long mark) => _slowestScene = Math.Max(_slowestScene, Stopwatch.GetTimestamp() - mark);

    /// <summary>Starts counting afresh (once a scene has settled).</summary>
    public void Reset()
    {
        Array.Clear(_ticks);
        _threadCpuStart = -1;
        _threadCpu = 0;
        _terrainTriangles = 0;
        _draws = 0;
        _blades = 0;
        _frames = 0;
    }

    /// <summary>Adds the time since <paramref name="mark"/> to a phase and returns a new mark.</summary>
    public long Add(Phase phase, long mark)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - mark;
        return now;
    }

    public void EndFrame(int terrainTriangles, int draws, int grassBlades)
    {
        long cpu = ThreadCpuNanoseconds();
        if (_threadCpuStart < 0)
            _threadCpuStart = cpu;
        _threadCpu = cpu - _threadCpuStart;
        _terrainTriangles += terrainTriangles;
        _draws += draws;
        _blades += grassBlades;
        _frames++;
    }

    public string Summary()
    {
        if (_frames < 2)
            return "draw timings: none";
        double Ms(Phase p) => _ticks[(int)p] * 1000.0 / Stopwatch.Frequency / _frames;
        return $"per frame: terrain {Ms(Phase.Terrain):F2} ms, meshes {Ms(Phase.Meshes):F2}, grass {Ms(Phase.Grass):F2}, " +
               $"rest of scene {Ms(Phase.SceneRest):F2}, upscale {Ms(Phase.Upscale):F2}, interface {Ms(Phase.Interface):F2}, swap {Ms(Phase.Swap):F2} " +
               $"(terrain uploads {Ms(Phase.TerrainUploads):F2} of the terrain's); " +
               $"main thread cpu {_threadCpu / 1e6 / (_frames - 1):F2} ms; slowest scene draw {_slowestScene * 1000.0 / Stopwatch.Frequency:F0} ms; {_terrainTriangles / _frames} terrain triangles, {_blades / _frames} grass blades, {_draws / _frames} draws";
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool _noClock;

    private static long ThreadCpuNanoseconds()
    {
        if (_noClock || !OperatingSystem.IsLinux())
            return 0;
        try
        {
            // CLOCK_THREAD_CPUTIME_ID
            return ClockGetTime(3, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noClock = true;
            return 0;
        }
    }
}
