using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Physics;
using Tarnwick.Game;
using Camera = Tarnwick.Engine.Rendering.Camera;

/// <summary>
/// The player's body on the island: a capsule driven by impulses, with the camera as its child. It
/// walks at the speed the input asks for, follows the ground's slope, jumps, rests without sliding
/// (kinematic while still) and keeps to the ground off small ledges. Touch controls and keys write
/// <see cref="MobileInput"/>; the cut-scene mode freezes it through <see cref="IdleMode"/>.
/// Holding "Sprint" hurries a walk on land. Where the sea is deeper than <see cref="SwimDepth"/> the
/// body swims: held at that depth, the eye above the water, slower, and with no jump.
/// </summary>
public sealed class FirstPersonMovement : Component
{
    [Serializable]
    public sealed class MovementSettings
    {
        public float ForwardSpeed = 8f;
        public float BackwardSpeed = 4f;
        public float StrafeSpeed = 4f;
        public float RunMultiplier = 2f;
        public Key RunKey = Key.LeftShift;
        public float JumpForce = 30f;

        /// <summary>Force factor by slope angle in degrees: full on the flat and downhill, none up a wall.</summary>
        public SlopeCurve SlopeCurveModifier = new();

        public float CurrentTargetSpeed = 8f;

        /// <summary>Picks the speed for the input's direction: backward or forward wins over sideways.</summary>
        public void UpdateDesiredTargetSpeed(Vector2 input)
        {
            if (input == Vector2.Zero)
                return;
            if (input.X != 0)
                CurrentTargetSpeed = StrafeSpeed;
            if (input.Y < 0)
                CurrentTargetSpeed = BackwardSpeed;
            if (input.Y > 0)
                CurrentTargetSpeed = ForwardSpeed;
        }
    }

    /// <summary>
    /// The keys (−90, 1), (0, 1), (90, 0) with flat tangents: between 0 and 90 degrees the factor eases
    /// from 1 to 0 (1 − smoothstep), below 0 it stays 1.
    /// </summary>
    [Serializable]
    public sealed class SlopeCurve
    {
        public float Evaluate(float degrees)
        {
            if (degrees <= 0f)
                return 1f;
            if (degrees >= 90f)
                return 0f;
            float t = degrees / 90f;
            return 1f - t * t * (3f - 2f * t);
        }
    }

    [Serializable]
    public sealed class AdvancedSettings
    {
        public float groundCheckDistance = 0.01f;
        public float stickToGroundHelperDistance = 0.5f;
        public float slowDownRate = 20f;
        public bool airControl;
        public float shellOffset;
    }

