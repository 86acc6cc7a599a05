/*
 * Generates the basic shapes as indexed triangle meshes and keeps one built copy of each in a
 * static field, so users share the same Mesh objects and a change to one shows wherever it is
 * used. Triangles are wound so that the cross product of their first two edges points out of the
 * shape. AddQuad, OutwardGrid and the flat-cap loop test that product and swap two indices when it
 * points inwards, while GridTriangles relies on a fixed corner order. The public BuildPlane and
 * GridTriangles keep no state, so they also serve for grids of other sizes.
 */
using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>Shared meshes of the basic shapes, one unit across, centred on the origin (the plane is 10 × 10, facing up).</summary>
public static class Primitives
{
    public static readonly Mesh Cube = BuildCube();
    public static readonly Mesh Plane = BuildPlane(10f, 10);
    public static readonly Mesh Sphere = BuildSphere(0.5f, 24, 16);
    /// <summary>
    /// A cap radius of 0 selects flat caps; both this shape and the capsule reach from y = −1 to y
    /// = 1.
    /// </summary>
    public static readonly Mesh Cylinder = BuildCapsule(0.5f, 2f, 0f, 24);
    public static readonly Mesh Capsule = BuildCapsule(0.5f, 2f, 0.5f, 24);

    /// <summary>A camera-facing quad (normal towards −Z), for billboards and grass.</summary>
    public static readonly Mesh Quad = BuildQuad();

