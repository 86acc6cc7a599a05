using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Physics;

/// <summary>
/// Walks after <see cref="Followed"/> and turns to face it, staying upright: zombies, the companion and
/// the survivors all move this way. It starts when the target is farther than <see cref="FollowNear"/>
/// and stops within <see cref="Near"/>; in the gap between it keeps doing what it did, so it never starts
/// and stops on alternate frames.
/// </summary>
public sealed class NPCFollow : Component
{
    public const string AnimationParameter = "animation";
    public const int Standing = 1;
    public const int Walking = 10;

    public Transform? Followed;
    public float Near = 3f;
    public float FollowNear = 4f;
    public float IdealSpeed = 6f;

    /// <summary>
    /// Closer than this (horizontally) it steps back, at half its speed, so a figure the player walks
    /// into never fills the camera or hides the blade in hand; 0 keeps no distance.
    /// </summary>
    public float KeepAway;

    /// <summary>Another component owns the animation this frame.</summary>
    public bool noAnim;

    public Rigidbody? rg;
    public Animator? anim;
    public bool isFollowing;

    protected override void OnFirstFrame()
    {
        rg = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (!noAnim)
            anim?.SetInteger(AnimationParameter, Standing);
        if (Followed is null || Followed.gameObject.IsDestroyed)
            return;
        var here = transform.position;
        var there = Followed.position;
        float h = new Vector2(there.X - here.X, there.Z - here.Z).Length();
        float limit = isFollowing ? Near : FollowNear;
        float dt = Time.deltaTime;
        if (h > limit)
        {
            isFollowing = true;
            var towards = Vector3.Normalize(there - here);
            // The body covers its move over one physics step, whatever the frame lasted: a step's
            // worth of the speed keeps it walking at the speed (a frame's worth would scale it by the frame rate).
            if (rg != null)
                rg.MovePosition(rg.position + towards * (EngineTime.FixedStep * IdealSpeed));
            else
                transform.position = here + towards * (dt * IdealSpeed);
            if (!noAnim)
                anim?.SetInteger(AnimationParameter, Walking);
        }
        else if (h < KeepAway && h > 1e-4f)
        {
            isFollowing = false;
            var away = new Vector3(here.X - there.X, 0, here.Z - there.Z) / h;
            if (rg != null)
                rg.MovePosition(rg.position + away * (EngineTime.FixedStep * IdealSpeed * 0.5f));
            else
                transform.position = here + away * (dt * IdealSpeed * 0.5f);
        }
        else
        {
            isFollowing = false;
            // A body keeps the speed it was moved with: standing still means moving to where it is.
            if (rg != null)
                rg.MovePosition(rg.position);
        }
        Turn(there - here, dt);
    }

    private void Turn(Vector3 toTarget, float dt)
    {
        if (toTarget.LengthSquared() < 1e-8f)
            return;
        var look = Euler.LookRotation(Vector3.Normalize(toTarget), Vector3.UnitY);
        var turned = Quaternion.Slerp(transform.rotation, look, MathF.Min(dt * 10f, 1f));
        var forward = Vector3.Transform(Vector3.UnitZ, turned);
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-8f)
            return;
        transform.rotation = Euler.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }
}
