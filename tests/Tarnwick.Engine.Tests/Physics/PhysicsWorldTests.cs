using System.Numerics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Casts = Tarnwick.Engine.Physics.Physics;

namespace Tarnwick.Engine.Tests.PhysicsWorlds;

public sealed class PhysicsWorldTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each has its own host,
    /// created before the test body adds objects and disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>A 2 × 2 patch of terrains, 16 units each, 1 unit between samples, heights from <paramref name="height"/>.</summary>
    internal static void Ground(Func<float, float, float> height, float top = 50f, int chunks = 2, int cells = 16, float origin = -16f)
    {
        for (int cz = 0; cz < chunks; cz++)
        {
            for (int cx = 0; cx < chunks; cx++)
            {
                // One more sample than cells makes neighbours share their border: with the
                // defaults, the last column of the first chunk and the first column of the second
                // both stand at world x = 0. The default patch spans -16 to 16 on both axes.
                var h = new float[cells + 1, cells + 1];
                float x0 = origin + cx * cells, z0 = origin + cz * cells;
                for (int z = 0; z <= cells; z++)
                {
                    // Heights are stored as fractions of top, indexed z first. A height of 10
                    // under a top of 50 is stored as 0.2, and size.Y scales it back.
                    for (int x = 0; x <= cells; x++)
                        h[z, x] = height(x0 + x, z0 + z) / top;
                }
                var o = new GameObject($"ground {cx} {cz}");
                o.transform.position = new Vector3(x0, 0, z0);
                o.AddComponent<TerrainCollider>(t =>
                {
                    t.heights = h;
                    t.size = new Vector3(cells, top, cells);
                });
            }
        }
    }

    /// <summary>
    /// The centre sits one unit up on a capsule two units tall, so the object's position is the
    /// lowest point of the shape. A body at rest therefore has the ground height as its Y, which
    /// the tests rely on.
    /// </summary>
    internal static Rigidbody Capsule(Vector3 feet, float friction = 0.6f)
    {
        var o = new GameObject("capsule");
        o.transform.position = feet;
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = 0.5f;
            c.height = 2f;
            c.center = new Vector3(0, 1f, 0);
        });
        return o.AddComponent<Rigidbody>(r => r.friction = friction);
    }

    [Fact]
    public void A_capsule_dropped_on_flat_ground_comes_to_rest_on_it()
    {
        Ground((x, z) => 10f);
        var body = Capsule(new Vector3(3, 12, -4));
        _host.RunSeconds(3f);
        Assert.InRange(body.transform.position.Y, 9.95f, 10.02f);
        Assert.InRange(body.velocity.Length(), 0f, 0.05f);
        Assert.Equal(3f, body.transform.position.X, 2);
    }

    /// <summary>
    /// The last two rows are the awkward ones: one starts close to a corner of the patch, the other
    /// on the seam between chunks at x = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12.3f, -7.7f)]
    [InlineData(-15.5f, 15.2f)]
    [InlineData(0.0f, 8f)]
    public void Rays_find_the_ground_where_a_fine_march_finds_it(float x, float z)
    {
        static float H(float x, float z) => 10f + 3f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);
        Ground(H);
        // The fixed seed repeats the same 40 directions on each run, so a failing ray number can
        // be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            var origin = new Vector3(x, 25f, z);
            // Y lies between -1.2 and -0.2 before normalising, so each ray heads downwards while X
            // and Z may point either way.
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2 - 1, -(float)rng.NextDouble() - 0.2f, (float)rng.NextDouble() * 2 - 1));
            float expected = March(origin, dir);
            bool hit = Casts.Raycast(new Ray(origin, dir), 60f, out var h);
            // NaN means the march left the patch before meeting ground, so there is no reference
            // distance and the ray is not judged.
            if (float.IsNaN(expected))
                continue;
            Assert.True(hit, $"ray {i} missed");
            Assert.True(h.isTerrain);
            // The march samples the same triangles, so only its step separates the two.
            Assert.InRange(h.distance, expected - 0.02f, expected + 0.02f);
            Assert.True(h.normal.Y > 0);
        }
    }

    [Fact]
    public void A_straight_down_ray_on_a_cell_edge_far_from_the_first_terrains_corner_finds_the_ground()
    {
        // A strip of the shipped island's grid (1024 cells of 1.953125 units from -3000): a point on a
        // grid line of the second terrain sits a rounding away from either cell when measured from -3000.
        const float spacing = 2000f / 1024f;
        for (int k = 0; k < 2; k++)
        {
            var o = new GameObject($"strip {k}");
            o.transform.position = new Vector3(-3000f + 2000f * k, 0, -2380f);
            var h = new float[2, 1025];
            for (int x = 0; x < 1025; x++)
                h[0, x] = h[1, x] = 0.001f * ((x + 1024 * k) % 3);
            o.AddComponent<TerrainCollider>(t =>
            {
                t.heights = h;
                t.size = new Vector3(2000f, 600f, spacing);
            });
        }
        var misses = new List<float>();
        // Every inner grid line of the second terrain, and its seam with the first (x = -1000).
        for (int line = 0; line < 1024; line++)
        {
            float edge = -1000f + line * spacing;
            foreach (float x in new[] { MathF.BitDecrement(edge), edge, MathF.BitIncrement(edge) })
            {
                if (!Casts.Raycast(new Ray(new Vector3(x, 100f, -2379f), -Vector3.UnitY), 200f, out var hit) || hit.point.Y > 1.21f)
                    misses.Add(x);
            }
        }
        // -914.06256 is where a body resting on the sea floor's crease lost the ground under it.
        Assert.True(Casts.Raycast(new Ray(new Vector3(-914.06256f, 100f, -2379f), -Vector3.UnitY), 200f, out _));
        Assert.True(misses.Count == 0, $"{misses.Count} straight-down rays missed, first at x = {misses.FirstOrDefault():R}");
    }

    /// <summary>Distance along the ray to the triangulated ground, by small steps; NaN when it leaves the patch.</summary>
    private static float March(Vector3 origin, Vector3 dir)
    {
        // Returns the first step at or below the surface, so the result overshoots the true
        // distance by up to about one step of 0.001, well inside the 0.02 the caller allows.
        for (float t = 0; t < 60f; t += 0.001f)
        {
            var p = origin + dir * t;
            if (p.X < -16 || p.X > 16 || p.Z < -16 || p.Z > 16)
                return float.NaN;
            if (p.Y <= Triangulated(p.X, p.Z))
                return t;
        }
        return float.NaN;
    }

    private static float Triangulated(float x, float z)
    {
        // Must stay the same formula as H in the ray test, or the march would follow a different
        // surface from the colliders.
        static float H(float x, float z) => 10f + 3f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);
        // The fractions pick the triangle. With fx = 0.75 and fz = 0.25 the height goes along X
        // first and then along Z, through the corner (ix + 1, iz). On the diagonal both branches
        // give the same value.
        float ix = MathF.Floor(x), iz = MathF.Floor(z), fx = x - ix, fz = z - iz;
        float h00 = H(ix, iz), h11 = H(ix + 1, iz + 1);
        // Cells are split along the rising diagonal.
        return fx >= fz
            ? h00 + (H(ix + 1, iz) - h00) * fx + (h11 - H(ix + 1, iz)) * fz
            : h00 + (H(ix, iz + 1) - h00) * fz + (h11 - H(ix, iz + 1)) * fx;
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_skips_triggers()
    {
        Ground((x, z) => 0f);
        var post = new GameObject("post");
        post.transform.position = new Vector3(0, 1, 3);
        post.AddComponent<BoxCollider>(b => b.size = new Vector3(1, 2, 1));
        var mist = new GameObject("mist");
        mist.transform.position = new Vector3(0, 1, 1.5f);
        mist.AddComponent<BoxCollider>(b => b.isTrigger = true);

        // The ray runs level one unit above the ground and passes the trigger at z = 1.5. The post
        // is one unit deep around z = 3, so its near face is at 2.5: within a length of 5, beyond
        // a length of 2.
        var forward = new Ray(new Vector3(0, 1, 0), Vector3.UnitZ);
        Assert.True(Casts.Raycast(forward, 5f, out var hit));
        Assert.Same(post, hit.gameObject);
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.False(Casts.Raycast(forward, 2f, out _));
    }

    [Fact]
    public void A_sphere_cast_down_reports_the_ground_below_and_skips_its_own_body()
    {
        Ground((x, z) => 5f);
        var body = Capsule(new Vector3(0, 5, 0));
        _host.RunSeconds(0.5f);
        var centre = body.transform.position + new Vector3(0, 1, 0);
        // The sphere starts inside the capsule, which the last argument excludes. Its centre is
        // one unit above the ground, so with radius 0.5 it travels about 0.5, just under the 0.51
        // limit.
        Assert.True(Casts.SphereCast(centre, 0.5f, -Vector3.UnitY, 0.51f, out var hit, body.gameObject));
        Assert.True(hit.isTerrain);
        Assert.InRange(hit.normal.Y, 0.999f, 1.001f);
        Assert.InRange(hit.distance, 0.45f, 0.51f);

        // With no body excluded, the capsule's top at about 7 is met first: 20 - 0.5 - 7 = 12.5.
        Assert.True(Casts.SphereCast(new Vector3(0, 20, 0), 0.5f, -Vector3.UnitY, 30f, out var fromAbove));
        Assert.Same(body.gameObject, fromAbove.gameObject);
        Assert.InRange(fromAbove.distance, 12.4f, 12.6f);
    }

    [Fact]
    public void The_same_pushes_give_the_same_positions()
    {
        Vector3 Run()
        {
            // Each run has a host of its own, disposed on return, so the second run starts from a
            // new scene.
            using var host = new HeadlessHost(frameSeconds: 0.02f);
            Ground((x, z) => 4f + 0.3f * x);
            var body = Capsule(new Vector3(-5, 4f + 0.3f * -5 + 2f, 2));
            for (int i = 0; i < 150; i++)
            {
                body.AddImpulse(new Vector3(0.3f, 0, 0.1f * MathF.Sin(i)));
                host.RunFrame();
            }
            return body.transform.position;
        }
        var a = Run();
        var b = Run();
        // Equality is exact, so a single differing bit of rounding over the 150 steps can fail the
        // test.
        Assert.Equal(a, b);
    }

    [Fact]
    public void Drag_slows_a_sliding_body_and_kinematic_holds_it_on_a_slope()
    {
        // A 20° slope: friction 0.6 alone nearly holds it, the kinematic switch holds it dead.
        float slope = MathF.Tan(20f * MathF.PI / 180f);
        Ground((x, z) => 10f + slope * x);
        var body = Capsule(new Vector3(0, 10.2f, 0));
        _host.RunSeconds(1f);
        body.isKinematic = true;
        var at = body.transform.position;
        _host.RunSeconds(5f);
        // The position must not change at all during 250 frames, hence no tolerance.
        Assert.Equal(at, body.transform.position);

        body.isKinematic = false;
        body.drag = 5f;
        // Without gravity the slope cannot add speed during the measured frame. Friction may still
        // take some away, so only the upper bound is tight.
        body.useGravity = false;
        body.velocity = new Vector3(4, 0, 0);
        _host.RunFrame();
        // One step of drag 5 at 50 Hz divides the speed by 1.1 (friction aside).
        Assert.InRange(body.velocity.X, 0f, 4f / 1.1f + 0.01f);
    }

    [Fact]
    public void A_fixed_shape_stands_where_its_object_was_put_after_it_was_made()
    {
        var template = new Template("post", root => root.AddComponent<BoxCollider>());
        var post = template.Instantiate();
        post.transform.position = new Vector3(40, 0, 0);
        // No frame runs between the move and the casts. The first cast checks that nothing remains
        // at the place where the copy was made, the second that the shape is already at its new
        // one.
        Assert.False(Casts.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), 10f, out _));
        Assert.True(Casts.Raycast(new Ray(new Vector3(40, 0, -5), Vector3.UnitZ), 10f, out var hit));
        Assert.Same(post, hit.gameObject);
    }

    [Fact]
    public void Hidden_fixed_shapes_leave_the_world_and_come_back_when_shown()
    {
        var post = new GameObject("post");
        post.AddComponent<BoxCollider>();
        // The same ray is used throughout and no frame is run, so only SetActive can change the
        // result, and it must take effect at once.
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);
        Assert.True(Casts.Raycast(ray, 10f, out _));
        post.SetActive(false);
        Assert.False(Casts.Raycast(ray, 10f, out _));
        post.SetActive(true);
        Assert.True(Casts.Raycast(ray, 10f, out _));
    }

    [Fact]
    public void A_shape_hidden_and_shown_again_keeps_its_body_stops_nothing_while_hidden_and_comes_back_where_and_as_large_as_its_object_is()
    {
        Ground((x, z) => 0f);
        var post = new GameObject("post");
        post.transform.position = new Vector3(0, 1, 3);
        post.AddComponent<BoxCollider>(b => b.size = new Vector3(1, 2, 1));
        var forward = new Ray(new Vector3(0, 1, 0), Vector3.UnitZ);
        Assert.True(Casts.Raycast(forward, 10f, out _));

        // Hidden, it holds back no body: a capsule pushed through where it stands gets past.
        post.SetActive(false);
        var runner = Capsule(new Vector3(0, 0, 1.5f), friction: 0f);
        runner.velocity = new Vector3(0, 0, 4);
        _host.RunSeconds(1f);
        Assert.True(runner.transform.position.Z > 4.5f, $"the runner stopped at {runner.transform.position}");
        GameObject.Destroy(runner.gameObject);
        _host.RunFrame();

        // Moved and grown while hidden: it is met where it stands now, as large as it is now.
        post.transform.position = new Vector3(0, 1, 6);
        post.SetActive(true);
        Assert.True(Casts.Raycast(forward, 10f, out var hit));
        Assert.Equal(5.5f, hit.distance, 3);
        post.SetActive(false);
        post.transform.localScale = new Vector3(4, 1, 4);
        post.SetActive(true);
        Assert.True(Casts.Raycast(forward, 10f, out hit));
        Assert.Equal(4f, hit.distance, 3);

        // Hiding and showing it again, as trees come and go about a walker, makes nothing new.
        post.SetActive(false);
        post.SetActive(true);
        _host.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            post.SetActive(false);
            Casts.Raycast(forward, 10f, out _);
            post.SetActive(true);
            Casts.Raycast(forward, 10f, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_trunk_shown_for_the_first_time_takes_over_a_hidden_ones_body_and_stands_as_large_and_where_it_is()
    {
        Ground((x, z) => 0f);
        GameObject Trunk(string name, Vector3 at, float scale)
        {
            var o = new GameObject(name);
            o.transform.position = at;
            o.transform.localScale = new Vector3(scale);
            o.AddComponent<CapsuleCollider>(c =>
            {
                c.radius = 0.25f;
                c.height = 3f;
                c.center = new Vector3(0, 1.5f, 0);
            });
            return o;
        }
        var near = Trunk("near", new Vector3(0, 0, 3), 1f);
        var far = Trunk("far", new Vector3(0, 0, -8), 2f);
        far.SetActive(false);
        var forward = new Ray(new Vector3(0, 1, 0), Vector3.UnitZ);
        var back = new Ray(new Vector3(0, 1, 0), -Vector3.UnitZ);
        Assert.True(Casts.Raycast(forward, 10f, out var hit));
        Assert.Equal(2.75f, hit.distance, 3);

        // The near one goes out of sight, the far one comes into it for the first time: it stands at
        // its own place with its own radius (0.5 at twice the size), the near one is gone from its.
        near.SetActive(false);
        far.SetActive(true);
        Assert.True(Casts.Raycast(back, 10f, out hit));
        Assert.Same(far, hit.gameObject);
        Assert.Equal(7.5f, hit.distance, 3);
        Assert.False(Casts.Raycast(forward, 10f, out _));
        var walker = Capsule(new Vector3(0, 0, -4), friction: 0f);
        walker.velocity = new Vector3(0, 0, -3);
        _host.RunSeconds(2f);
        Assert.InRange(walker.transform.position.Z, -7.1f, -6.9f); // stopped by the trunk's 0.5 and its own 0.5
        GameObject.Destroy(walker.gameObject);
        _host.RunFrame();

        // Shown again, the near one is given a body again: the far one's, hidden meanwhile.
        far.SetActive(false);
        near.SetActive(true);
        Assert.True(Casts.Raycast(forward, 10f, out hit));
        Assert.Equal((near, 2.75f), (hit.gameObject, MathF.Round(hit.distance, 3)));
        Assert.False(Casts.Raycast(back, 10f, out _));

        // Handing one body between the two, back and forth, makes nothing new.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            near.SetActive(i % 2 == 1);
            far.SetActive(i % 2 == 0);
            Casts.Raycast(forward, 10f, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Casts.Raycast(forward, 10f, out hit) && hit.gameObject == near);
    }
}

/// <summary>Counts a thread's allocations, so it runs with the other counting tests, alone.</summary>
[Collection(Storage.AllocationCollection.Name)]
public sealed class PhysicsLandingAllocationTests
{
    [Fact]
    public void A_first_landing_costs_no_more_than_its_own_contacts()
    {
        // The contact test's scratch is made once per thread: a thread of its own shows what a
        // scene's first landing would pay.
        long landing = -1;
        float feet = 0;
        var thread = new Thread(() =>
        {
            using var host = new HeadlessHost(frameSeconds: 0.02f);
            PhysicsWorldTests.Ground((x, z) => 10f);
            var body = PhysicsWorldTests.Capsule(new Vector3(3, 14, -4));
            host.RunFrames(5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunSeconds(2f);
            landing = GC.GetAllocatedBytesForCurrentThread() - before;
            feet = body.transform.position.Y;
        });
        thread.Start();
        thread.Join();
        Assert.InRange(feet, 9.95f, 10.02f);
        Assert.InRange(landing, 0, 4096);
    }
}
