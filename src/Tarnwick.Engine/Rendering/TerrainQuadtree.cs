using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The level-of-detail tree of a heightfield: every node is a 33 × 33-sample patch taken every
/// <c>Step</c> samples; a node splits into four while the eye is nearer to its box than
/// <see cref="TerrainRenderer.lodDistance"/> × its step (world units), and nodes outside the view are
/// skipped. Built once per terrain; the window keeps one mesh per node.
/// </summary>
public sealed class TerrainQuadtree
{
    /// <summary>Quads along a node's side.</summary>
    public const int NodeCells = 32;

    public readonly record struct Node(int Index, int X0, int Z0, int Step, Vector3 Min, Vector3 Max);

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
        Build(heights, 0, 0, (n - 1) / NodeCells, nodes, children);
        _nodes = [.. nodes];
        _firstChild = [.. children];
    }

    public int Resolution { get; }
    public Vector3 Size { get; }
    public IReadOnlyList<Node> Nodes => _nodes;
    public float Spacing => Size.X / (Resolution - 1);

    private static bool IsPow2(int v) => v > 0 && (v & (v - 1)) == 0;

    private int Build(float[,] h, int x0, int z0, int step, List<Node> nodes, List<int> children)
    {
        int index = nodes.Count;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = z0; z <= z0 + NodeCells * step; z++)
        {
            for (int x = x0; x <= x0 + NodeCells * step; x++)
            {
                lo = MathF.Min(lo, h[z, x]);
                hi = MathF.Max(hi, h[z, x]);
            }
        }
        float sx = Size.X / (Resolution - 1), sz = Size.Z / (Resolution - 1);
        nodes.Add(new Node(index, x0, z0, step, new Vector3(x0 * sx, lo * Size.Y, z0 * sz),
            new Vector3((x0 + NodeCells * step) * sx, hi * Size.Y, (z0 + NodeCells * step) * sz)));
        children.Add(-1);
        if (step > 1)
        {
            int half = NodeCells * step / 2;
            int first = Build(h, x0, z0, step / 2, nodes, children);
            Build(h, x0 + half, z0, step / 2, nodes, children);
            Build(h, x0, z0 + half, step / 2, nodes, children);
            Build(h, x0 + half, z0 + half, step / 2, nodes, children);
            children[index] = first;
        }
        return index;
    }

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
    /// The nodes to draw for an eye at <paramref name="eye"/> (terrain-local units), nearest first in
    /// tree order; <paramref name="visible"/> tells whether a local box can be seen (null: all).
    /// </summary>
    public void Select(Vector3 eye, float lodDistance, Func<Vector3, Vector3, bool>? visible, List<Node> result)
    {
        result.Clear();
        Visit(0, eye, lodDistance, visible, result);
    }

    private void Visit(int index, Vector3 eye, float lodDistance, Func<Vector3, Vector3, bool>? visible, List<Node> result)
    {
        var node = _nodes[index];
        if (visible != null && !visible(node.Min, node.Max))
            return;
        var nearest = Vector3.Clamp(eye, node.Min, node.Max);
        float distance = Vector3.Distance(eye, nearest);
        if (node.Step > 1 && distance < lodDistance * node.Step)
        {
            for (int k = 0; k < 4; k++)
                Visit(Child(index, k), eye, lodDistance, visible, result);
            return;
        }
        result.Add(node);
    }
}

/// <summary>The six planes of a view volume, for skipping boxes the camera cannot see.</summary>
public readonly struct Frustum
{
    private readonly Vector4[] _planes;

    private Frustum(Vector4[] planes) => _planes = planes;

    /// <summary>From a world-to-clip matrix in row-vector form with OpenGL clip depth (−w..w).</summary>
    public static Frustum FromMatrix(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum([c3 + c0, c3 - c0, c3 + c1, c3 - c1, c3 + c2, c3 - c2]);
    }

    public static Frustum Of(Camera camera) => FromMatrix(camera.ViewForRightHandedClip() * camera.ProjectionMatrix());

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 min, Vector3 max)
    {
        foreach (var p in _planes)
        {
            var far = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
            if (p.X * far.X + p.Y * far.Y + p.Z * far.Z + p.W < 0)
                return false;
        }
        return true;
    }
}
