/*
 * Makes a patch of hilly ground with objects on it and a camera that circles it. Build fills one
 * height array, indexed [z, x], and everything else depends on it: the terrain takes it as its
 * shape, BakeColours turns it into the colour map, and Height reads it to stand trees, crate and
 * markers on the ground. So the array has to be complete before any of them is made. After Build,
 * Orbit moves the camera each frame.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Noise;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Gallery;

/// <summary>
/// The gallery's 3D corner, drawn by a camera into the lower right of the screen: a patch of terrain
/// with a baked colour map, instanced trees and rocks, billboards, a sun and fog.
/// </summary>
internal static class GalleryWorld
{
    /// <summary>
    /// 129 samples make 128 steps, so over 160 units neighbouring samples lie 1.25 units apart.
    /// </summary>
    private const int Samples = 129;
    private static readonly Vector3 Size = new(160, 24, 160);

    public static void Build()
    {
        var settings = RenderWorld.Current.Settings;
        settings.fog = true;
        settings.fogColor = new Color(0.62f, 0.76f, 0.88f);
        settings.fogStartDistance = 60;
        // Must stay beyond the scene's farthest point or the ground vanishes into the fog. The
        // camera circles 70 out at height 38, so the opposite terrain corner is about 187 away,
        // inside both this and the far plane at 400.
        settings.fogEndDistance = 220;

        var camObject = new GameObject("GalleryCamera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>(c =>
        {
            c.rect = new Tarnwick.Engine.UI.Rect(0.6f, 0.03f, 0.38f, 0.42f);
            // The same colour as the fog, so that distant ground fades into the background without
            // a visible edge.
            c.clearColor = settings.fogColor;
            c.fieldOfView = 55;
            c.nearClipPlane = 0.3f;
            c.farClipPlane = 400;
        });
        camObject.AddComponent<Orbit>(o => o.target = new Vector3(80, 8, 80));
        _ = cam;

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();

        var heights = new float[Samples, Samples];
        // Adds broad hills, one noise unit per 29 samples or so, and weaker bumps, one per 9; the
        // offsets 7 and 3 make the second layer read another part of the noise. The weights sum to
        // 0.8, so noise of at most 1 gives ground no higher than 0.8 × 24 = 19.2.
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
                heights[z, x] = 0.55f * Perlin.Noise(x * 0.035f, z * 0.035f) + 0.25f * Perlin.Noise(x * 0.11f + 7, z * 0.11f + 3);
        }
        var terrain = new GameObject("GalleryTerrain");
        terrain.AddComponent<TerrainRenderer>(t =>
        {
            t.heights = heights;
            t.size = Size;
            t.colorMap = BakeColours(heights);
            t.lodDistance = 12;
        });

        var trunks = new GameObject("Trunks").AddComponent<InstancedGroup>(g =>
        {
            g.mesh = Primitives.Cylinder;
            g.material = new Material(new Color(0.45f, 0.3f, 0.18f));
        });
        var crowns = new GameObject("Crowns").AddComponent<InstancedGroup>(g =>
        {
            g.mesh = Primitives.Sphere;
            g.material = new Material(new Color(0.2f, 0.5f, 0.22f));
        });
        // The fixed seed plants the same trees on each run. Taking another random number inside
        // the loop would move the trees after it.
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            float x = 20 + (float)rng.NextDouble() * 120, z = 20 + (float)rng.NextDouble() * 120;
            float y = Height(heights, x, z);
            // Scale comes before translation; the other way round, the position would be scaled
            // too.
            trunks.instances.Add(Matrix4x4.CreateScale(0.6f, 2f, 0.6f) * Matrix4x4.CreateTranslation(x, y + 2f, z));
            crowns.instances.Add(Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(x, y + 5.5f, z));
        }

        var cube = new GameObject("Crate");
        cube.transform.position = new Vector3(80, Height(heights, 80, 80) + 1.5f, 80);
        cube.transform.localScale = new Vector3(3);
        MeshRenderer.Add(cube, Primitives.Cube, new Material(new Color(0.85f, 0.6f, 0.3f)));
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(88, Height(heights, 88, 76) + 1.5f, 76);
        ball.transform.localScale = new Vector3(3);
        MeshRenderer.Add(ball, Primitives.Capsule, new Material(new Color(0.3f, 0.45f, 0.9f)));

        var marker = MarkerPicture();
        for (int i = 0; i < 3; i++)
        {
            var b = new GameObject("Marker" + i);
            b.transform.position = new Vector3(70 + i * 10, Height(heights, 70 + i * 10, 90) + 6, 90);
            b.AddComponent<Billboard>(bb =>
            {
                bb.picture = marker;
                bb.size = new Vector2(4, 4);
            });
        }
    }

    /// <summary>
    /// Takes the sample at or below the position without blending, so an object can be slightly off
    /// the slope: x = 88 gives 70.4, hence column 70. Positions outside the patch get the edge's
    /// height. The result is a world height only while the terrain stays at the origin.
    /// </summary>
    private static float Height(float[,] h, float x, float z)
    {
        int i = Math.Clamp((int)(x / Size.X * (Samples - 1)), 0, Samples - 1);
        int j = Math.Clamp((int)(z / Size.Z * (Samples - 1)), 0, Samples - 1);
        return h[j, i] * Size.Y;
    }

    private static Picture BakeColours(float[,] h)
    {
        var p = new Picture(Samples, Samples);
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                // Three bands, each blend scaled to its range: 0.45 gives (0.45 - 0.3) × 4 = 0.6
                // of the way between the greens. The top band would reach white only at about
                // 0.88.
                float v = h[z, x];
                var c = v < 0.3f ? new Color(0.85f, 0.8f, 0.6f)
                    : v < 0.55f ? Color.Lerp(new Color(0.35f, 0.62f, 0.25f), new Color(0.25f, 0.5f, 0.2f), (v - 0.3f) * 4)
                    : Color.Lerp(new Color(0.45f, 0.45f, 0.42f), Color.White, (v - 0.55f) * 3);
                p.SetPixel(x, z, c);
            }
        }
        p.Apply();
        return p;
    }

    private static Picture MarkerPicture()
    {
        var p = new Picture(32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // 15.5 is the middle of pixels 0 to 31. Below 9 is the yellow core, up to 14 the
                // red ring, and the rest is clear, leaving two clear pixels at each side.
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(15.5f, 15.5f));
                p.SetPixel(x, y, d < 14 ? (d < 9 ? new Color(1, 0.85f, 0.2f) : new Color(0.9f, 0.3f, 0.2f)) : Color.Clear);
            }
        }
        p.Apply();
        return p;
    }
}

/// <summary>Circles the camera slowly around a point, looking at it.</summary>
internal sealed class Orbit : Component
{
    public Vector3 target;
    public float radius = 70;
    public float height = 30;

    protected override void OnFrame()
    {
        // Computed from the total time, not added up per frame, so the speed does not depend on
        // the frame rate; a full circle takes 2π / 0.15, about 42 seconds. The position must be
        // set before LookAt, which aims from it.
        float a = Time.time * 0.15f;
        transform.position = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(target);
    }
}
