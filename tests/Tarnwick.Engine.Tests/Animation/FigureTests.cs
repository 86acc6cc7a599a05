/*
 * Checks how a figure of six jointed boxes is posed and animated. A FigureShape becomes a
 * FigureModel, FigureRig.Attach builds its parts under a GameObject, and FigurePoser.Evaluate
 * turns a motion and a time into a pose for the rig to apply. The pose tests call the poser
 * directly at chosen times, while the animator tests let an Animator pick the motion from its
 * "animation" integer. Results are mostly read as positions of a hand, a foot or the top of the
 * head, with +Z ahead of the figure.
 */
using System.Numerics;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Animation;

public class FigureTests
{
    /// <summary>A plain man: hips at 0.9, shoulders at 1.5 (0.3 out), arms and legs hanging 0.6 and 0.9 long.</summary>
    private static FigureShape Shape(float armRaise = 0f)
    {
        // Two strides a second makes a stride last 0.5 s; the walking tests choose their times by
        // that.
        var s = new FigureShape { Name = "Test", Gait = new FigureGait(StrideHz: 2f, LegSwing: 30f, ArmSwing: 30f, ArmRaise: armRaise) };
        s[FigurePart.Body].Joint = new(0, 0.9f, 0);
        // Boxes are centred relative to their joint: 0.3 above the hips and 0.6 tall, this one
        // spans 0.9 to 1.5 and meets the head and shoulder joints.
        s[FigurePart.Body].Box(new(0, 0.3f, 0), new(0.5f, 0.6f, 0.3f), Color.Blue);
        s[FigurePart.Head].Joint = new(0, 1.5f, 0);
        // Spans 1.5 to 1.8, so the crown is 0.3 above the head's joint, the point the tests below
        // follow.
        s[FigurePart.Head].Box(new(0, 0.15f, 0), new(0.3f, 0.3f, 0.3f), Color.White);
        s[FigurePart.ArmLeft].Joint = new(-0.3f, 1.5f, 0);
        s[FigurePart.ArmRight].Joint = new(0.3f, 1.5f, 0);
        s[FigurePart.LegLeft].Joint = new(-0.12f, 0.9f, 0);
        s[FigurePart.LegRight].Joint = new(0.12f, 0.9f, 0);
        foreach (var arm in (ReadOnlySpan<FigurePart>)[FigurePart.ArmLeft, FigurePart.ArmRight])
            s[arm].Box(new(0, -0.3f, 0), new(0.12f, 0.6f, 0.12f), Color.Red, 0.9f);
        foreach (var leg in (ReadOnlySpan<FigurePart>)[FigurePart.LegLeft, FigurePart.LegRight])
            s[leg].Box(new(0, -0.45f, 0), new(0.18f, 0.9f, 0.18f), Color.Green);
        return s;
    }

    /// <summary>
    /// The free ends of the limb boxes, in the part's own space. An arm's box is centred 0.3 below
    /// its joint and is 0.6 long, so it ends at -0.6; a leg's ends at -0.45 - 0.45 = -0.9. Change
    /// these together with Shape.
    /// </summary>
    private static readonly Vector3 Hand = new(0, -0.6f, 0);
    private static readonly Vector3 Foot = new(0, -0.9f, 0);

    /// <summary>
    /// Carries a point fixed to a part through that part's current pose into world space.
    /// </summary>
    private static Vector3 At(FigureRig rig, FigurePart part, Vector3 local) => rig.PartOf(part).TransformPoint(local);

    /// <summary>
    /// Builds a new figure for each call, so a pose depends only on the motion and time given and
    /// two results can be compared without one having moved the other.
    /// </summary>
    private static FigureRig Posed(HeadlessHost host, FigureMotion motion, float t, float armRaise = 0f)
    {
        var rig = FigureRig.Attach(new GameObject("Figure"), new FigureModel(Shape(armRaise)));
        rig.Apply(FigurePoser.Evaluate(motion, t, rig.Model.Gait));
        return rig;
    }

    /// <summary>
    /// No pose is applied here, so this pins down what Attach alone sets up. The foot must touch
    /// the ground: hip 0.9 minus leg 0.9 is 0.
    /// </summary>
    [Fact]
    public void At_rest_the_joints_sit_where_the_shape_says_and_limbs_hang()
    {
        using var host = new HeadlessHost();
        var rig = FigureRig.Attach(new GameObject("Figure"), new FigureModel(Shape()));
        Assert.Equal(new Vector3(-0.3f, 1.5f, 0), rig.PartOf(FigurePart.ArmLeft).position);
        Assert.Equal(new Vector3(0.12f, 0.9f, 0), rig.PartOf(FigurePart.LegRight).position);
        Assert.Equal(new Vector3(0, 1.5f, 0), rig.PartOf(FigurePart.Head).position);
        var foot = At(rig, FigurePart.LegLeft, Foot);
        Assert.Equal(0f, foot.Y, 4);
    }

