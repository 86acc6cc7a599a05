using System.Numerics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera Make(HeadlessHost host, Vector3 position, Vector3 euler, float fov = 60)
    {
        var o = new GameObject("Eye");
        o.transform.position = position;
        o.transform.eulerAngles = euler;
        return o.AddComponent<Camera>(c => c.fieldOfView = fov);
    }

    [Theory]
    // world point, expected screen x, y (pixels from the bottom-left of 1280 × 720) and depth; camera at the origin looking +Z
    [InlineData(0, 0, 10, 640, 360, 10)]
    [InlineData(1, 0, 10, 702.354, 360, 10)]      // +X is to the right: 640 × (1 + 0.1 · cot 30° / aspect)
    [InlineData(0, 1, 10, 640, 422.354, 10)]       // +Y is up
    [InlineData(-2, -1, 5, 390.58, 235.29, 5)]
    public void WorldPointsLandOnTheScreenWithXRightAndYUp(float x, float y, float z, float sx, float sy, float depth)
    {
        using var host = new HeadlessHost();
        var cam = Make(host, Vector3.Zero, Vector3.Zero);
        // Half the screen height over tan 30° is 623.54 pixels, the scale for both x / z and y /
        // z. The point (-2, -1, 5) gives 640 - 0.4 × 623.54 = 390.58 and 360 - 0.2 × 623.54 =
        // 235.29.
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 1);
        Assert.Equal(sy, s.Y, 1);
        Assert.Equal(depth, s.Z, 3);
    }

    [Fact]
    public void Rays_through_screen_points_hit_what_projects_there()
    {
        using var host = new HeadlessHost();
        var cam = Make(host, new Vector3(5, 10, -20), new Vector3(25, -30, 0), fov: 50);
        cam.rect = new Tarnwick.Engine.UI.Rect(0.5f, 0, 0.5f, 1); // the right half of the screen
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(-8, 3, 4), new Vector3(2, -1, -3) })
        {
            var screen = cam.WorldToScreenPoint(p);
            Assert.True(screen.X >= 640, "a right-half viewport puts points on the right half");
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toPoint = Vector3.Normalize(p - ray.origin);
            Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.99999f, $"ray misses {p}");
            Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);
        }
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth_and_the_tagged_camera_is_main()
    {
        using var host = new HeadlessHost();
        var first = Make(host, Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.main);
        var tagged = Make(host, Vector3.Zero, new Vector3(0, 180, 0));
        tagged.gameObject.tag = "MainCamera";
        Assert.Same(tagged, Camera.main);
        Assert.True(tagged.WorldToViewportPoint(new Vector3(0, 0, 10)).Z < 0);
    }

    [Fact]
    public void Frustum_keeps_boxes_in_view_and_drops_those_behind_or_beyond_the_far_plane()
    {
        using var host = new HeadlessHost();
        var cam = Make(host, Vector3.Zero, Vector3.Zero);
        cam.farClipPlane = 100;
        var f = Frustum.Of(cam);
        Assert.True(f.Intersects(new Vector3(-1, -1, 10), new Vector3(1, 1, 12)));
        Assert.False(f.Intersects(new Vector3(-1, -1, -12), new Vector3(1, 1, -10)));
        Assert.False(f.Intersects(new Vector3(-1, -1, 120), new Vector3(1, 1, 130)));
        Assert.False(f.Intersects(new Vector3(50, -1, 10), new Vector3(60, 1, 12))); // far to the right
    }
}