    private static Mesh BuildCube()
    {
        var m = new Mesh { name = "Cube" };
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, chosen so the corners run clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Y faces take X as u because the cross product of parallel axes would be zero and
            // flatten the face.
            var v = Vector3.Cross(n, u);
            // Faces share no corners, since each needs its own normal at the cube's edges: 6 × 4 =
            // 24 vertices.
            int b = verts.Count;
            foreach (var (s, t) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                // For n = +X, u is +Y and v is +Z, so s = −1, t = 1 gives (1, −1, 1) halved: (0.5,
                // −0.5, 0.5).
                verts.Add((n + u * s + v * t) * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2((s + 1) * 0.5f, (t + 1) * 0.5f));
            }
            // The winding is settled in the call, so the four corners above only have to follow
            // the face's edge in order.
            AddQuad(tris, b, verts, n);
        }
        m.vertices = [.. verts];
        m.normals = [.. normals];
        m.uv = [.. uvs];
        m.triangles = [.. tris];
        return m;
    }

    /// <summary>Adds two triangles over four corners, in the winding that faces <paramref name="outward"/>.</summary>
    private static void AddQuad(List<int> tris, int b, List<Vector3> verts, Vector3 outward)
    {
        // Three corners decide for all four, so they must lie in one plane and go round the edge.
        // Both index orders split the quad along the same diagonal, b to b + 2.
        var face = Vector3.Cross(verts[b + 1] - verts[b], verts[b + 2] - verts[b]);
        if (Vector3.Dot(face, outward) >= 0)
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        else
            tris.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
    }

    public static Mesh BuildPlane(float size, int cells)
    {
        var m = new Mesh { name = "Plane" };
        // One more vertex than cells along a side: 10 cells need 11, so 121 in all. The count must
        // be at least 1, as the positions divide by it.
        int n = cells + 1;
        m.vertices = new Vector3[n * n];
        m.normals = new Vector3[n * n];
        m.uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int i = z * n + x;
                // The cast keeps the division from truncating to whole numbers. With size 10 and
                // 10 cells, x = 0 lands at −5, x = 5 at 0 and x = 10 at 5.
                m.vertices[i] = new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size);
                m.normals[i] = Vector3.UnitY;
                m.uv[i] = new Vector2(x / (float)cells, z / (float)cells);
            }
        }
        m.triangles = GridTriangles(n, n);
        return m;
    }

    /// <summary>Triangles of a w × h vertex grid laid out row by row along +X then +Z, facing +Y.</summary>
    public static int[] GridTriangles(int w, int h)
    {
        // Two triangles of three indices per cell: an 11 × 11 grid gives 10 × 10 × 6 = 600.
        var t = new int[(w - 1) * (h - 1) * 6];
        int k = 0;
        for (int z = 0; z < h - 1; z++)
        {
            for (int x = 0; x < w - 1; x++)
            {
                // In a grid 11 wide the first cell has a = 0, b = 11, c = 12, d = 1.
                int a = z * w + x, b = a + w, c = b + 1, d = a + 1;
                // Seen from above (+Y), a → b (+Z) → c (+X) runs clockwise.
                t[k++] = a;
                t[k++] = b;
                t[k++] = c;
                t[k++] = a;
                t[k++] = c;
                t[k++] = d;
            }
        }
        return t;
    }

    private static Mesh BuildSphere(float radius, int slices, int stacks)
    {
        var m = new Mesh { name = "Sphere" };
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks; // 0 at the top
            // The loop includes the last column, which repeats the first one's position, so the
            // texture can end at u = 1 there instead of running back to 0 across the final slice.
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2 * MathF.PI * i / slices;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius);
                uvs.Add(new Vector2(i / (float)slices, 1 - j / (float)stacks));
            }
        }
        m.vertices = [.. verts];
        m.uv = [.. uvs];
        m.triangles = OutwardGrid(verts, slices + 1, stacks + 1, Vector3.Zero, axisOnly: false);
        // The position doubles as the normal's direction only because the sphere is centred on the
        // origin.
        m.normals = verts.Select(v => Vector3.Normalize(v)).ToArray();
        return m;
    }

    /// <summary>A cylinder along Y of the given height, with hemispherical caps when <paramref name="capRadius"/> is set, else flat caps.</summary>
    private static Mesh BuildCapsule(float radius, float height, float capRadius, int slices)
    {
        var m = new Mesh { name = capRadius > 0 ? "Capsule" : "Cylinder" };
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        // Height includes the caps: the capsule's straight part ends at 2 × 0.5 − 0.5 = 0.5, and
        // the cap adds the other 0.5.
        float half = height * 0.5f - capRadius;
        int rings = capRadius > 0 ? 8 : 0;
        // Profile from top to bottom: (ring radius, y, normal) rows.
        var rows = new List<(float R, float Y, Vector2 N)>();
        if (capRadius > 0)
        {
            for (int j = 0; j <= rings; j++)
            {
                // The angle falls from 90° at the pole to 0° at the cap's rim. These normals fit a
                // round cap, so capRadius has to equal radius.
                float a = MathF.PI * 0.5f * (1 - j / (float)rings);
                rows.Add((MathF.Cos(a) * radius, half + MathF.Sin(a) * capRadius, new Vector2(MathF.Cos(a), MathF.Sin(a))));
            }
            // The lower cap starts with its own rim row at −half; the band between the two rims
            // forms the straight side.
            for (int j = 0; j <= rings; j++)
            {
                float a = -MathF.PI * 0.5f * (j / (float)rings);
                rows.Add((MathF.Cos(a) * radius, -half + MathF.Sin(a) * capRadius, new Vector2(MathF.Cos(a), MathF.Sin(a))));
            }
        }
        else
        {
            // Only the side wall goes here, with level normals; the flat caps add their own rim
            // vertices below so the edge stays sharp.
            rows.Add((radius, half, Vector2.UnitX));
            rows.Add((radius, -half, Vector2.UnitX));
        }
        foreach (var (r, y, n) in rows)
        {
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2 * MathF.PI * i / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                verts.Add(dir * r + new Vector3(0, y, 0));
                normals.Add(Vector3.Normalize(dir * n.X + new Vector3(0, n.Y, 0)));
            }
        }
        tris.AddRange(OutwardGrid(verts, slices + 1, rows.Count, Vector3.Zero, axisOnly: true));
        if (capRadius <= 0)
        {
            foreach (float y in new[] { half, -half })
            {
                var up = new Vector3(0, MathF.Sign(y), 0);
                int centre = verts.Count;
                verts.Add(new Vector3(0, y, 0));
                normals.Add(up);
                for (int i = 0; i <= slices; i++)
                {
                    float theta = 2 * MathF.PI * i / slices;
                    verts.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius));
                    normals.Add(up);
                }
                for (int i = 0; i < slices; i++)
                {
                    // The rim repeats its first point at the end, so b exists for the last slice
                    // too. The same rim order turns opposite ways seen from above and below, hence
                    // the test for each cap.
                    int a = centre + 1 + i, b = a + 1;
                    var face = Vector3.Cross(verts[a] - verts[centre], verts[b] - verts[centre]);
                    if (Vector3.Dot(face, up) >= 0)
                        tris.AddRange([centre, a, b]);
                    else
                        tris.AddRange([centre, b, a]);
                }
            }
        }
        m.vertices = [.. verts];
        m.normals = [.. normals];
        // The texture is projected flat along Z, so front and back show the same picture. A radius
        // of 0.5 makes u span 0 to 1, and y from −1 to 1 over height 2 gives v from 0 to 1.
        m.uv = verts.Select(v => new Vector2(0.5f + v.X, 0.5f + v.Y / height)).ToArray();
        m.triangles = [.. tris];
        return m;
    }

    /// <summary>Triangles of a wrapped grid (columns around, rows down), each wound to face away from the centre or the Y axis.</summary>
    private static int[] OutwardGrid(List<Vector3> verts, int cols, int rows, Vector3 centre, bool axisOnly)
    {
        var t = new List<int>();
        for (int j = 0; j < rows - 1; j++)
        {
            for (int i = 0; i < cols - 1; i++)
            {
                // The cell's corners in order round its edge; with 25 columns the first cell is 0,
                // 1, 26, 25.
                int a = j * cols + i, b = a + 1, c = a + cols + 1, d = a + cols;
                foreach (var (p, q, r) in new[] { (a, b, c), (a, c, d) })
                {
                    var face = Vector3.Cross(verts[q] - verts[p], verts[r] - verts[p]);
                    // In a pole row the vertices coincide, so one triangle of each cell there has
                    // no area and no usable direction. The sphere keeps 768 − 48 = 720 triangles.
                    if (face.LengthSquared() < 1e-12f)
                        continue; // collapsed at a pole
                    var mid = (verts[p] + verts[q] + verts[r]) / 3f;
                    var outward = axisOnly ? new Vector3(mid.X, 0, mid.Z) : mid - centre;
                    // A midpoint on the axis or at the centre gives no direction, so its height
                    // alone chooses up or down.
                    if (outward.LengthSquared() < 1e-12f)
                        outward = new Vector3(0, mid.Y, 0);
                    if (Vector3.Dot(face, outward) >= 0)
                        t.AddRange([p, q, r]);
                    else
                        t.AddRange([p, r, q]);
                }
            }
        }
        return [.. t];
    }

    private static Mesh BuildQuad()
    {
        var verts = new List<Vector3> { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) };
        var tris = new List<int>();
        AddQuad(tris, 0, verts, -Vector3.UnitZ);
        return new Mesh
        {
            name = "Quad",
            vertices = [.. verts],
            normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            triangles = [.. tris],
        };
    }
}
