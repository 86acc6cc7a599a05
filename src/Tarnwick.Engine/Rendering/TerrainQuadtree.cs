using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The level-of-detail tree of a heightfield: every node is a 33 × 33-sample patch taken every
/// <c>Step</c> samples; a node splits into four as its <see cref="LodRule"/> says (by distance, or by
/// how many pixels its shape is off the full-detail ground), and nodes outside the view are skipped.
/// Built once per terrain; the geometry of a node comes from <see cref="TerrainNodeMesh"/>.
/// </summary>
public sealed class TerrainQuadtree
{
    /// <summary>Quads along a node's side.</summary>
    public const int NodeCells = 32;

    /// <param name="Error">How far (world units, up or down) the node's surface strays from the full-detail ground at most; 0 at step 1.</param>
    public readonly record struct Node(int Index, int X0, int Z0, int Step, Vector3 Min, Vector3 Max, float Error = 0);

    /// <summary>
    /// When a node splits. By distance: while the eye is nearer to its box than <c>Distance</c> × its
    /// step. By the picture, with <c>PixelScale</c> the pixels a unit spans one unit from the eye (half
    /// the view's height over the tangent of half its angle): while the node's height error would
    /// look larger than <c>ErrorPixels</c>, or its quads larger than <c>QuadPixels</c> (their light is
    /// taken at the corners). Either part is left out at 0.
    /// </summary>
    public readonly record struct LodRule(float Distance, float PixelScale = 0, float ErrorPixels = 1, float QuadPixels = 0);

    private readonly Node[] _nodes;
    private readonly int[] _firstChild;

    public TerrainQuadtree(float[,] heights, Vector3 size)
    {
        int n = heights.GetLength(1);
        if (heights.GetLength(0) != n || n < NodeCells + 1 || (n - 1) % NodeCells != 0 || !IsPow2((n - 1) / NodeCells))
            throw new ArgumentException($"a terrain side must be 32·2^k + 1 samples, not {heights.GetLength(0)} × {n}");
        Resolution = n;
        Size = size;
        var nodes = new List<Node>();
        var children = new List<int>();
        Build(MemoryMarshal.CreateReadOnlySpan(ref heights[0, 0], heights.Length), 0, 0, (n - 1) / NodeCells, nodes, children);
        _nodes = [.. nodes];
        _firstChild = [.. children];
        MeasureErrors(heights);
    }

    public int Resolution { get; }
    public Vector3 Size { get; }
    public IReadOnlyList<Node> Nodes => _nodes;
    public float Spacing => Size.X / (Resolution - 1);

    private static bool IsPow2(int v) => v > 0 && (v & (v - 1)) == 0;

    /// <summary>Adds a node and its subtree depth first; a node's height range is that of its children, so each sample is read once.</summary>
    private (float Lo, float Hi) Build(ReadOnlySpan<float> h, int x0, int z0, int step, List<Node> nodes, List<int> children)
    {
        int index = nodes.Count;
        nodes.Add(default);
        children.Add(-1);
        float lo = float.MaxValue, hi = float.MinValue;
        if (step > 1)
        {
            int half = NodeCells * step / 2;
            children[index] = nodes.Count;
            foreach (var (dx, dz) in ChildOffsets)
            {
                var (l, u) = Build(h, x0 + dx * half, z0 + dz * half, step / 2, nodes, children);
                lo = MathF.Min(lo, l);
                hi = MathF.Max(hi, u);
            }
        }
        else
        {
            (lo, hi) = LeafRange(h, Resolution, x0, z0);
        }
        float sx = Size.X / (Resolution - 1), sz = Size.Z / (Resolution - 1);
        nodes[index] = new Node(index, x0, z0, step, new Vector3(x0 * sx, lo * Size.Y, z0 * sz),
            new Vector3((x0 + NodeCells * step) * sx, hi * Size.Y, (z0 + NodeCells * step) * sz));
        return (lo, hi);
    }

    // Runs once per terrain at load, before tiered compilation would have optimised it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float Lo, float Hi) LeafRange(ReadOnlySpan<float> h, int n, int x0, int z0)
    {
        var lo = new Vector<float>(float.MaxValue);
        var hi = new Vector<float>(float.MinValue);
        float slo = float.MaxValue, shi = float.MinValue;
        for (int z = z0; z <= z0 + NodeCells; z++)
        {
            var row = h.Slice(z * n + x0, NodeCells + 1);
            int i = 0;
            for (; i + Vector<float>.Count <= row.Length; i += Vector<float>.Count)
            {
                var v = new Vector<float>(row.Slice(i));
                lo = Vector.Min(lo, v);
                hi = Vector.Max(hi, v);
            }
            for (; i < row.Length; i++)
            {
                slo = row[i] < slo ? row[i] : slo;
                shi = row[i] > shi ? row[i] : shi;
            }
        }
        for (int k = 0; k < Vector<float>.Count; k++)
        {
            slo = lo[k] < slo ? lo[k] : slo;
            shi = hi[k] > shi ? hi[k] : shi;
        }
        return (slo, shi);
    }

