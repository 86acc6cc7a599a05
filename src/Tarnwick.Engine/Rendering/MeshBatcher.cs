using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>The mesh renderers of one frame that share a mesh and a material: one instanced draw.</summary>
public sealed class MeshBatch
{
    private int _boundsVersion = -1;
    private Vector3 _centre;
    private float _radius;

    internal MeshBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }

    /// <summary>World matrices (row-vector convention) of the renderers in view; the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[8];

    public int Count { get; private set; }

    internal int IdleCollects;

    /// <summary>A shown renderer had this pair at the last collect, in view or not.</summary>
    internal bool Held;

    internal void Clear()
    {
        Count = 0;
        Held = false;
    }

    internal void Add(in Matrix4x4 world)
    {
        if (Count == Transforms.Length)
        {
            var grown = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, grown, Count);
            Transforms = grown;
        }
        Transforms[Count++] = world;
    }

    /// <summary>Whether the mesh, placed by <paramref name="world"/>, can show in the view (its bounding sphere against the planes).</summary>
    internal bool InView(in Frustum view, in Matrix4x4 world)
    {
        if (_boundsVersion != Mesh.Version)
        {
            var (lo, hi) = Mesh.Bounds();
            _centre = (lo + hi) * 0.5f;
            _radius = (hi - lo).Length() * 0.5f;
            _boundsVersion = Mesh.Version;
        }
        var centre = Vector3.Transform(_centre, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return view.IntersectsSphere(centre, _radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }
}

/// <summary>
/// Sorts a frame's mesh renderers into batches by the mesh and material they share (by reference), so
/// a forest of tree objects costs one draw per kind of tree. Renderers that are inactive, have no mesh
/// or lie outside the view are left out. Allocates only when a new mesh–material pair or more
/// renderers than ever before show up.
/// </summary>
public sealed class MeshBatcher
{
    // A pair no shown renderer has had for this many collects (about ten seconds of frames) is
    // forgotten, so meshes of an earlier scene are not held on to. A pair merely out of view is kept:
    // the companion behind the player would otherwise be batched anew each time he comes into sight.
    internal const int ForgetAfter = 600;

    private readonly Dictionary<(Mesh, Material), MeshBatch> _byPair = [];
    private readonly List<MeshBatch> _batches = [];

    /// <summary>Every known batch; those with a <see cref="MeshBatch.Count"/> of 0 draw nothing this frame.</summary>
    public IReadOnlyList<MeshBatch> Batches => _batches;

    /// <summary>Renderers in view at the last collect.</summary>
    public int Drawn { get; private set; }

    public void Collect(List<MeshRenderer> renderers, in Frustum view)
    {
        foreach (var b in _batches)
            b.Clear();
        Drawn = 0;
        foreach (var r in renderers)
        {
            if (r.mesh is not { } mesh || !r.isActiveAndEnabled)
                continue;
            var key = (mesh, r.material);
            if (!_byPair.TryGetValue(key, out var batch))
            {
                batch = new MeshBatch(mesh, r.material);
                _byPair.Add(key, batch);
                _batches.Add(batch);
            }
            batch.Held = true;
            var world = r.transform.localToWorldMatrix;
            if (!batch.InView(view, world))
                continue;
            batch.Add(world);
            Drawn++;
        }
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            b.IdleCollects = b.Held ? 0 : b.IdleCollects + 1;
            if (b.IdleCollects > ForgetAfter)
            {
                _byPair.Remove((b.Mesh, b.Material));
                _batches.RemoveAt(i);
            }
        }
    }
}