public class MeshAndTerrainTests
{
    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Cylinder", "Capsule", "Plane" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_wind_clockwise_seen_from_outside(string shape)
    {
        var mesh = shape switch
        {
            "Cube" => Primitives.Cube,
            "Sphere" => Primitives.Sphere,
            "Cylinder" => Primitives.Cylinder,
            "Capsule" => Primitives.Capsule,
            _ => Primitives.Plane,
        };
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var b = mesh.vertices[mesh.triangles[t + 1]];
            var c = mesh.vertices[mesh.triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3;
            var outward = shape == "Plane" ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Quadtree_splits_near_the_eye_and_covers_the_patch_once()
    {
        var heights = new float[129, 129]; // root step 4: 1 + 4 + 16 nodes
        var tree = new TerrainQuadtree(heights, new Vector3(128, 10, 128));
        Assert.Equal(21, tree.Nodes.Count);
        var chosen = new List<TerrainQuadtree.Node>();

        tree.Select(new Vector3(10, 0, 10), lodDistance: 8, visible: null, chosen);
        // Near the corner everything splits to step 1 (distance < 8 × step), far away it stays coarse.
        Assert.Contains(chosen, n => n.Step == 1 && n.X0 == 0 && n.Z0 == 0);
        Assert.Contains(chosen, n => n.Step == 2 && n.X0 == 64 && n.Z0 == 64);
        long covered = chosen.Sum(n => (long)(32 * n.Step) * (32 * n.Step));
        Assert.Equal(128L * 128, covered);

        tree.Select(new Vector3(1000, 0, 1000), 8, null, chosen);
        Assert.Equal(4, Assert.Single(chosen).Step);

        // A view that sees only the lower-left quarter draws nothing else.
        tree.Select(new Vector3(10, 0, 10), 8, (lo, hi) => lo.X < 64 && lo.Z < 64, chosen);
        Assert.All(chosen, n => Assert.True(n.X0 < 64 && n.Z0 < 64));
    }

    [Fact]
    public void Quadtree_splits_by_pixel_error_where_the_ground_is_rough_and_keeps_flat_ground_coarse()
    {
        // 129 samples a side over 128 units: flat but for one spike of 0.5 × 10 units in the far-x half.
        var heights = new float[129, 129];
        heights[33, 97] = 0.5f; // [z, x]: on no step-2 or coarser sample, so every node above it misses it
        var tree = new TerrainQuadtree(heights, new Vector3(128, 10, 128));
        var root = tree.Nodes[0];
        Assert.Equal(5f, root.Error, 1e-4f);
        Assert.All(tree.Nodes.Where(n => n.Step == 1), n => Assert.Equal(0f, n.Error));
        Assert.All(tree.Nodes.Where(n => n.Max.X <= 64), n => Assert.Equal(0f, n.Error)); // the flat half

        // 100 px per unit at one unit away: the spike's 5 units show as 5 px at 100 units.
        var chosen = new List<TerrainQuadtree.Node>();
        var eye = new Vector3(64, 50, -40);
        tree.Select(eye, new TerrainQuadtree.LodRule(0, PixelScale: 100, ErrorPixels: 1), null, chosen);
        Assert.Contains(chosen, n => n.Step == 1 && n.X0 == 96 && n.Z0 == 32); // the spike's own node
        Assert.All(chosen.Where(n => n.Max.X <= 64), n => Assert.Equal(2, n.Step)); // flat: the coarsest the root's split allows
        Assert.Equal(128L * 128, chosen.Sum(n => (long)(32 * n.Step) * (32 * n.Step)));

        // A looser rule keeps the whole patch in one node; quads spanning too many pixels still split.
        tree.Select(eye, new TerrainQuadtree.LodRule(0, PixelScale: 100, ErrorPixels: 50), null, chosen);
        Assert.Equal(4, Assert.Single(chosen).Step);
        tree.Select(eye, new TerrainQuadtree.LodRule(0, PixelScale: 100, ErrorPixels: 50, QuadPixels: 5), null, chosen); // 4-unit quads at 60 units: 6.7 px
        Assert.DoesNotContain(chosen, n => n.Step == 4);

        // What is built ahead follows the same rule: the spike's fine node is wanted.
        var wanted = new List<int>();
        tree.CollectWanted(eye, new TerrainQuadtree.LodRule(0, PixelScale: 100, ErrorPixels: 1), 1.5f, 2, wanted);
        Assert.Contains(wanted, i => tree.Nodes[i] is { Step: 1, X0: 96, Z0: 32 });
    }

    [Theory]
    [InlineData(100)]
    [InlineData(130)]
    public void Quadtree_refuses_sides_that_are_not_patch_multiples(int side) =>
        Assert.Throws<ArgumentException>(() => new TerrainQuadtree(new float[side, side], Vector3.One));
}
