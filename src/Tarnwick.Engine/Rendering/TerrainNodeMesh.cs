using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The geometry of one terrain quadtree node: a 33 × 33 grid of height samples taken every
/// <c>Step</c> samples, in terrain-local units, plus a skirt under each of its four borders. Every node
/// has the same vertex layout, so all nodes share one index list.
/// </summary>
/// <remarks>
/// Where a fine node meets a coarser one the fine border has samples the coarse one skips, and thin
/// slits open between them; the skirts (each border again, lowered) fill those slits from below.
/// </remarks>
public static class TerrainNodeMesh
{
    /// <summary>Vertices along a node's side.</summary>
    public const int Side = TerrainQuadtree.NodeCells + 1;

    /// <summary>Vertices of the grid, row by row along +X then +Z; the skirt vertices follow them.</summary>
    public const int GridVertices = Side * Side;

    /// <summary>Grid and skirt vertices: 1,221.</summary>
    public const int VertexCount = GridVertices + 4 * Side;

    /// <summary>Indices of the grid (6,144) and the skirts (768).</summary>
    public const int IndexCount = TerrainQuadtree.NodeCells * TerrainQuadtree.NodeCells * 6 + 4 * TerrainQuadtree.NodeCells * 6;

    private static readonly ushort[] SharedIndices = BuildIndices();

    /// <summary>The triangle list every node uses: the grid faces +Y wound clockwise seen from above.</summary>
    public static ReadOnlySpan<ushort> Indices => SharedIndices;

    /// <summary>How far a skirt hangs below its border: more for coarse nodes, whose slits are taller.</summary>
    public static float SkirtDepth(int step, float spacing) => 2f + 1.5f * step * spacing;

    /// <summary>The grid index of the <paramref name="i"/>-th vertex along border <paramref name="edge"/> (0 near z, 1 far z, 2 near x, 3 far x).</summary>
    public static int BorderVertex(int edge, int i) => edge switch
    {
        0 => i,
        1 => (Side - 1) * Side + i,
        2 => i * Side,
        _ => i * Side + Side - 1,
    };

    /// <summary>
    /// Fills the node's vertices: positions relative to the terrain's corner, normals of the full-detail
    /// surface (so neighbouring nodes of any step agree on a shared sample) and uvs running 0..1 across
    /// the whole terrain. Each span holds <see cref="VertexCount"/> elements. Safe to call from worker
    /// threads; it reads the heights only.
    /// </summary>
    // Runs for hundreds of nodes at load, before tiered compilation would have optimised it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Build(float[,] heights, Vector3 size, in TerrainQuadtree.Node node, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs)
    {
        int n = heights.GetLength(1);
        if (positions.Length < VertexCount || normals.Length < VertexCount || uvs.Length < VertexCount)
            throw new ArgumentException($"a terrain node needs room for {VertexCount} vertices");
        if (node.X0 + TerrainQuadtree.NodeCells * node.Step >= n || node.Z0 + TerrainQuadtree.NodeCells * node.Step >= heights.GetLength(0))
            throw new ArgumentException("the node lies outside the heights");
        var h = MemoryMarshal.CreateReadOnlySpan(ref heights[0, 0], heights.Length);
        float sx = size.X / (n - 1), sz = size.Z / (n - 1), sy = size.Y;
        float skirt = SkirtDepth(node.Step, sx);
        for (int j = 0; j < Side; j++)
        {
            for (int i = 0; i < Side; i++)
                Put(h, n, sx, sy, sz, node.X0 + i * node.Step, node.Z0 + j * node.Step, 0, j * Side + i, positions, normals, uvs);
        }
        for (int edge = 0; edge < 4; edge++)
        {
            for (int i = 0; i < Side; i++)
            {
                int g = BorderVertex(edge, i);
                Put(h, n, sx, sy, sz, node.X0 + g % Side * node.Step, node.Z0 + g / Side * node.Step, skirt, GridVertices + edge * Side + i,
                    positions, normals, uvs);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ReadOnlySpan<float> h, int n, float sx, float sy, float sz, int x, int z, float drop, int k,
        Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs)
    {
        int row = z * n;
        positions[k] = new Vector3(x * sx, h[row + x] * sy - drop, z * sz);
        // Central differences, one-sided on the terrain's own border.
        int xl = x > 0 ? x - 1 : x, xr = x < n - 1 ? x + 1 : x, zl = z > 0 ? z - 1 : z, zr = z < n - 1 ? z + 1 : z;
        float dx = (h[row + xl] - h[row + xr]) * sy / ((xr - xl) * sx);
        float dz = (h[zl * n + x] - h[zr * n + x]) * sy / ((zr - zl) * sz);
        normals[k] = Vector3.Normalize(new Vector3(dx, 1f, dz));
        float inv = 1f / (n - 1);
        uvs[k] = new Vector2(x * inv, z * inv);
    }

    private static ushort[] BuildIndices()
    {
        var idx = new ushort[IndexCount];
        int k = 0;
        foreach (int t in Primitives.GridTriangles(Side, Side))
            idx[k++] = (ushort)t;
        // Each skirt: a strip joining the border to its lowered copy, facing out of the node. A slit
        // only shows from the side where the neighbour's border lies lower, and from there this is the
        // skirt's front, so terrain is drawn with back faces culled like everything else.
        for (int edge = 0; edge < 4; edge++)
        {
            int lowered = GridVertices + edge * Side;
            // Along +X on the near-z border and +Z on the far-x border this order faces outwards; the
            // two others run the other way round.
            bool flip = edge is 1 or 2;
            for (int i = 0; i < Side - 1; i++)
            {
                int a = BorderVertex(edge, i), b = BorderVertex(edge, i + 1), c = lowered + i + 1, d = lowered + i;
                if (flip)
                    (b, d) = (d, b);
                idx[k++] = (ushort)a;
                idx[k++] = (ushort)b;
                idx[k++] = (ushort)c;
                idx[k++] = (ushort)a;
                idx[k++] = (ushort)c;
                idx[k++] = (ushort)d;
            }
        }
        return idx;
    }
}