    public static FirstPersonMovement? instance
    {
        get => SceneSlots.Slot<FirstPersonMovement>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>Desktop mode reads the named axes; the touch controls turn it off when they start.</summary>
    public static bool IsPCMode
    {
        get => GameService<ControlState>.Current.IsPCMode;
        set => GameService<ControlState>.Current.IsPCMode = value;
    }

    public static bool CanMoveFromChat
    {
        get => GameService<ControlState>.Current.CanMoveFromChat;
        set => GameService<ControlState>.Current.CanMoveFromChat = value;
    }

    /// <summary>Movement input: x sideways (right positive), y forward, each in [−1, 1].</summary>
    public static Vector2 MobileInput
    {
        get => GameService<ControlState>.Current.MoveInput;
        set => GameService<ControlState>.Current.MoveInput = value;
    }

    /// <summary>While set the body is kinematic and does not move; a pending jump waits.</summary>
    public static bool IdleMode
    {
        get => GameService<ControlState>.Current.IdleMode;
        set => GameService<ControlState>.Current.IdleMode = value;
    }

    /// <summary>Drag on the ground: walking stops within half a unit once the input is released.</summary>
    public const float GroundDrag = 5f;

    /// <summary>
    /// Grip while the stick is let go: enough to stop the body on any slope it can stand on, so it slows
    /// below the resting speed and turns kinematic. While walking the body has no grip and drag alone
    /// holds it at its speed.
    /// </summary>
    public const float RestFriction = 1f;

    /// <summary>Steepest ground, in degrees, the body is held onto when it walks off an edge.</summary>
    public const float StickMaxSlope = 85f;

    /// <summary>How much faster a walk goes while "Sprint" is held.</summary>
    public const float SprintMultiplier = 1.6f;

    /// <summary>
    /// The deepest the feet go under the sea's surface: there the body floats, its eye 0.6 above the
    /// calm water and clear of the waves' rocking.
    /// </summary>
    public const float SwimDepth = 1.1f;

    /// <summary>Swimming goes at this share of the walking speed.</summary>
    public const float SwimSpeedFactor = 0.5f;

    /// <summary>Water's drag: a stroke let go glides a little and stops.</summary>
    public const float WaterDrag = 3f;

    /// <summary>Back on land once the ground has lifted the feet this far above the swimming depth (walking up a beach).</summary>
    private const float LeaveWaterRise = 0.25f;

    /// <summary>Metres per second of rise for each metre the feet are too deep, so a fall into deep water comes back up gently.</summary>
    private const float FloatStiffness = 5f;

    /// <summary>World height of the sea's surface; no sea when not set.</summary>
    public float SeaLevel = float.NegativeInfinity;

    public Camera? cam;
    public MovementSettings movementSettings = new();
    public MouseLook mouseLook = new();
    public AdvancedSettings advancedSettings = new();

    private Rigidbody? _rigidBody;
    private CapsuleCollider? _capsule;
    private Vector3 _groundContactNormal;
    private bool _jump, _previouslyGrounded, _isGrounded, _jumping, _swimming;

    public Vector3 Velocity => _rigidBody?.velocity ?? Vector3.Zero;
    public bool Grounded => _isGrounded;
    public bool Jumping => _jumping;
    public bool Running => false;

    /// <summary>The body floats in water too deep to stand in.</summary>
    public bool Swimming => _swimming;
    public bool IsMoving => Velocity.Length() > 0.5f;

    /// <summary>Whether the jump asked for has not been taken yet.</summary>
    public bool JumpPending => _jump;

    public Vector3 GroundContactNormal => _groundContactNormal;

    /// <summary>A text field of the interface has the keyboard.</summary>
    public static bool IsTypeing => InputSystem.Current?.IsTyping?.Invoke() == true;

    protected override void OnCreate() => gameObject.Engine.SetSlot<FirstPersonMovement>(this);

    protected override void OnFirstFrame()
    {
        gameObject.Engine.SetSlot<FirstPersonMovement>(this);
        _rigidBody = GetComponent<Rigidbody>();
        _capsule = GetComponent<CapsuleCollider>();
        cam ??= GetComponentInChildren<Camera>();
        if (cam != null)
            mouseLook.Init(transform, cam.transform);
    }

    /// <summary>Takes the body's current heading as the look target (after the game has turned the body itself).</summary>
    public void ResyncLook()
    {
        if (cam != null)
            mouseLook.Resync(transform, cam.transform);
    }

    protected override void OnFrame()
    {
        RotateView();
        // Space also skips a dialog's typing: while anything holds the controls it is no jump.
        if (GameInput.GetButtonDown("Jump") && !_jump && !IsTypeing && CanControl.AllowedIn(gameObject.Engine))
            _jump = true;
    }

    private void RotateView()
    {
        if (Time.timeScale == 0f || cam == null)
            return;
        mouseLook.LookRotation(transform, cam.transform);
    }

    protected override void OnFixedStep()
    {
        if (_rigidBody is not { } body || _capsule is not { } capsule)
            return;
        GroundCheck(capsule);
        var input = GetInput();

        if (gameObject.Engine.Controls.IdleMode)
        {
            body.isKinematic = true;
            return;
        }
        body.isKinematic = false;
        body.friction = input == Vector2.Zero ? RestFriction : 0f;

        UpdateSwimming();
        if (_swimming)
        {
            Swim(body, input);
            return;
        }

        if ((MathF.Abs(input.X) > float.Epsilon || MathF.Abs(input.Y) > float.Epsilon) && (advancedSettings.airControl || _isGrounded) && cam != null)
        {
            var camera = cam.transform;
            var desired = camera.forward * input.Y + camera.right * input.X;
            desired = ProjectOnPlane(desired, _groundContactNormal);
            // Looking straight down leaves nothing of forward on the ground.
            if (desired.LengthSquared() > 1e-10f)
            {
                float target = movementSettings.CurrentTargetSpeed * (Sprinting ? SprintMultiplier : 1f);
                desired = Vector3.Normalize(desired) * target;
                if (body.velocity.LengthSquared() < target * target)
                    body.AddImpulse(desired * SlopeMultiplier());
            }
        }

        if (_isGrounded)
        {
            body.drag = GroundDrag;
            if (_jump)
            {
                body.drag = 0f;
                var v = body.velocity;
                body.velocity = new Vector3(v.X, 0f, v.Z);
                body.AddImpulse(new Vector3(0f, movementSettings.JumpForce, 0f));
                _jumping = true;
            }
            else if (!_jumping && input == Vector2.Zero && !IsMoving)
            {
                // Still on the ground: held in place, so slopes never slide it away.
                body.isKinematic = true;
            }
        }
        else
        {
            body.drag = 0f;
            if (_previouslyGrounded && !_jumping)
                StickToGroundHelper(body, capsule);
        }
        _jump = false;
    }

    /// <summary>Whether either Shift is held; a text field with the focus takes the keys.</summary>
    private static bool Sprinting => !IsTypeing && InputSystem.Current?.GetButton("Sprint") == true;

    /// <summary>
    /// Into the water once the feet sink past the swimming depth; out again when the ground has lifted
    /// them clear of it, so the body does not flicker between the two at the water's edge.
    /// </summary>
    private void UpdateSwimming()
    {
        float depth = SeaLevel - transform.position.Y;
        bool was = _swimming;
        _swimming = was ? depth > SwimDepth - LeaveWaterRise : depth > SwimDepth;
        if (_swimming && !was)
            _jumping = false;
    }

    /// <summary>
    /// Strokes along the level of the water wherever the camera looks (up the sea floor where it rises
    /// under the feet), at a share of the walking speed. The water only ever lifts: gravity brings the
    /// body down to the swimming depth and the lift holds it there, so a rising floor can carry it out.
    /// A jump asked for in the water is dropped.
    /// </summary>
    private void Swim(Rigidbody body, Vector2 input)
    {
        body.drag = WaterDrag;
        var v = body.velocity;
        float tooDeep = SeaLevel - SwimDepth - transform.position.Y;
        if (tooDeep > 0f)
        {
            v.Y = MathF.Max(v.Y, MathF.Min(tooDeep * FloatStiffness, 4f));
            body.velocity = v;
        }
        if (input != Vector2.Zero && cam != null)
        {
            var camera = cam.transform;
            var desired = Flat(camera.forward) * input.Y + Flat(camera.right) * input.X;
            if (_isGrounded)
                desired = ProjectOnPlane(desired, _groundContactNormal);
            if (desired.LengthSquared() > 1e-10f)
            {
                float target = movementSettings.CurrentTargetSpeed * SwimSpeedFactor;
                if (new Vector2(v.X, v.Z).LengthSquared() < target * target)
                    body.AddImpulse(Vector3.Normalize(desired) * target);
            }
        }
        _jump = false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private Vector2 GetInput()
    {
        var controls = gameObject.Engine.Controls;
        var input = controls.IsPCMode && controls.CanMoveFromChat
            ? new Vector2(GameInput.GetAxis("Horizontal"), GameInput.GetAxis("Vertical"))
            : controls.MoveInput;
        movementSettings.UpdateDesiredTargetSpeed(input);
        return input;
    }

    private float SlopeMultiplier() => movementSettings.SlopeCurveModifier.Evaluate(AngleDegrees(_groundContactNormal, Vector3.UnitY));

    private Vector3 Centre(CapsuleCollider capsule) => transform.position + Vector3.Transform(capsule.center, transform.rotation);

    private void GroundCheck(CapsuleCollider capsule)
    {
        _previouslyGrounded = _isGrounded;
        float radius = capsule.radius * (1f - advancedSettings.shellOffset);
        float distance = capsule.height / 2f - capsule.radius + advancedSettings.groundCheckDistance;
        if (Physics.SphereCast(Centre(capsule), radius, -Vector3.UnitY, distance, out var hit, gameObject))
        {
            _isGrounded = true;
            _groundContactNormal = hit.normal;
        }
        else
        {
            _isGrounded = false;
            _groundContactNormal = Vector3.UnitY;
        }
        if (!_previouslyGrounded && _isGrounded && _jumping)
            _jumping = false;
    }

    private void StickToGroundHelper(Rigidbody body, CapsuleCollider capsule)
    {
        float radius = capsule.radius * (1f - advancedSettings.shellOffset);
        float distance = capsule.height / 2f - capsule.radius + advancedSettings.stickToGroundHelperDistance;
        if (Physics.SphereCast(Centre(capsule), radius, -Vector3.UnitY, distance, out var hit, gameObject)
            && AngleDegrees(hit.normal, Vector3.UnitY) < StickMaxSlope)
            body.velocity = ProjectOnPlane(body.velocity, hit.normal);
    }

    private static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float len2 = normal.LengthSquared();
        return len2 < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / len2);
    }

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        return d < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * (180f / MathF.PI);
    }
}
