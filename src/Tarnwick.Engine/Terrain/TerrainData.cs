using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnwick.Engine.Terrain;

/// <summary>
/// Everything one heightfield terrain holds, without drawing it: heights (rows z, columns x, 0..1 of
/// <see cref="Size"/>.Y), the paint layers and their weights (alphamaps), and the grass densities of
/// its detail layers. Normalised positions run 0..1 across the terrain from its corner, x then z.
/// The queries (heights, slopes, normals, once set: weights and densities) are safe from many
/// threads at once; changing is not.
/// </summary>
public sealed class TerrainData
{
    private float[,] _heights = new float[33, 33];
    private Vector3 _size = new(100, 20, 100);
    private TerrainLayer[] _layers = [];
    private int _alphamapResolution = 16;
    private float[,,]? _alphamaps;
    private int _detailResolution = 64;
    private int _detailResolutionPerPatch = 16;
    private DetailPrototype[] _detailPrototypes = [];
    // A layer is made when first read or written: an island has a grass kind whose layer stays empty,
    // and nine of them would hold 9 MB of zeros.
    private int[,]?[] _detailLayers = [];

    /// <summary>Samples along each side. Setting a new value starts from a flat heightmap.</summary>
    public int HeightmapResolution
    {
        get => _heights.GetLength(0);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value != _heights.GetLength(0))
                _heights = new float[value, value];
        }
    }

    /// <summary>Width (x), full height (y) and length (z) in world units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X <= 0 || value.Z <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), "a terrain needs a positive width and length");
            _size = value;
        }
    }

    /// <summary>The live heights [z, x] in 0..1; share it for drawing, change it only through <see cref="SetHeights"/>.</summary>
    public float[,] Heights => _heights;

    /// <summary>World units between two neighbouring samples along x and z.</summary>
    public Vector2 Spacing => new(_size.X / (HeightmapResolution - 1), _size.Z / (HeightmapResolution - 1));

    /// <summary>
    /// Takes <paramref name="heights"/> [z, x] as the terrain's own, without a copy (an island's nine
    /// heightmaps are 38 MB): the caller gives up changing it. Its side becomes the resolution.
    /// </summary>
    public void AdoptHeights(float[,] heights)
    {
        if (heights.GetLength(0) != heights.GetLength(1) || heights.GetLength(0) < 2)
            throw new ArgumentException($"a heightmap must be square, not {heights.GetLength(0)} × {heights.GetLength(1)}", nameof(heights));
        _heights = heights;
    }

    /// <summary>Copies <paramref name="heights"/> [z, x] in with its first sample at column <paramref name="xBase"/>, row <paramref name="yBase"/>.</summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        int rows = heights.GetLength(0), cols = heights.GetLength(1), n = HeightmapResolution;
        CheckBlock(xBase, yBase, cols, rows, n, n, "heightmap");
        if (xBase == 0 && cols == n)
        {
            Buffer.BlockCopy(heights, 0, _heights, yBase * n * sizeof(float), rows * n * sizeof(float));
            return;
        }
        for (int z = 0; z < rows; z++)
            Buffer.BlockCopy(heights, z * cols * sizeof(float), _heights, ((yBase + z) * n + xBase) * sizeof(float), cols * sizeof(float));
    }

    /// <summary>World height of sample (x, z) above the terrain's base.</summary>
    public float GetHeight(int x, int z) => _heights[z, x] * _size.Y;

    /// <summary>World height at a normalised position, bilinear between the four samples around it.</summary>
    public float GetInterpolatedHeight(float nx, float nz)
    {
        var h = _heights;
        Cell(nx, nz, h.GetLength(0), out int x0, out int z0, out float tx, out float tz);
        float a = h[z0, x0] + (h[z0, x0 + 1] - h[z0, x0]) * tx;
        float b = h[z0 + 1, x0] + (h[z0 + 1, x0 + 1] - h[z0 + 1, x0]) * tx;
        return (a + (b - a) * tz) * _size.Y;
    }

    /// <summary>
    /// Slope of the surface in degrees (0 flat, towards 90 a cliff) at a normalised position: the
    /// height gradients of the four samples around it (central differences, one-sided on the border)
    /// blended bilinearly, so the slope changes smoothly across sample cells.
    /// </summary>
    public float GetSteepness(float nx, float nz)
    {
        var g = InterpolatedGradient(nx, nz);
        return MathF.Atan(g.Length()) * (180f / MathF.PI);
    }

    /// <summary>The unit surface normal at a normalised position, from the same blended gradient as <see cref="GetSteepness"/>.</summary>
    public Vector3 GetInterpolatedNormal(float nx, float nz)
    {
        var g = InterpolatedGradient(nx, nz);
        return Vector3.Normalize(new Vector3(-g.X, 1f, -g.Y));
    }

    /// <summary>(dh/dx, dh/dz) in world units per world unit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2 InterpolatedGradient(float nx, float nz)
    {
        var h = _heights;
        int n = h.GetLength(0);
        Cell(nx, nz, n, out int x0, out int z0, out float tx, out float tz);
        Vector2 g00, g10, g01, g11;
        if (x0 >= 1 && z0 >= 1 && x0 + 2 < n && z0 + 2 < n)
        {
            // Inside: the twelve samples around the cell, read without bounds checks. Same sums as
            // SampleGradient, so a sample's slope does not depend on which path read it.
            ref float row = ref Unsafe.Add(ref Unsafe.As<byte, float>(ref MemoryMarshal.GetArrayDataReference(h)), z0 * n + x0);
            float a = Unsafe.Add(ref row, -n), b = Unsafe.Add(ref row, 1 - n);
            float c = Unsafe.Add(ref row, -1), d = row, e = Unsafe.Add(ref row, 1), f = Unsafe.Add(ref row, 2);
            float g = Unsafe.Add(ref row, n - 1), k = Unsafe.Add(ref row, n), l = Unsafe.Add(ref row, n + 1), m = Unsafe.Add(ref row, n + 2);
            float o = Unsafe.Add(ref row, 2 * n), q = Unsafe.Add(ref row, 2 * n + 1);
            g00 = new Vector2((e - c) / 2, (k - a) / 2);
            g10 = new Vector2((f - d) / 2, (l - b) / 2);
            g01 = new Vector2((l - g) / 2, (o - d) / 2);
            g11 = new Vector2((m - k) / 2, (q - e) / 2);
        }
        else
        {
            g00 = SampleGradient(h, n, x0, z0);
            g10 = SampleGradient(h, n, x0 + 1, z0);
            g01 = SampleGradient(h, n, x0, z0 + 1);
            g11 = SampleGradient(h, n, x0 + 1, z0 + 1);
        }
        var top = g00 + (g10 - g00) * tx;
        var bottom = g01 + (g11 - g01) * tx;
        var unit = top + (bottom - top) * tz;
        // Height differences per sample step, scaled to world units once here.
        float sx = _size.Y * (n - 1) / _size.X, sz = _size.Y * (n - 1) / _size.Z;
        return new Vector2(unit.X * sx, unit.Y * sz);
    }

    private static Vector2 SampleGradient(float[,] h, int n, int x, int z)
    {
        int xl = x > 0 ? x - 1 : 0, xr = x < n - 1 ? x + 1 : n - 1;
        int zl = z > 0 ? z - 1 : 0, zr = z < n - 1 ? z + 1 : n - 1;
        return new Vector2((h[z, xr] - h[z, xl]) / (xr - xl), (h[zr, x] - h[zl, x]) / (zr - zl));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Cell(float nx, float nz, int n, out int x0, out int z0, out float tx, out float tz)
    {
        float fx = Math.Clamp(nx, 0f, 1f) * (n - 1), fz = Math.Clamp(nz, 0f, 1f) * (n - 1);
        x0 = Math.Min((int)fx, n - 2);
        z0 = Math.Min((int)fz, n - 2);
        tx = fx - x0;
        tz = fz - z0;
    }

    // ---- paint layers ----

    /// <summary>The paint layers, in weight order. Changing their number starts the weights again (all on layer 0).</summary>
    public TerrainLayer[] Layers
    {
        get => _layers;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _layers.Length)
                _alphamaps = null;
            _layers = value;
        }
    }

    /// <summary>Weight samples along each side. Setting a new value starts the weights again.</summary>
    public int AlphamapResolution
    {
        get => _alphamapResolution;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value != _alphamapResolution)
                _alphamaps = null;
            _alphamapResolution = value;
        }
    }

    /// <summary>Weights per sample: one per layer, at least one.</summary>
    public int AlphamapLayers => Math.Max(1, _layers.Length);

    /// <summary>The live weights [z, x, layer]; change them only through <see cref="SetAlphamaps"/>.</summary>
    public float[,,] GetAlphamaps() => _alphamaps ??= FreshAlphamaps();

    /// <summary>
    /// Lets the weights go once they have been baked into pictures (an island's nine are 47 MB and
    /// nothing reads them after the bake); reading them afterwards starts from fresh weights.
    /// </summary>
    public void ReleaseAlphamaps() => _alphamaps = null;

    /// <summary>Copies weights [z, x, layer] in with their first sample at column <paramref name="x"/>, row <paramref name="y"/>.</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        var target = GetAlphamaps();
        int rows = map.GetLength(0), cols = map.GetLength(1), layers = map.GetLength(2), a = _alphamapResolution;
        if (layers != AlphamapLayers)
            throw new ArgumentException($"the weights have {layers} layers, the terrain {AlphamapLayers}", nameof(map));
        CheckBlock(x, y, cols, rows, a, a, "alphamap");
        int row = cols * layers * sizeof(float);
        for (int z = 0; z < rows; z++)
            Buffer.BlockCopy(map, z * row, target, ((y + z) * a + x) * layers * sizeof(float), row);
    }

    private float[,,] FreshAlphamaps()
    {
        int a = _alphamapResolution;
        var map = new float[a, a, AlphamapLayers];
        for (int z = 0; z < a; z++)
            for (int x = 0; x < a; x++)
                map[z, x, 0] = 1f;
        return map;
    }

    // ---- grass ----

    /// <summary>Density cells along each side of every detail layer.</summary>
    public int DetailResolution => _detailResolution;

    /// <summary>Density cells along a side of one drawing patch.</summary>
    public int DetailResolutionPerPatch => _detailResolutionPerPatch;

    /// <summary>Sets both detail resolutions; every detail layer starts empty again.</summary>
    public void SetDetailResolution(int detailResolution, int resolutionPerPatch)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(detailResolution, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolutionPerPatch, 1);
        _detailResolution = detailResolution;
        _detailResolutionPerPatch = resolutionPerPatch;
        _detailLayers = NewDetailLayers(_detailPrototypes.Length);
    }

    /// <summary>The grass kinds; detail layer k holds the densities of prototype k. Setting them empties every layer.</summary>
    public DetailPrototype[] DetailPrototypes
    {
        get => _detailPrototypes;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _detailPrototypes = value;
            _detailLayers = NewDetailLayers(value.Length);
        }
    }

    /// <summary>The live densities [z, x] of a detail layer; change them only through <see cref="SetDetailLayer"/>.</summary>
    public int[,] GetDetailLayer(int layer)
    {
        ref var slot = ref _detailLayers[CheckLayer(layer)];
        // Readers on several threads may make it at once: all of them get the one that was kept.
        return slot ?? Interlocked.CompareExchange(ref slot, new int[_detailResolution, _detailResolution], null) ?? slot;
    }

    /// <summary>Copies densities [z, x] into <paramref name="layer"/> with their first cell at column <paramref name="xBase"/>, row <paramref name="yBase"/>.</summary>
    public void SetDetailLayer(int xBase, int yBase, int layer, int[,] details)
    {
        var target = GetDetailLayer(layer);
        int rows = details.GetLength(0), cols = details.GetLength(1), d = _detailResolution;
        CheckBlock(xBase, yBase, cols, rows, d, d, "detail layer");
        for (int z = 0; z < rows; z++)
            Buffer.BlockCopy(details, z * cols * sizeof(int), target, ((yBase + z) * d + xBase) * sizeof(int), cols * sizeof(int));
    }

    /// <summary>
    /// Takes <paramref name="densities"/> [z, x] as the live grid of <paramref name="layer"/>, without a
    /// copy (an island's nine are 9 MB): the caller gives up changing it other than through this terrain.
    /// </summary>
    public void AdoptDetailLayer(int layer, int[,] densities)
    {
        CheckLayer(layer);
        if (densities.GetLength(0) != _detailResolution || densities.GetLength(1) != _detailResolution)
            throw new ArgumentException($"a detail layer is {_detailResolution} × {_detailResolution}, not {densities.GetLength(0)} × {densities.GetLength(1)}", nameof(densities));
        _detailLayers[layer] = densities;
    }

    private static int[,]?[] NewDetailLayers(int count) => new int[,]?[count];

    private int CheckLayer(int layer)
    {
        if ((uint)layer >= (uint)_detailLayers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), $"detail layer {layer} of {_detailLayers.Length}; set the prototypes first");
        return layer;
    }

    private static void CheckBlock(int x, int y, int width, int height, int maxX, int maxY, string what)
    {
        if (x < 0 || y < 0 || x + width > maxX || y + height > maxY)
            throw new ArgumentOutOfRangeException(nameof(x), $"a {width} x {height} block at ({x}, {y}) does not fit the {maxX} x {maxY} {what}");
    }
}
