using System.Numerics;
using System.Runtime.InteropServices;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Terrain node vertices in native memory, ready for <c>UploadMesh</c>: positions, normals and uvs of
/// <see cref="TerrainNodeMesh.VertexCount"/> vertices in one block. Freed by whoever uploads it.
/// </summary>
internal readonly unsafe struct NodeVertices
{
    private const int Bytes = TerrainNodeMesh.VertexCount * (12 + 12 + 8);

    private readonly byte* _block;

    private NodeVertices(byte* block) => _block = block;

    public Vector3* Positions => (Vector3*)_block;
    public Vector3* Normals => (Vector3*)(_block + TerrainNodeMesh.VertexCount * 12);
    public Vector2* Uvs => (Vector2*)(_block + TerrainNodeMesh.VertexCount * 24);

    public bool IsEmpty => _block == null;

    /// <summary>Builds a node's vertices (any thread: the heights are only read).</summary>
    public static NodeVertices Build(float[,] heights, Vector3 size, in TerrainQuadtree.Node node)
    {
        var v = new NodeVertices((byte*)NativeMemory.Alloc(Bytes));
        TerrainNodeMesh.Build(heights, size, node,
            new Span<Vector3>(v.Positions, TerrainNodeMesh.VertexCount),
            new Span<Vector3>(v.Normals, TerrainNodeMesh.VertexCount),
            new Span<Vector2>(v.Uvs, TerrainNodeMesh.VertexCount));
        return v;
    }

    public void Free() => NativeMemory.Free(_block);
}

/// <summary>
/// Builds terrain nodes on worker threads as the camera comes near them. The main thread queues
/// requests and collects finished vertices at a point of its frame of its choosing, so uploads stay on
/// the GL thread and within its budget. Allocates nothing once its queues have grown.
/// </summary>
internal sealed class TerrainNodeBuilds : IDisposable
{
    public readonly record struct Request(object Owner, float[,] Heights, Vector3 Size, TerrainQuadtree.Node Node);

    public readonly record struct Finished(object Owner, int Node, NodeVertices Vertices);

    private readonly Queue<Request> _requests = new(256);
    private readonly Queue<Finished> _finished = new(256);
    private readonly Thread[] _workers;
    private bool _stopping;

    public TerrainNodeBuilds(int workers)
    {
        _workers = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            // Below normal: the rasteriser's threads and the main thread come first.
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "terrain nodes " + i, Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    public void Add(in Request request)
    {
        lock (_requests)
        {
            _requests.Enqueue(request);
            Monitor.Pulse(_requests);
        }
    }

    public bool TryTake(out Finished finished)
    {
        lock (_finished)
            return _finished.TryDequeue(out finished);
    }

    private void Work()
    {
        while (true)
        {
            Request job;
            lock (_requests)
            {
                while (_requests.Count == 0 && !_stopping)
                    Monitor.Wait(_requests);
                if (_stopping)
                    return;
                job = _requests.Dequeue();
            }
            var vertices = NodeVertices.Build(job.Heights, job.Size, job.Node);
            lock (_finished)
                _finished.Enqueue(new Finished(job.Owner, job.Node.Index, vertices));
        }
    }

    public void Dispose()
    {
        lock (_requests)
        {
            _stopping = true;
            Monitor.PulseAll(_requests);
        }
        foreach (var w in _workers)
            w.Join();
        while (TryTake(out var f))
            f.Vertices.Free();
    }
}