    [Fact]
    public void Standing_sways_slightly_and_keeps_the_arms_down()
    {
        using var host = new HeadlessHost();
        var early = Posed(host, FigureMotion.Stand, 0f);
        var headEarly = At(early, FigurePart.Head, new Vector3(0, 0.3f, 0));
        var later = Posed(host, FigureMotion.Stand, 0.55f);
        var headLater = At(later, FigurePart.Head, new Vector3(0, 0.3f, 0));
        float moved = Vector3.Distance(headEarly, headLater);
        // The lower bound proves that standing is not frozen, the upper one that the sway stays
        // slight.
        Assert.InRange(moved, 0.01f, 0.15f);
        var hand = At(later, FigurePart.ArmLeft, Hand);
        // A hanging hand is at 1.5 - 0.6 = 0.9, give or take the sway.
        Assert.InRange(hand.Y, 0.85f, 0.95f);
        Assert.InRange(MathF.Abs(hand.Z), 0f, 0.1f);
    }

    [Theory]
    // a quarter stride in (2 strides a second): left leg back, right leg ahead, the arms the other way round
    [InlineData(0.125f, -1)]
    // three quarters in: the other way
    [InlineData(0.375f, 1)]
    public void WalkingSwingsLegsAndArmsInOppositeWays(float t, int leftFootAhead)
    {
        using var host = new HeadlessHost();
        var rig = Posed(host, FigureMotion.Walk, t);
        float leftFoot = At(rig, FigurePart.LegLeft, Foot).Z;
        float rightFoot = At(rig, FigurePart.LegRight, Foot).Z;
        float leftHand = At(rig, FigurePart.ArmLeft, Hand).Z;
        float rightHand = At(rig, FigurePart.ArmRight, Hand).Z;
        // sin 30° × 0.9 m of leg, about 0.45 m either way
        Assert.Equal(0.45f * leftFootAhead, leftFoot, 0.05f);
        Assert.Equal(-0.45f * leftFootAhead, rightFoot, 0.05f);
        // Multiplying by the expected sign lets one check serve both rows: with -1 the left hand
        // must be beyond +0.2, with 1 beyond -0.2. A 30° swing of a 0.6 arm reaches about 0.3.
        Assert.True(leftHand * leftFootAhead < -0.2f, $"left hand at z {leftHand}");
        Assert.True(rightHand * leftFootAhead > 0.2f, $"right hand at z {rightHand}");
    }

