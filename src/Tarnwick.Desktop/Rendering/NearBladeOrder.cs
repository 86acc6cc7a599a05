using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Terrain;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The near cells' blades nearest first, as one index list rebuilt and uploaded every frame. The near
/// tufts are alpha-tested, so the rasteriser cannot write depth before it shades them, but it still
/// tests it first: a tuft drawn behind one already drawn skips the pixels it hides. In a cell's own
/// order (shuffled, so that a prefix thins evenly) half of the tufts come behind the ones they are
/// hidden by; nearest first, none do, and the closest tufts hide a good share of the meadow.
/// </summary>
/// <remarks>
/// A counting sort on the feet's distance in steps of <see cref="Step"/> units: exact enough for tufts
/// a fraction of a unit wide, and linear in the blades. The arrays grow to the largest frame and stay.
/// </remarks>
internal sealed unsafe class NearBladeOrder : IDisposable
{
    /// <summary>The distance one bucket of the sort spans, in world units.</summary>
    public const float Step = 0.25f;

    private const int Buckets = 1024; // 256 units: beyond that everything shares the last

    private readonly int[] _start = new int[Buckets + 1];
    // Sized for a full budget of near blades, so a walk never grows them.
    private ushort[] _bucket = new ushort[GrassField.MaxBladesPerCell];
    private ushort[] _indices = new ushort[GrassDrawer.BladeBudget * GrassField.IndicesPerBlade];
    private int _used;
    private uint _buffer;
    private int _capacity; // indices the buffer holds

    /// <summary>The index list on the GPU, valid after <see cref="Upload"/>.</summary>
    public uint Buffer => _buffer;

    /// <summary>Starts a frame's list.</summary>
    public void Clear() => _used = 0;

    /// <summary>
    /// Adds the first <paramref name="blades"/> blades of a cell (their feet every
    /// <see cref="GrassField.VerticesPerBlade"/> vertices of <paramref name="vertices"/>), nearest to
    /// <paramref name="eye"/> first; returns where in the list they start, in indices.
    /// </summary>
    public int Add(ReadOnlySpan<Vector3> vertices, int blades, Vector3 eye)
    {
        int first = _used;
        if (_bucket.Length < blades)
            _bucket = new ushort[blades];
        if (_indices.Length < first + blades * GrassField.IndicesPerBlade)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, first + blades * GrassField.IndicesPerBlade));
        var start = _start.AsSpan();
        start.Clear();
        for (int b = 0; b < blades; b++)
        {
            float d = Vector3.Distance(vertices[b * GrassField.VerticesPerBlade], eye);
            int k = Math.Min(Buckets - 1, (int)(d * (1f / Step)));
            _bucket[b] = (ushort)k;
            start[k + 1]++;
        }
        for (int k = 0; k < Buckets; k++)
            start[k + 1] += start[k];
        // The same two triangles the shared list gives a blade, in the same winding.
        for (int b = 0; b < blades; b++)
        {
            int i = first + start[_bucket[b]]++ * GrassField.IndicesPerBlade;
            int v = b * GrassField.VerticesPerBlade;
            (_indices[i], _indices[i + 1], _indices[i + 2]) = ((ushort)v, (ushort)(v + 3), (ushort)(v + 2));
            (_indices[i + 3], _indices[i + 4], _indices[i + 5]) = ((ushort)v, (ushort)(v + 2), (ushort)(v + 1));
        }
        _used = first + blades * GrassField.IndicesPerBlade;
        return first;
    }

    /// <summary>The list so far, for tests.</summary>
    internal ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _used);

    /// <summary>Sends the frame's list to its buffer (a larger buffer when it has outgrown the old one).</summary>
    public void Upload()
    {
        if (_used == 0)
            return;
        // Not while a vertex array is bound: the list would become part of it.
        Rlgl.DisableVertexArray();
        if (_capacity < _used)
        {
            if (_buffer != 0)
                Rlgl.UnloadVertexBuffer(_buffer);
            _capacity = _indices.Length;
            fixed (ushort* p = _indices)
                _buffer = Rlgl.LoadVertexBufferElement(p, _capacity * sizeof(ushort), true);
            return;
        }
        fixed (ushort* p = _indices)
            Rlgl.UpdateVertexBufferElements(_buffer, p, _used * sizeof(ushort), 0);
    }

    public void Dispose()
    {
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _capacity = 0;
    }
}
