/*
 * Checks how a transform turns Euler angles into directions, how children combine their local
 * values with their parents', and how LookAt aims. Each test builds objects inside a headless
 * host, sets local or world values, and compares what the transform then reports through Near,
 * which allows for rounding. The axes are left-handed: +Z is forward at rest, +X is right, +Y is
 * up, and a positive yaw turns +Z towards +X.
 */
using System.Numerics;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // yaw right turns forward to +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // positive pitch looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new GameObject("o");
        o.transform.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.transform.forward);
    }

    [Theory]
    [InlineData(30f, 45f, 0f)]
    [InlineData(10f, 200f, 15f)]
    [InlineData(0f, 359f, 0f)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var o = new GameObject("o");
        o.transform.eulerAngles = new Vector3(x, y, z);
        // Angles come back in the range they were set in: 359 must not read as -1, which turns the
        // same way but lies 360 away for Near.
        Near(new Vector3(x, y, z), o.transform.eulerAngles);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_values_when_asked()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // The child's offset (0, 0, 1) is doubled by the parent's scale, turned by the yaw to (2,
        // 0, 0), then moved by 10 to X = 12.
        Near(new Vector3(12, 0, 0), child.transform.position);

        child.transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.transform.position);
        Assert.Contains(child, _host.Scene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(parent.transform));
    }

    [Fact]
    public void The_kept_world_matrix_follows_every_change_up_the_chain()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        leaf.transform.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), leaf.transform.position); // made and kept

        root.transform.localPosition = new Vector3(5, 0, 0); // a grandparent moves
        Near(new Vector3(5, 0, 1), leaf.transform.position);
        mid.transform.localRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        Near(new Vector3(6, 0, 0), leaf.transform.position);
        // This writes straight into the stored vector without a property setter running, so a kept
        // matrix has to notice the new value by itself.
        mid.transform.localPosition.Y = 3; // a member written in place
        Near(new Vector3(6, 3, 0), leaf.transform.position);
        leaf.transform.localScale = new Vector3(2, 2, 2);
        Near(new Vector3(6, 3, 0) + new Vector3(2, 0, 0), leaf.transform.TransformPoint(new Vector3(0, 0, 1)));

        var other = new GameObject("other");
        other.transform.localPosition = new Vector3(0, -4, 0);
        // Without worldPositionStays the local (0, 0, 1) is kept and the world position changes:
        // the new parent's (0, -4, 0) gives (0, -4, 1).
        leaf.transform.SetParent(other.transform); // a new parent, local values kept
        Near(new Vector3(0, -4, 1), leaf.transform.position);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up()
    {
        var o = new GameObject("o");
        o.transform.position = new Vector3(1, 2, 3);
        o.transform.LookAt(new Vector3(1, 2, -7));
        Near(new Vector3(0, 0, -1), o.transform.forward);
        Near(Vector3.UnitY, o.transform.up);
    }
}