    private static readonly (int Dx, int Dz)[] ChildOffsets = [(0, 0), (1, 0), (0, 1), (1, 1)];

    /// <summary>Children of a node are stored depth first: the first child follows its parent, the others after each subtree.</summary>
    private int Child(int index, int k)
    {
        int c = _firstChild[index];
        for (int i = 0; i < k; i++)
            c = NextSibling(c);
        return c;
    }

    private int NextSibling(int index) => index + SubtreeSize(_nodes[index].Step);

    private static int SubtreeSize(int step)
    {
        int count = 0, level = 1;
        for (int s = step; s >= 1; s /= 2, level *= 4)
            count += level;
        return count;
    }

    /// <summary>
    /// The error of every node: at each quad's middle and on its edges' middles the next finer step has
    /// a sample the node skips; the largest gap between that sample and the node's surface, or a
    /// child's error if larger. The nodes are measured side by side, then the errors are carried up.
    /// </summary>
    private void MeasureErrors(float[,] heights)
    {
        var own = new float[_nodes.Length];
        int n = Resolution;
        float sy = Size.Y;
        Parallel.For(0, _nodes.Length, i =>
        {
            var node = _nodes[i];
            if (node.Step == 1)
                return;
            var h = MemoryMarshal.CreateReadOnlySpan(ref heights[0, 0], heights.Length);
            own[i] = NodeError(h, n, node.X0, node.Z0, node.Step) * sy;
        });
        // Depth first: every child comes after its parent, so a backward pass meets children first.
        for (int i = _nodes.Length - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            float e = own[i];
            if (node.Step > 1)
            {
                for (int k = 0; k < 4; k++)
                    e = MathF.Max(e, _nodes[Child(i, k)].Error);
            }
            _nodes[i] = node with { Error = e };
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float NodeError(ReadOnlySpan<float> h, int n, int x0, int z0, int step)
    {
        int half = step / 2;
        float worst = 0;
        for (int j = 0; j < NodeCells; j++)
        {
            int z = z0 + j * step;
            int row = z * n, next = (z + step) * n, mid = (z + half) * n;
            for (int i = 0; i < NodeCells; i++)
            {
                int x = x0 + i * step;
                float a = h[row + x], b = h[row + x + step], c = h[next + x], d = h[next + x + step];
                worst = MathF.Max(worst, MathF.Abs(h[mid + x + half] - (a + b + c + d) * 0.25f));
                worst = MathF.Max(worst, MathF.Abs(h[row + x + half] - (a + b) * 0.5f));
                worst = MathF.Max(worst, MathF.Abs(h[mid + x] - (a + c) * 0.5f));
            }
        }
        return worst;
    }

    /// <summary>
    /// The nodes to draw for an eye at <paramref name="eye"/> (terrain-local units), nearest first in
    /// tree order; <paramref name="visible"/> tells whether a local box can be seen (null: all). With
    /// <paramref name="built"/> (by node index) a node splits only once all four children are built, so
    /// detail that is still on its way shows as the coarser node until it arrives.
    /// </summary>
    public void Select(Vector3 eye, float lodDistance, Func<Vector3, Vector3, bool>? visible, List<Node> result, bool[]? built = null) =>
        Select(eye, new LodRule(lodDistance), visible, result, built);

    /// <inheritdoc cref="Select(Vector3, float, Func{Vector3, Vector3, bool}?, List{Node}, bool[]?)"/>
    public void Select(Vector3 eye, in LodRule rule, Func<Vector3, Vector3, bool>? visible, List<Node> result, bool[]? built = null)
    {
        result.Clear();
        Visit(0, eye, rule, visible, result, built);
    }

    private void Visit(int index, Vector3 eye, in LodRule rule, Func<Vector3, Vector3, bool>? visible, List<Node> result, bool[]? built)
    {
        var node = _nodes[index];
        if (visible != null && !visible(node.Min, node.Max))
            return;
        if (Splits(node, DistanceTo(node, eye), rule) && ChildrenBuilt(index, built))
        {
            for (int k = 0; k < 4; k++)
                Visit(Child(index, k), eye, rule, visible, result, built);
            return;
        }
        result.Add(node);
    }

    private bool Splits(in Node node, float distance, in LodRule rule)
    {
        if (node.Step == 1)
            return false;
        if (distance < rule.Distance * node.Step)
            return true;
        if (rule.PixelScale <= 0)
            return false;
        float d = MathF.Max(distance, 1e-3f);
        return node.Error * rule.PixelScale > rule.ErrorPixels * d ||
               (rule.QuadPixels > 0 && node.Step * Spacing * rule.PixelScale > rule.QuadPixels * d);
    }

    private bool ChildrenBuilt(int index, bool[]? built)
    {
        if (built is null)
            return true;
        for (int k = 0; k < 4; k++)
        {
            if (!built[Child(index, k)])
                return false;
        }
        return true;
    }

    private static float DistanceTo(in Node node, Vector3 eye) => Vector3.Distance(eye, Vector3.Clamp(eye, node.Min, node.Max));

    /// <summary>
    /// The nodes of step <paramref name="maxStep"/> or finer that an eye at <paramref name="eye"/> will
    /// draw once it comes <paramref name="margin"/> times nearer than the split distance, whatever way it
    /// looks (a turn must not wait for detail), parents before children. These are the nodes worth
    /// building ahead of the eye; coarser nodes are kept built all the time.
    /// </summary>
    public void CollectWanted(Vector3 eye, float lodDistance, float margin, int maxStep, List<int> result) =>
        CollectWanted(eye, new LodRule(lodDistance), margin, maxStep, result);

    /// <inheritdoc cref="CollectWanted(Vector3, float, float, int, List{int})"/>
    public void CollectWanted(Vector3 eye, in LodRule rule, float margin, int maxStep, List<int> result)
    {
        result.Clear();
        Want(0, eye, rule, margin, maxStep, result);
    }

    private void Want(int index, Vector3 eye, in LodRule rule, float margin, int maxStep, List<int> result)
    {
        var node = _nodes[index];
        if (node.Step <= maxStep && index != 0)
            result.Add(index);
        if (Splits(node, DistanceTo(node, eye) / margin, rule))
        {
            for (int k = 0; k < 4; k++)
                Want(Child(index, k), eye, rule, margin, maxStep, result);
        }
    }
}

/// <summary>The six planes of a view volume, for skipping boxes and spheres the camera cannot see.</summary>
/// <remarks>Six fields rather than an array: a frustum is made for every camera every frame.</remarks>
public readonly struct Frustum
{
    private readonly Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    private Frustum(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, Vector4 p4, Vector4 p5)
    {
        _p0 = p0;
        _p1 = p1;
        _p2 = p2;
        _p3 = p3;
        _p4 = p4;
        _p5 = p5;
    }

    /// <summary>A volume that holds everything (all planes face every point).</summary>
    public static Frustum Everything
    {
        get
        {
            var all = new Vector4(0, 0, 0, 1);
            return new Frustum(all, all, all, all, all, all);
        }
    }

    /// <summary>From a world-to-clip matrix in row-vector form with OpenGL clip depth (−w..w).</summary>
    public static Frustum FromMatrix(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c3 + c0, c3 - c0, c3 + c1, c3 - c1, c3 + c2, c3 - c2);
    }

    public static Frustum Of(Camera camera) => FromMatrix(camera.ViewForRightHandedClip() * camera.ProjectionMatrix());

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        BoxInside(_p0, min, max) && BoxInside(_p1, min, max) && BoxInside(_p2, min, max) &&
        BoxInside(_p3, min, max) && BoxInside(_p4, min, max) && BoxInside(_p5, min, max);

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool IntersectsSphere(Vector3 centre, float radius) =>
        SphereInside(_p0, centre, radius) && SphereInside(_p1, centre, radius) && SphereInside(_p2, centre, radius) &&
        SphereInside(_p3, centre, radius) && SphereInside(_p4, centre, radius) && SphereInside(_p5, centre, radius);

    private static bool BoxInside(Vector4 p, Vector3 min, Vector3 max)
    {
        // The corner furthest along the plane's normal: if even that one is behind, the whole box is.
        float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0;
    }

    private static bool SphereInside(Vector4 p, Vector3 c, float r)
    {
        // Clip planes are not normalised: scale the radius by the normal's length instead.
        float length = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r * length;
    }
}
