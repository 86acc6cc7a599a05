/*
 * Shows a hilly green ground from a slowly circling camera, with two centred lines of text over
 * it. The first Draw builds the ground through BuildGround and keeps the model for later frames,
 * so it needs a live raylib window. The hills' shading is baked into vertex colours there, which
 * leaves each frame with one model and four text draws. Dispose unloads the model.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// What the window shows when no game scene draws anything yet: a sunlit rolling meadow under a sky
/// colour, with the game's name in Chinese and English.
/// </summary>
internal sealed unsafe class PlaceholderView : IDisposable
{
    /// <summary>
    /// Points the way the light travels, from the sun down to the ground, so shading uses its
    /// negative.
    /// </summary>
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    private Model _ground;
    private bool _loaded;

    public static readonly Raylib_cs.Color Sky = new(142, 196, 235, 255);

    public void Draw(FontAtlas font, int screenWidth, int screenHeight, double time)
    {
        if (!_loaded)
        {
            _ground = Raylib.LoadModelFromMesh(BuildGround(96, 200f));
            _loaded = true;
        }
        Raylib.ClearBackground(Sky);
        // The camera turns 0.05 radians per unit of time, a full circle in about 125.7. Its radius
        // of 70 keeps it above the ground, which reaches 100 from the centre along each axis.
        float angle = (float)(time * 0.05);
        var camera = new Camera3D
        {
            Position = new Vector3(MathF.Sin(angle) * 70f, 22f, MathF.Cos(angle) * 70f),
            Target = new Vector3(0, 4, 0),
            Up = Vector3.UnitY,
            FovY = 55f,
            Projection = CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(0.5, 2000);
        Raylib.BeginMode3D(camera);
        Raylib.DrawModel(_ground, Vector3.Zero, 1f, Raylib_cs.Color.White);
        Raylib.EndMode3D();

        // On a screen 720 high the first line starts at 115.2 with size 80, and the second at
        // 205.2 with size about 51.
        DrawCentered(font, "塔恩维克岛", screenHeight * 0.16f, screenHeight / 9f, screenWidth);
        DrawCentered(font, "Tarnwick Island", screenHeight * 0.16f + screenHeight / 8f, screenHeight / 14f, screenWidth);
    }

    private static void DrawCentered(FontAtlas atlas, string text, float y, float size, int screenWidth)
    {
        var measure = Raylib.MeasureTextEx(atlas.Font, text, size, 1f);
        var pos = new Vector2((screenWidth - measure.X) / 2f, y);
        // The dark copy goes first, two pixels right and down, so the white text lies over its own
        // shadow.
        Raylib.DrawTextEx(atlas.Font, text, pos + new Vector2(2, 2), size, 1f, new Raylib_cs.Color(20, 40, 60, 140));
        Raylib.DrawTextEx(atlas.Font, text, pos, size, 1f, Raylib_cs.Color.White);
    }

    /// <summary>A grid mesh of gentle hills, its vertex colours lit by the sun once on the CPU.</summary>
    private static Mesh BuildGround(int cells, float size)
    {
        // 96 cells need 97 × 97 = 9,409 vertices. Indices are ushort, so cells can be at most 255
        // (256 × 256 = 65,536 vertices).
        int n = cells + 1;
        var mesh = new Mesh { VertexCount = n * n, TriangleCount = cells * cells * 2 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var verts = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        var indices = mesh.IndicesAs<ushort>();
        static float Height(float x, float z) =>
            2.5f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) + 1.2f * MathF.Sin(x * 0.19f + z * 0.13f);
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = (i / (float)cells - 0.5f) * size;
                float z = (j / (float)cells - 0.5f) * size;
                float h = Height(x, z);
                // Height differences across one unit, taken low side minus high side, give the
                // negative slope, so the normal leans downhill.
                var normal = Vector3.Normalize(new Vector3(Height(x - 0.5f, z) - Height(x + 0.5f, z), 1f, Height(x, z - 0.5f) - Height(x, z + 0.5f)));
                // Light stays between 0.35 and 1, so the products below fit a byte: green peaks at
                // 0.62 × 255, about 158.
                float light = 0.35f + 0.65f * MathF.Max(0f, Vector3.Dot(normal, -SunDirection));
                var grass = new Vector3(0.33f, 0.62f, 0.24f) * light;
                int k = j * n + i;
                verts[k] = new Vector3(x, h, z);
                normals[k] = normal;
                colors[k] = new Raylib_cs.Color((byte)(grass.X * 255), (byte)(grass.Y * 255), (byte)(grass.Z * 255), (byte)255);
            }
        }
        int t = 0;
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                // The first cell of a 97-wide grid has a=0, b=1, c=97, d=98 and yields triangles
                // 0,97,1 and 1,97,98. Both run counter-clockwise seen from above, which is
                // raylib's front side.
                ushort a = (ushort)(j * n + i), b = (ushort)(a + 1), c = (ushort)(a + n), d = (ushort)(c + 1);
                indices[t++] = a;
                indices[t++] = c;
                indices[t++] = b;
                indices[t++] = b;
                indices[t++] = c;
                indices[t++] = d;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        // UnloadModel frees the mesh along with the model; clearing the flag keeps a second
        // Dispose from unloading it again.
        if (_loaded)
            Raylib.UnloadModel(_ground);
        _loaded = false;
    }
}
