using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarnwick.Engine.Noise;

namespace TarnwickServer.Terrain.Gen;

/// <summary>
/// The island's heights during generation, as one row-major [z, x] grid of XZMax x XZMax cells.
/// Every chunk cell appears exactly once: a shared chunk edge is two neighbouring cells (x = kR - 1
/// and x = kR), just as in the chunks themselves. Every write here follows the whole-island seam rule
/// (a write on a chunk's first column or row repeats on the previous chunk's last one), so the grid
/// always holds what the same writes through <see cref="TerrainScene"/>'s indexer would have left.
/// </summary>
internal sealed class IslandHeightGrid
{
    internal readonly record struct Stamp(int X, int Z, NoiseMap2D Map);

    // Stamps are applied band by band on worker threads; a band this tall stays in a core's cache
    // while all stamps pass over it.
    private const int BandRows = 16;

    private readonly int _r;
    private readonly int _w;
    private readonly float[] _cells;
    private readonly bool[] _seamX;

    public IslandHeightGrid(int resolution, int genSize)
    {
        _r = resolution;
        _w = resolution * genSize;
        _cells = GC.AllocateUninitializedArray<float>(checked(_w * _w));
        _seamX = new bool[_w];
        for (int k = 1; k < genSize; k++)
            _seamX[k * resolution] = true;
    }

    public int Size => _w;

    /// <summary>Raw cell access, no seam rule: for tests that set up a grid.</summary>
    public float this[int x, int z]
    {
        get => _cells[z * _w + x];
        set => _cells[z * _w + x] = value;
    }

    private Span<float> Row(int z) => _cells.AsSpan(z * _w, _w);

    private bool IsSeam(int i) => i != 0 && i % _r == 0;

    /// <summary>Sample (x, z) = Perlin(0.1 z, 0.1 x) * 0.002, as written in x-major order through the seam rule.</summary>
    public void FillBase(Action<float> progress)
    {
        int w = _w;
        var scale = new Vector<float>(0.002f);
        for (int z = 0; z < w; z++)
        {
            var row = Row(z);
            Perlin.Fill(0.1f * z, 0.1f, row);
            var vrow = MemoryMarshal.Cast<float, Vector<float>>(row);
            for (int i = 0; i < vrow.Length; i++)
                vrow[i] *= scale;
            for (int x = vrow.Length * Vector<float>.Count; x < w; x++)
                row[x] *= 0.002f;
            if ((z & 127) == 0)
                progress((float)z / w);
        }

        // Written x outer, z inner, the last write to reach a last-column or last-row cell is the one
        // from the next chunk's first column or row (or corner): copy those over.
        for (int z = 0; z < w; z++)
        {
            var row = Row(z);
            for (int x = _r; x < w; x += _r)
                row[x - 1] = row[x];
        }
        for (int z = _r; z < w; z += _r)
            Row(z).CopyTo(Row(z - 1));
        progress(1f);
    }

    /// <summary>
    /// Adds every stamp, the result being exactly that of applying them one after another through the
    /// indexer. The grid is cut into row bands, one task each; a task runs every stamp over its band
    /// in stamp order, so each cell sees the same additions in the same order. A band never starts on
    /// a chunk's first row, so a first-row write and its copy on the row before stay in one band.
    /// </summary>
    public void ApplyStamps(Stamp[] stamps, Action<float> progress)
    {
        if (stamps.Length == 0)
        {
            progress(1f);
            return;
        }
        var starts = new List<int>();
        for (int z = 0; z < _w; z += BandRows)
            starts.Add(IsSeam(z) ? z + 1 : z);
        starts.Add(_w);
        int bands = starts.Count - 1;
        int done = 0;
        Parallel.For(0, bands, b =>
        {
            int z0 = starts[b], z1 = starts[b + 1];
            foreach (var s in stamps)
                ApplyStampRows(s, z0, z1);
            progress((float)Interlocked.Increment(ref done) / bands);
        });
    }

