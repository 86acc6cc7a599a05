/*
 * Runs the player's body in a headless host, on terrain sampled from a height function, and
 * measures how it walks, jumps, sprints, looks, swims and keeps to slopes and ledges. A test lays
 * the ground first and makes the body second, because making the body also simulates a second in
 * which it settles on that ground. It then writes the static inputs of FirstPersonMovement and
 * MouseLook, runs frames and reads position, velocity and state back. Those statics outlive a
 * test, so the constructor sets a known start and Dispose clears the inputs and the freeze again.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Physics;
using Tarnwick.Game.Scenes;
using Camera = Tarnwick.Engine.Rendering.Camera;

namespace Tarnwick.Game.Tests.Controls;

/// <summary>The body on a small ground of our own: 48 × 48 units, one sample per unit, heights from a function.</summary>
public sealed class FirstPersonMovementTests : IDisposable
{
    /// <summary>
    /// At 0.02 seconds a frame, 50 frames make a second; the frame counts in the loops below rest
    /// on this.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f, setup: GameSetup.Game);
    private Func<float, float, float> _height = (x, z) => 10f;

    public FirstPersonMovementTests()
    {
        FirstPersonMovement.IsPCMode = false;
        FirstPersonMovement.IdleMode = false;
        FirstPersonMovement.MobileInput = Vector2.Zero;
        MouseLook.MobileInput = Vector2.Zero;
    }

    public void Dispose()
    {
        FirstPersonMovement.IdleMode = false;
        FirstPersonMovement.MobileInput = Vector2.Zero;
        MouseLook.MobileInput = Vector2.Zero;
        _host.Dispose();
    }

    /// <summary>
    /// Lays the terrain that Body needs to stand on. The height function takes world coordinates,
    /// from −24 to 24 on both axes.
    /// </summary>
    private void Ground(Func<float, float, float> height)
    {
        _height = height;
        const int n = 48;
        // 48 cells need 49 samples a side, since both edges carry one.
        var h = new float[n + 1, n + 1];
        for (int z = 0; z <= n; z++)
        {
            // Rows are z and columns are x. Heights are kept as a share of the terrain's 100
            // units, so a height of 10 is stored as 0.1 and the size below scales it back.
            for (int x = 0; x <= n; x++)
                h[z, x] = height(x - 24, z - 24) / 100f;
        }
        var o = new GameObject("ground");
        // Puts sample 0 at world −24, which undoes the shift of 24 used when sampling.
        o.transform.position = new Vector3(-24, 0, -24);
        o.AddComponent<TerrainCollider>(t =>
        {
            t.heights = h;
            t.size = new Vector3(n, 100, n);
        });
    }

    /// <summary>The player's body as the island builds it, feet at <paramref name="feet"/>, facing +z.</summary>
    private FirstPersonMovement Body(Vector3 feet, float sea = float.NegativeInfinity)
    {
        var body = new GameObject("Player");
        body.transform.position = feet;
        // The eye is a child of the body, so turning the body turns the view with it, while the
        // eye can tilt alone.
        var eye = new GameObject("Main Camera", body.transform);
        eye.transform.localPosition = new Vector3(0, GameSceneBuilder.EyeHeight, 0);
        eye.AddComponent<Camera>();
        body.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = GameSceneBuilder.BodyRadius;
            c.height = GameSceneBuilder.BodyHeight;
            // Raising the centre by half the height puts the capsule's lower end at the object's
            // origin, so transform.position is where the feet are.
            c.center = new Vector3(0, GameSceneBuilder.BodyHeight / 2f, 0);
        });
        body.AddComponent<Rigidbody>(r => r.mass = GameSceneBuilder.BodyMass);
        // The default sea level of negative infinity lies below every position, so only tests that
        // pass a level get water.
        var movement = body.AddComponent<FirstPersonMovement>(m => m.SeaLevel = sea);
        // A second to come to rest, so that tests start from a standing body. Without ground laid
        // beforehand it would spend this time falling.
        _host.RunSeconds(1f);
        return movement;
    }

    /// <summary>
    /// Speed over the ground; the vertical part is dropped so that small rises and falls do not
    /// count.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Walking input and a jump are both given while IdleMode is on. The walk must have no effect
    /// at all, while the jump must be remembered in JumpPending until the freeze ends.
    /// </summary>
    [Fact]
    public void Frozen_the_body_stays_put_and_a_jump_asked_meanwhile_happens_once_it_is_free()
    {
        Ground((x, z) => 10f);
        var body = Body(new Vector3(0, 10, 0));
        var at = body.transform.position;
        FirstPersonMovement.IdleMode = true;
        FirstPersonMovement.MobileInput = new Vector2(0, 1);
        _host.Press(Key.Space);
        // A frame between press and release, so that the key is down during a frame that is
        // simulated.
        _host.RunFrame();
        _host.Release(Key.Space);
        _host.RunSeconds(1f);
        Assert.Equal(at, body.transform.position);
        Assert.True(body.JumpPending);

        // The walk is cleared before the freeze ends, so that what moves the body next is the
        // remembered jump.
        FirstPersonMovement.MobileInput = Vector2.Zero;
        FirstPersonMovement.IdleMode = false;
        _host.RunFrame();
        Assert.True(body.Jumping);
        Assert.True(body.Velocity.Y > 2f, $"rising at {body.Velocity.Y}");
        _host.RunSeconds(2f);
        Assert.True(body.Grounded && !body.Jumping);
    }

    /// <summary>
    /// The sign of y decides before x is looked at: any forward share gives 8, so (0.7, 0.7) runs
    /// at full forward speed, and any backward share gives 4, as does a purely sideways push.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.7f, 8f)]
    [InlineData(-0.7f, 0.7f, 8f)]
    [InlineData(0.7f, -0.7f, 4f)]
    [InlineData(1f, 0f, 4f)]
    [InlineData(0f, 1f, 8f)]
    public void The_input_picks_the_speed_forward_wins_and_backward_wins_over_sideways(float x, float y, float speed)
    {
        Ground((px, pz) => 10f);
        // Starting at z = −10 leaves room: two seconds at 8 units a second cover about 16 units
        // and end near z = 6, well inside the edge at 24.
        var body = Body(new Vector3(0, 10, -10));
        FirstPersonMovement.MobileInput = new Vector2(x, y);
        _host.RunSeconds(2f);
        float measured = Flat(body.Velocity);
        // Impulses against drag 5 close in on the target; they stop once the speed passes it.
        Assert.InRange(measured, speed * 0.93f, speed * 1.15f);
        var dir = Vector3.Normalize(new Vector3(body.Velocity.X, 0, body.Velocity.Z));
        // Both sides are normalised, so only the direction is compared: (0.7, 0.7) becomes about
        // (0.707, 0.707).
        Assert.Equal(Vector2.Normalize(new Vector2(x, y)), new Vector2(dir.X, dir.Z), new Vector2Comparer(0.05f));
    }

    [Fact]
    public void Let_go_on_flat_ground_drag_stops_the_body_and_it_rests_dead()
    {
        Ground((x, z) => 10f);
        var body = Body(new Vector3(0, 10, -10));
        FirstPersonMovement.MobileInput = new Vector2(0, 1);
        _host.RunSeconds(1f);
        FirstPersonMovement.MobileInput = Vector2.Zero;
        var letGo = body.transform.position;
        _host.RunSeconds(1f);
        var rb = body.GetComponent<Rigidbody>()!;
        // Once stopped the body is kinematic, so forces no longer move it; that is what lets the
        // position be compared exactly after three more seconds.
        Assert.True(rb.isKinematic);
        var stopped = body.transform.position;
        // The lower bound asks for some glide after letting go, the upper one for drag to end it
        // soon.
        Assert.InRange(stopped.Z - letGo.Z, 0.5f, 3f);
        _host.RunSeconds(3f);
        Assert.Equal(stopped, body.transform.position);
    }

    [Fact]
    public void Standing_still_on_a_20_degree_slope_it_does_not_slide()
    {
        float slope = MathF.Tan(20f * MathF.PI / 180f);
        // The tangent of 20 degrees is about 0.364, so the ground runs from about 11.3 at x = −24
        // to 28.7 at x = 24.
        Ground((x, z) => 20f + slope * x);
        // The ground is at 20 here, so the body drops the last 0.3 and settles before its position
        // is taken.
        var body = Body(new Vector3(0, 20.3f, 0));
        _host.RunSeconds(1f);
        var at = body.transform.position;
        _host.RunSeconds(5f);
        Assert.Equal(at, body.transform.position);
        Assert.True(body.Grounded);
    }

    [Fact]
    public void A_look_input_turns_the_view_once_and_the_tilt_stops_at_the_vertical()
    {
        Ground((x, z) => 10f);
        var body = Body(new Vector3(0, 10, 0));
        MouseLook.MobileInput = new Vector2(10, 0);
        _host.RunSeconds(2f);
        // 10 × sensitivity 2 × 0.5 = 10 degrees of yaw, eased in, and no further.
        float yaw = Euler.ToDegrees(body.transform.rotation).Y;
        Assert.InRange(yaw, 9.9f, 10.1f);
        // The input is used up when it is applied; left standing, it would go on turning the view
        // in the next frames.
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);

        var camera = body.GetComponentInChildren<Camera>()!.transform;
        // Far more upward input than the quarter turn from level to vertical needs, so the tilt
        // has to run into its limit.
        for (int i = 0; i < 30; i++)
        {
            MouseLook.MobileInput = new Vector2(0, 40);
            _host.RunFrame();
        }
        _host.RunSeconds(2f);
        // The dot product of two unit vectors can come out a hair above 1 through rounding, hence
        // the upper bound.
        Assert.InRange(Vector3.Dot(camera.forward, Vector3.UnitY), 0.999f, 1.0001f);
        // The way down is a half turn, from straight up to straight down, so this pushes for twice
        // as many frames.
        for (int i = 0; i < 60; i++)
        {
            MouseLook.MobileInput = new Vector2(0, -40);
            _host.RunFrame();
        }
        _host.RunSeconds(2f);
        Assert.InRange(Vector3.Dot(camera.forward, -Vector3.UnitY), 0.999f, 1.0001f);
        // Past the vertical the view would turn over: the up of the camera still points away from the body's back.
        Assert.True(Vector3.Dot(camera.up, body.transform.forward) > 0.99f);
    }

    /// <summary>
    /// A drop of 0.4 must be followed without a real flight, while one of 14 must leave the body in
    /// the air. Both ledges are the same single cell, differing only in height.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(14f, false)]
    public void Walking_off_a_small_ledge_keeps_to_the_ground_but_not_off_a_cliff(float drop, bool sticks)
    {
        // The ground falls by the drop over one cell at z = 0.
        Ground((x, z) => z <= 0 ? 20f : 20f - drop);
        var body = Body(new Vector3(0, 20, -6));
        FirstPersonMovement.MobileInput = new Vector2(0, 1);
        float highest = 0;
        int airborne = 0, longestAir = 0;
        // Two seconds: at 8 units a second the edge, 6 units off, is reached in under one, and the
        // rest shows what happens beyond it.
        for (int i = 0; i < 100; i++)
        {
            _host.RunFrame();
            var p = body.transform.position;
            float z = p.Z;
            // Repeats the terrain's own slope between the samples at z = 0 and z = 1: for a drop
            // of 0.4, z = 0.5 gives 19.8.
            float ground = z <= 0 ? 20f : z >= 1 ? 20f - drop : 20f - drop * z;
            highest = MathF.Max(highest, p.Y - ground);
            // Any grounded frame sets the count back to 0, so longestAir is the longest unbroken
            // run: three frames up, one down and two up give 3.
            airborne = body.Grounded ? 0 : airborne + 1;
            longestAir = Math.Max(longestAir, airborne);
        }
        if (sticks)
        {
            // Held to the ground: a few steps of a hair's gap while it follows the drop, never a flight.
            Assert.InRange(highest, 0f, 0.1f);
            Assert.InRange(longestAir, 0, 5);
        }
        else
        {
            // Ten frames are 0.2 seconds, twice what the small ledge is allowed.
            Assert.True(longestAir >= 10, $"airborne for only {longestAir} steps off a cliff");
        }
    }

    [Fact]
    public void Shift_hurries_a_walk_by_the_sprint_share()
    {
        Ground((x, z) => 10f);
        // Starts near the back edge, so that the sprint and the walk after it both have ground
        // ahead.
        var body = Body(new Vector3(0, 10, -20));
        FirstPersonMovement.MobileInput = new Vector2(0, 1);
        _host.Press(Key.LeftShift);
        _host.RunSeconds(2f);
        Assert.InRange(Flat(body.Velocity), 8f * FirstPersonMovement.SprintMultiplier * 0.93f, 8f * FirstPersonMovement.SprintMultiplier * 1.15f);
        _host.Release(Key.LeftShift);
        // Drag needs time to bring the sprint down to walking speed before it is measured again.
        _host.RunSeconds(1f);
        Assert.InRange(Flat(body.Velocity), 8f * 0.93f, 8f * 1.15f);
    }

    /// <summary>A beach: level land at 10 up to z = −10, then falling one unit in two to a sea floor at −10; the sea's surface at 5.</summary>
    private static float Beach(float x, float z) => Math.Clamp(10f - (z + 10f) * 0.5f, -10f, 10f);

    /// <summary>
    /// The beach passes this height at z = 0, where 10 − (0 + 10) × 0.5 = 5, so the shoreline lies
    /// there and positive z is under water.
    /// </summary>
    private const float Sea = 5f;

    [Fact]
    public void Walking_into_deep_water_it_swims_at_the_surface_slower_and_cannot_jump_then_walks_out()
    {
        Ground(Beach);
        var body = Body(new Vector3(0, 10, -16), Sea);
        FirstPersonMovement.MobileInput = new Vector2(0, 1);
        float deepest = 0;
        for (int i = 0; i < 400; i++)
        {
            _host.RunFrame();
            // Depth of the feet below the surface. It starts out negative on land, so deepest
            // stays 0 until the body is in the water.
            deepest = MathF.Max(deepest, Sea - body.transform.position.Y);
        }
        Assert.True(body.Swimming, $"feet at {body.transform.position}");
        // The deepest dip may pass the swimming depth by 0.15, since the body can sink a little
        // before it is carried; the depth it ends at is held to 0.05.
        Assert.InRange(deepest, FirstPersonMovement.SwimDepth - 0.05f, FirstPersonMovement.SwimDepth + 0.15f);
        Assert.InRange(Sea - body.transform.position.Y, FirstPersonMovement.SwimDepth - 0.05f, FirstPersonMovement.SwimDepth + 0.05f);
        Assert.InRange(Flat(body.Velocity), 8f * FirstPersonMovement.SwimSpeedFactor * 0.85f, 8f * FirstPersonMovement.SwimSpeedFactor * 1.15f);
        var eye = body.GetComponentInChildren<Camera>()!.transform.position.Y;
        Assert.True(eye > Sea + 0.5f, $"the eye at {eye} is not above the water");

        // Stopped and settled first, so that the height taken here is a fair base for judging the
        // jump.
        FirstPersonMovement.MobileInput = Vector2.Zero;
        _host.RunSeconds(1f);
        float floating = body.transform.position.Y;
        _host.Press(Key.Space);
        _host.RunFrame();
        _host.Release(Key.Space);
        _host.RunSeconds(0.5f);
        Assert.InRange(body.transform.position.Y, floating - 0.05f, floating + 0.05f);

        // Back the way it came: the beach lifts it out and it walks on land again.
        FirstPersonMovement.MobileInput = new Vector2(0, -1);
        _host.RunUntil(() => !body.Swimming, 1500, "the beach to lift the body out of the water");
        // The land is level at 10, so 9.9 is only reached at the very top of the beach.
        _host.RunUntil(() => body.transform.position.Y > 9.9f, 500, "walking up onto the land");
        Assert.True(body.Grounded);
    }

    /// <summary>
    /// Takes vectors as equal within a distance. The hash is the same for every vector, because two
    /// that count as equal must never hash differently.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