    [Fact]
    public void A_walk_with_raised_arms_holds_them_out_in_front()
    {
        // A level arm reaches 0.6 ahead, so 0.4 leaves room for the raise being 80° and for some
        // swing.
        using var host = new HeadlessHost();
        var rig = Posed(host, FigureMotion.Walk, 0.1f, armRaise: 80f);
        foreach (var arm in (ReadOnlySpan<FigurePart>)[FigurePart.ArmLeft, FigurePart.ArmRight])
            Assert.True(At(rig, arm, Hand).Z > 0.4f, $"{arm} is not reaching forward");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Attacking_holds_both_arms_forward_and_strikes_in_turn(float t)
    {
        // The arms must come forward from the attack itself, as this shape's ArmRaise is 0. At
        // time 0 only the reach is checked, not a difference in height.
        using var host = new HeadlessHost();
        var rig = Posed(host, FigureMotion.Attack, t);
        foreach (var arm in (ReadOnlySpan<FigurePart>)[FigurePart.ArmLeft, FigurePart.ArmRight])
        {
            var hand = At(rig, arm, Hand);
            Assert.True(hand.Z > 0.4f, $"{arm} hand at {hand}");
        }
        // a tenth of a second in, the hands are at different heights: one chops while the other rises
        if (t > 0)
            Assert.True(MathF.Abs(At(rig, FigurePart.ArmLeft, Hand).Y - At(rig, FigurePart.ArmRight, Hand).Y) > 0.1f);
    }

    [Fact]
    public void Dying_falls_over_backwards_and_lies_still()
    {
        using var host = new HeadlessHost();
        var start = At(Posed(host, FigureMotion.Die, 0f), FigurePart.Head, new Vector3(0, 0.3f, 0));
        // The fall starts upright, with the crown at 1.5 + 0.3 = 1.8.
        Assert.Equal(1.8f, start.Y, 0.02f);
        var half = At(Posed(host, FigureMotion.Die, FigurePoser.FallSeconds * 0.5f), FigurePart.Head, new Vector3(0, 0.3f, 0));
        var down = At(Posed(host, FigureMotion.Die, FigurePoser.FallSeconds), FigurePart.Head, new Vector3(0, 0.3f, 0));
        var later = At(Posed(host, FigureMotion.Die, 5f), FigurePart.Head, new Vector3(0, 0.3f, 0));
        Assert.True(half.Y < start.Y && half.Y > down.Y);
        Assert.InRange(down.Y, 0f, 0.4f);
        // A figure 1.8 tall laid flat backwards has its head near z = -1.8; merely sinking to the
        // ground would not pass.
        Assert.True(down.Z < -1.5f, $"the head lies at {down}");
        // Compared exactly: the pose at FallSeconds has to be held, without any further drift, at
        // 5 seconds.
        Assert.Equal(down, later);
    }

    [Fact]
    public void The_animator_plays_the_state_its_parameter_names_and_blends_into_a_new_one()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Figure");
        var rig = FigureRig.Attach(owner, new FigureModel(Shape()));
        var anim = owner.AddComponent<Animator>(a => a.AddState(1, FigureMotion.Stand).AddState(10, FigureMotion.Walk).AddState(14, FigureMotion.Die));
        // A parameter that was never set reads as 0, and no state is registered under 0 here.
        Assert.Equal(0, anim.GetInteger("animation"));
        anim.SetInteger("animation", 10);
        anim.SetInteger("other", 3);
        Assert.Equal(10, anim.GetInteger("animation"));
        Assert.Equal(3, anim.GetInteger("other"));
        host.RunFrames(30);
        Assert.Equal(FigureMotion.Walk, anim.CurrentMotion);
        // Thirty frames make half a second, so the host's default frame is 1/60 s.
        Assert.Equal(0.5f, anim.StateTime, 3);
        var walking = FigurePoser.Evaluate(FigureMotion.Walk, anim.StateTime, rig.Model.Gait);
        // Exact equality also shows that no blend is left over by now.
        Assert.Equal(walking.LegLeft, rig.PartOf(FigurePart.LegLeft).localRotation);

        anim.SetInteger("animation", 14);
        // Halfway through the blend the motion already counts as Die, but the root's rotation is
        // still mixed with the walk's and must differ from the pure pose.
        anim.Step(anim.blendSeconds * 0.5f);
        Assert.Equal(FigureMotion.Die, anim.CurrentMotion);
        var dying = FigurePoser.Evaluate(FigureMotion.Die, anim.StateTime, rig.Model.Gait);
        Assert.NotEqual(dying.Root, rig.Root.localRotation);
        anim.Step(anim.blendSeconds);
        // Evaluated again because the step moved StateTime on; one and a half blend times after
        // the change, the pose must be the pure one.
        dying = FigurePoser.Evaluate(FigureMotion.Die, anim.StateTime, rig.Model.Gait);
        Assert.Equal(dying.Root, rig.Root.localRotation);

        // A value without a state of its own stands.
        anim.SetInteger("animation", 99);
        anim.Step(0.01f);
        Assert.Equal(FigureMotion.Stand, anim.CurrentMotion);
    }

    [Fact]
    public void Posing_every_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Figure");
        FigureRig.Attach(owner, new FigureModel(Shape()));
        var anim = owner.AddComponent<Animator>(a => a.AddState(1, FigureMotion.Stand).AddState(10, FigureMotion.Walk).AddState(21, FigureMotion.Attack));
        anim.SetInteger("animation", 1);
        // Lets start-up work and its allocations happen before the measuring begins.
        host.RunFrames(3);
        // Created before the first reading, or the array itself would be counted.
        int[] states = [1, 10, 21];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Changes state every 50 steps: 0 to 49 stand, 50 to 99 walk, 100 to 149 attack, then
            // round again. That puts the blends between states under the check as well as the
            // steady poses.
            anim.SetInteger("animation", states[i / 50 % 3]);
            anim.Step(1f / 60f);
        }
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Copies_of_one_character_share_six_meshes_and_one_material()
    {
        using var host = new HeadlessHost();
        var model = new FigureModel(Shape());
        var a = FigureRig.Attach(new GameObject("A"), model);
        var b = FigureRig.Attach(new GameObject("B"), model);
        var meshes = new HashSet<Mesh>();
        foreach (var rig in new[] { a, b })
        {
            foreach (var r in rig.gameObject.GetComponentsInChildren<MeshRenderer>())
            {
                meshes.Add(r.mesh!);
                Assert.Same(model.Material, r.material);
            }
        }
        // Two figures of six parts would give twelve meshes if each rig made its own.
        Assert.Equal(6, meshes.Count);
        // With one material for blue, white, red and green parts, the colours have to be carried
        // by the meshes.
        Assert.All(meshes, m => Assert.NotNull(m.colors));
    }
}