    private void ApplyStampRows(Stamp stamp, int z0, int z1)
    {
        var map = stamp.Map.Map;
        int n = stamp.Map.MapSize;
        int xlo = Math.Max(stamp.X, 0), xhi = Math.Min(stamp.X + n, _w);
        int zlo = Math.Max(stamp.Z, z0), zhi = Math.Min(stamp.Z + n, z1);
        if (xlo >= xhi || zlo >= zhi)
            return;

        // The indexer walks a stamp column by column; walking it row by row gives the same cells: each
        // cell is read before any seam copy lands on it, and a shared cell ends with the value of its
        // last writer, which is the stamp's farthest touched copy in either order.
        ref float mapData = ref Unsafe.As<byte, float>(ref MemoryMarshal.GetArrayDataReference(map));
        int firstSeam = (Math.Max(xlo, 1) + _r - 1) / _r * _r;
        int copyFrom = IsSeam(xlo) ? xlo - 1 : xlo;
        for (int z = zlo; z < zhi; z++)
        {
            var src = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref mapData, (z - stamp.Z) * n + (xlo - stamp.X)), xhi - xlo);
            var row = Row(z);
            AddScaled(row[xlo..xhi], src, 0.05f);
            for (int x = firstSeam; x < xhi; x += _r)
                row[x - 1] = row[x];
            if (IsSeam(z))
                row[copyFrom..xhi].CopyTo(Row(z - 1)[copyFrom..xhi]);
        }
    }

    // dst[i] = dst[i] + scale * src[i]: a multiply then an add, never fused, like the scalar statement.
    private static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float scale)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vs = new Vector<float>(scale);
            var vd = MemoryMarshal.Cast<float, Vector<float>>(dst);
            var vsrc = MemoryMarshal.Cast<float, Vector<float>>(src);
            for (int k = 0; k < vd.Length; k++)
                vd[k] = vd[k] + vs * vsrc[k];
            i = vd.Length * Vector<float>.Count;
        }
        for (; i < dst.Length; i++)
            dst[i] = dst[i] + scale * src[i];
    }

    /// <summary>
    /// The single in-place smoothing sweep, z outer and x inner: each sample becomes the mean of itself
    /// and its clamped, de-duplicated neighbours, reading the already smoothed values of samples before
    /// it. Each sample's sum depends on the one just written to its left, so one row alone is a chain of
    /// dependent adds and a division; rows are run in an interleaved wavefront instead (row k + 1 two
    /// columns behind row k), which gives the CPU independent chains while every sample still reads
    /// exactly the values the plain scan order would give it.
    /// </summary>
    public unsafe void Smooth(Action<float> progress)
    {
        const int Wave = 6;
        int w = _w;
        fixed (float* g = _cells)
        fixed (bool* seamX = _seamX)
        {
            for (int x = 0; x < w; x++)
                SmoothBorder(g, x, 0);
            for (int z0 = 1; z0 < w - 1; z0 += Wave)
            {
                int rows = Math.Min(Wave, w - 1 - z0);
                int lag = 2 * (rows - 1);
                for (int t = 0; t < w + lag; t++)
                {
                    for (int k = 0; k < rows; k++)
                    {
                        int x = t - 2 * k;
                        if (x <= 0 || x >= w - 1)
                        {
                            if (x == 0 || x == w - 1)
                                SmoothBorder(g, x, z0 + k);
                            continue;
                        }
                        int z = z0 + k;
                        float* c = g + (nint)z * w + x;
                        float* u = c - w;
                        float* d = c + w;
                        float v = (c[0] + u[-1] + u[0] + u[1] + c[-1] + c[1] + d[-1] + d[0] + d[1]) / 9f;
                        c[0] = v;
                        if (seamX[x])
                            c[-1] = v;
                        if (z % _r == 0)
                        {
                            u[0] = v;
                            if (seamX[x])
                                u[-1] = v;
                        }
                    }
                }
                if ((z0 / Wave & 15) == 0)
                    progress((float)z0 / w);
            }
            if (w > 1)
                for (int x = 0; x < w; x++)
                    SmoothBorder(g, x, w - 1);
        }
        progress(1f);
    }

    // Border samples: clamping folds offsets onto the sample itself or a neighbour; duplicates are
    // dropped, so the sample's own value counts twice and the divisor is 7 on an edge, 5 at a corner.
    private unsafe void SmoothBorder(float* g, int x, int z)
    {
        int w = _w;
        Span<int> list = stackalloc int[8];
        int count = 0;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0)
                    continue;
                int p = Math.Clamp(z + dz, 0, w - 1) * w + Math.Clamp(x + dx, 0, w - 1);
                if (!list[..count].Contains(p))
                    list[count++] = p;
            }
        float s = g[z * w + x];
        for (int i = 0; i < count; i++)
            s += g[list[i]];
        Write(g, x, z, s / (count + 1));
    }

    private unsafe void Write(float* g, int x, int z, float v)
    {
        int w = _w;
        g[z * w + x] = v;
        bool sx = IsSeam(x), sz = IsSeam(z);
        if (sx)
            g[z * w + x - 1] = v;
        if (sz)
            g[(z - 1) * w + x] = v;
        if (sx && sz)
            g[(z - 1) * w + x - 1] = v;
    }

    /// <summary>Copies the grid into the chunks' heightmaps ([local z, local x]); each cell has one home.</summary>
    public void ScatterTo(Chunk[,] chunks)
    {
        int r = _r, g = chunks.GetLength(0);
        Parallel.For(0, g * g, k =>
        {
            int cx = k / g, cz = k % g;
            var map = chunks[cx, cz].Heights.HeightMap;
            var dst = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, float>(ref MemoryMarshal.GetArrayDataReference(map)), r * r);
            for (int lz = 0; lz < r; lz++)
                _cells.AsSpan((cz * r + lz) * _w + cx * r, r).CopyTo(dst.Slice(lz * r, r));
        });
    }
}
