using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Builds flat-shaded meshes from convex pieces (prisms, cones, boxes, diamonds): every triangle has its
/// own three corners with the face's normal and colour, so faces read as facets under the sun.
/// </summary>
public sealed class LowPolyMesh
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];

    /// <summary>One facet, wound so its front faces away from <paramref name="inside"/> (a point within the piece).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
            return;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        color = Shade(color, n);
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            _vertices.Add(p);
            _normals.Add(n);
            _colors.Add(color);
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        Triangle(a, b, c, color, inside);
        Triangle(a, c, d, color, inside);
    }

    /// <summary>
    /// A tapered prism standing on <paramref name="bottom"/>: <paramref name="sides"/> faces from radius r0 up
    /// to radius r1 over <paramref name="height"/>, turned by <paramref name="twist"/> degrees; caps only where asked.
    /// </summary>
    public void Prism(Vector3 bottom, float r0, float r1, float height, int sides, Color color,
        float twist = 0f, Color? bottomCap = null, Color? topCap = null)
    {
        var top = bottom + new Vector3(0, height, 0);
        var inside = (bottom + top) * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            var d0 = Around(i, sides, twist);
            var d1 = Around(i + 1, sides, twist);
            Quad(bottom + d0 * r0, bottom + d1 * r0, top + d1 * r1, top + d0 * r1, color, inside);
        }
        if (bottomCap is { } bc)
            Cap(bottom, r0, sides, twist, bc, inside);
        if (topCap is { } tc)
            Cap(top, r1, sides, twist, tc, inside);
    }

    /// <summary>A cone on a flat base of <paramref name="sides"/> corners; the base is closed, so it reads from below too.</summary>
    public void Cone(Vector3 bottom, float radius, float height, int sides, Color color, float twist = 0f, Color? baseColor = null)
    {
        var apex = bottom + new Vector3(0, height, 0);
        var inside = bottom + new Vector3(0, height * 0.25f, 0);
        for (int i = 0; i < sides; i++)
            Triangle(bottom + Around(i, sides, twist) * radius, bottom + Around(i + 1, sides, twist) * radius, apex, color, inside);
        Cap(bottom, radius, sides, twist, baseColor ?? color, inside);
    }

    /// <summary>A box turned by <paramref name="yaw"/> degrees about its upright axis, darker underneath.</summary>
    public void Box(Vector3 centre, Vector3 size, float yaw, Color color)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var h = size * 0.5f;
        Cuboid(centre, color, (x, y, z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), turn));
    }

    /// <summary>
    /// A box whose top face is <paramref name="topScale"/> times the bottom across (x and z), centred on
    /// <paramref name="centre"/>: a limb, a torso, a head. The top is lit as it is, the underside darker.
    /// </summary>
    public void TaperedBox(Vector3 centre, Vector3 size, float topScale, Color color)
    {
        var h = size * 0.5f;
        Cuboid(centre, color, (x, y, z) =>
        {
            float k = y > 0 ? topScale : 1f;
            return centre + new Vector3(x * h.X * k, y * h.Y, z * h.Z * k);
        });
    }

    /// <summary>The six faces of a box-like piece whose corners <paramref name="corner"/> gives for each sign of x, y and z; the underside darker.</summary>
    private void Cuboid(Vector3 centre, Color color, Func<float, float, float, Vector3> corner)
    {
        var P = corner;
        var under = Scale(color, 0.8f);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color, centre);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), under, centre);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color, centre);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, centre);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color, centre);
        Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), color, centre);
    }

    /// <summary>An eight-faced diamond with half-extents <paramref name="radii"/>: a tuft of leaves.</summary>
    public void Diamond(Vector3 centre, Vector3 radii, float yaw, Color color)
    {
        var top = centre + new Vector3(0, radii.Y, 0);
        var bottom = centre - new Vector3(0, radii.Y, 0);
        for (int i = 0; i < 4; i++)
        {
            var a = centre + Around(i, 4, yaw) * new Vector3(radii.X, 0, radii.Z);
            var b = centre + Around(i + 1, 4, yaw) * new Vector3(radii.X, 0, radii.Z);
            Triangle(a, b, top, color, centre);
            Triangle(a, b, bottom, Scale(color, 0.85f), centre);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = [.. _vertices],
            normals = [.. _normals],
            colors = [.. _colors],
            uv = new Vector2[_vertices.Count],
            triangles = Enumerable.Range(0, _vertices.Count).ToArray(),
        };
        mesh.Apply();
        return mesh;
    }

    private void Cap(Vector3 centre, float radius, int sides, float twist, Color color, Vector3 inside)
    {
        // A fan from the first corner: sides − 2 triangles, no centre vertex needed.
        var first = centre + Around(0, sides, twist) * radius;
        for (int i = 1; i < sides - 1; i++)
            Triangle(first, centre + Around(i, sides, twist) * radius, centre + Around(i + 1, sides, twist) * radius, color, inside);
    }

    private static Vector3 Around(int i, int sides, float twistDegrees)
    {
        float a = 2f * MathF.PI * i / sides + twistDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>A small brightness step by the facet's direction, so neighbouring facets of one colour stay apart in shade.</summary>
    private static Color Shade(Color c, Vector3 n)
    {
        float k = 0.94f + 0.06f * MathF.Sin(n.X * 7.1f + n.Z * 4.3f + n.Y * 2.9f);
        return Scale(c, k);
    }

    private static Color Scale(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
}
