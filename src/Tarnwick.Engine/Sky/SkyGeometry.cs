using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Sky;

/// <summary>The fixed meshes the window draws the sea and the rain with; the motion is added when drawn.</summary>
public static class SkyGeometry
{
    /// <summary>
    /// A flat disc of radius 1 facing up, in rings that crowd towards the centre: the window centres it
    /// under the camera and scales it to the far plane, so the rings are close where small waves show.
    /// </summary>
    public static Mesh SeaDisc(int rings = 24, int segments = 48)
    {
        var vertices = new Vector3[1 + rings * segments];
        vertices[0] = Vector3.Zero;
        for (int r = 1; r <= rings; r++)
        {
            float t = r / (float)rings;
            float radius = t * t;
            for (int s = 0; s < segments; s++)
            {
                float a = s * 2f * MathF.PI / segments;
                vertices[1 + (r - 1) * segments + s] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            }
        }
        var tris = new List<int>(segments * 3 + (rings - 1) * segments * 6);
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        // Angles grow from +X towards +Z, which is anticlockwise seen from above; clockwise is the front.
        for (int s = 0; s < segments; s++)
            tris.AddRange([0, Ring(1, s + 1), Ring(1, s)]);
        for (int r = 1; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = Ring(r, s), b = Ring(r, s + 1), c = Ring(r + 1, s + 1), d = Ring(r + 1, s);
                tris.AddRange([a, b, c, a, c, d]);
            }
        }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh { name = "SeaDisc", vertices = vertices, normals = normals, triangles = [.. tris] };
    }

    /// <summary>
    /// <paramref name="count"/> rain streaks spread through a box of side <paramref name="box"/>, four
    /// corners each sharing the streak's point: uv is (side −1 or 1, end 0 top or 1 bottom) and the
    /// colour's red and green hold two random numbers per streak (speed and length). The streaks come in
    /// random order, so drawing the first part of the triangles thins the rain evenly.
    /// </summary>
    public static Mesh RainStreaks(int count, float box, int seed = 5)
    {
        var random = new GameRandom(seed);
        var vertices = new Vector3[count * 4];
        var uv = new Vector2[count * 4];
        var colors = new Color[count * 4];
        var tris = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(random.Value01(), random.Value01(), random.Value01()) * box;
            var c = new Color(random.Value01(), random.Value01(), 0f);
            for (int k = 0; k < 4; k++)
            {
                vertices[i * 4 + k] = p;
                colors[i * 4 + k] = c;
            }
            uv[i * 4] = new Vector2(-1, 0);
            uv[i * 4 + 1] = new Vector2(1, 0);
            uv[i * 4 + 2] = new Vector2(1, 1);
            uv[i * 4 + 3] = new Vector2(-1, 1);
            int b = i * 4;
            tris[i * 6] = b;
            tris[i * 6 + 1] = b + 1;
            tris[i * 6 + 2] = b + 2;
            tris[i * 6 + 3] = b;
            tris[i * 6 + 4] = b + 2;
            tris[i * 6 + 5] = b + 3;
        }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh { name = "RainStreaks", vertices = vertices, normals = normals, uv = uv, colors = colors, triangles = tris };
    }
}
