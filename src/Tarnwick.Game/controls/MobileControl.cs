using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Game;

/// <summary>
/// The island's touch controls and its registry of input-lock tokens. One thumb walks with the on-screen
/// joystick, the other drags on the right half of the screen to turn the view or taps the world. Each
/// frame it works out the gate from every token, zeroes the body's inputs when the gate flips, shows the
/// joystick only while the player may move, and calls every token's per-frame callback in the order the
/// tokens were made. On a desktop the left button is finger 0, and a right-button drag turns the view
/// anywhere on the screen without ever being a tap.
/// </summary>
public sealed class MobileControl : Component
{
    public static MobileControl? instance
    {
        get => GameState.Slot<MobileControl>();
        set => GameState.SetSlot(value);
    }

    /// <summary>Look input per pixel of drag, before the player's own speed.</summary>
    public const float LookPerPixel = 0.2f;

    /// <summary>The on-screen joystick; shown only while the gate is open and no cut-scene plays.</summary>
    public Joystick? Joystick;

    /// <summary>The cut-scene mode; when not set here, the scene's <see cref="CGManager.instance"/>.</summary>
    public CGManager? cgManager;

    /// <summary>The tap marker, shown where a tap did something.</summary>
    public Circle? circle;

    private List<CanControl> controls = [];
    private bool lastCanControl;

    private int touchFingerId;
    private bool touchMove;
    private Vector2 last;
    private Vector2 startTouchingPos = NoTap;
    private int startTouchingFinger = -1;

    private bool rightDrag;
    private float lookSensitivity = 1f;
    private bool lookInverted;

    private InputSystem? input;
    private readonly Action<Touch> onTouchStarted;
    private readonly Action<Touch> onTouchHeld;
    private readonly Action<Touch> onTouchEnded;
    private readonly Action<Vector2> onJoystickMove;
    private readonly Action onJoystickMoveEnd;

    private static readonly Vector2 NoTap = new(-1, -1);

    public MobileControl()
    {
        onTouchStarted = TouchStarted;
        onTouchHeld = TouchHeld;
        onTouchEnded = TouchEnded;
        onJoystickMove = JoystickMove;
        onJoystickMoveEnd = JoystickMoveEnd;
    }

    /// <summary>Raised when the gate opens or closes, after the body's inputs were zeroed.</summary>
    public event Action<bool>? ControlStateChanged;

    public IReadOnlyList<CanControl> Controls => controls;

    protected override void OnCreate()
    {
        instance = this;
        controls = [];
        FirstPersonMovement.IsPCMode = false;
    }

    protected override void OnFirstFrame()
    {
        ReadLookSettings();
        input = gameObject.Engine.TryService<InputSystem>();
        if (input != null)
        {
            input.TouchStarted += onTouchStarted;
            input.TouchHeld += onTouchHeld;
            input.TouchEnded += onTouchEnded;
        }
        if (Joystick != null)
        {
            Joystick.onMove.AddListener(onJoystickMove);
            Joystick.onMoveEnd.AddListener(onJoystickMoveEnd);
        }
    }

    protected override void OnDestroyed()
    {
        if (input != null)
        {
            input.TouchStarted -= onTouchStarted;
            input.TouchHeld -= onTouchHeld;
            input.TouchEnded -= onTouchEnded;
            input = null;
        }
        Joystick?.onMove.RemoveListener(onJoystickMove);
        Joystick?.onMoveEnd.RemoveListener(onJoystickMoveEnd);
    }

    /// <summary>Takes up the player's turning speed and up-down choice, as the settings saved them (they are changed in the lobby).</summary>
    public void ReadLookSettings()
    {
        lookSensitivity = LookSettings.Sensitivity;
        lookInverted = LookSettings.Inverted;
    }

    public CanControl GetController(Action? everUpdate)
    {
        var token = new CanControl(everUpdate);
        controls.Add(token);
        return token;
    }

    public bool IsCanControl
    {
        get
        {
            foreach (var c in controls)
            {
                if (!c.canControl)
                    return false;
            }
            return true;
        }
    }

    private bool CutScenePlaying => cgManager is { } own ? own is { IsDestroyed: false, IsPlaying: true } : CGManager.Playing;

    protected override void OnFrame()
    {
        RightDrag();

        bool gate = IsCanControl;
        if (gate != lastCanControl)
        {
            lastCanControl = gate;
            // A lock must never leave the player walking or turning.
            MouseLook.MobileInput = Vector2.Zero;
            FirstPersonMovement.MobileInput = Vector2.Zero;
            ControlStateChanged?.Invoke(gate);
        }

        if (Joystick != null)
        {
            bool show = gate && !CutScenePlaying;
            if (Joystick.gameObject.activeSelf != show)
                Joystick.gameObject.SetActive(show);
        }

        for (int i = 0; i < controls.Count; i++)
            controls[i].Call();
    }

    /// <summary>Drag pixels to look input, with the player's speed and up-down choice.</summary>
    private void Look(Vector2 pixels)
    {
        var look = pixels * (LookPerPixel * lookSensitivity);
        if (lookInverted)
            look.Y = -look.Y;
        MouseLook.MobileInput = look;
    }

    // ---- the joystick ----

    private void JoystickMove(Vector2 axis) => FirstPersonMovement.MobileInput = IsCanControl ? axis : Vector2.Zero;

    private void JoystickMoveEnd() => FirstPersonMovement.MobileInput = Vector2.Zero;

    // ---- touches (the left mouse button is finger 0) ----

    private void TouchStarted(Touch touch)
    {
        // A touch on a widget (the joystick, a button) belongs to the interface: it neither turns the
        // view nor becomes a tap, and it cannot finish an older tap of the same finger either.
        if (!IsCanControl || touch.startedOverInterface)
        {
            if (touch.fingerIndex == startTouchingFinger)
                startTouchingFinger = -1;
            return;
        }

        startTouchingPos = touch.position;
        startTouchingFinger = touch.fingerIndex;
        if (touch.position.X > Screen.width / 2 || CutScenePlaying)
        {
            touchMove = true;
            touchFingerId = touch.fingerIndex;
            last = touch.startPosition;
        }
    }

    private void TouchHeld(Touch touch)
    {
        if (touchMove && touch.fingerIndex == touchFingerId)
        {
            Look(touch.position - last);
            last = touch.position;
        }
        // A finger that moves at all is no longer a tap, however little it moved.
        if (touch.fingerIndex == startTouchingFinger && !Same(touch.position, startTouchingPos))
            startTouchingPos = NoTap;
    }

    private void TouchEnded(Touch touch)
    {
        if (touchMove && touch.fingerIndex == touchFingerId)
        {
            MouseLook.MobileInput = Vector2.Zero;
            touchMove = false;
            touchFingerId = 0;
            last = Vector2.Zero;
        }
        if (touch.fingerIndex == startTouchingFinger && Same(touch.position, startTouchingPos) && IsCanControl)
        {
            if (AttackManager.instance is { IsDestroyed: false } attack && attack.Attack(touch.position))
                circle?.Set(touch.position);
            startTouchingPos = NoTap;
            startTouchingFinger = -1;
        }
    }

    /// <summary>Vector equality as the engine's vectors compare: within 0.00001.</summary>
    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    // ---- the right mouse button ----

    /// <summary>
    /// A right-button drag turns the view from anywhere on the screen, except from a widget; it starts only
    /// while the gate is open and goes on until the button is let go, like a finger's drag.
    /// </summary>
    private void RightDrag()
    {
        if (input is null)
            return;
        if (!rightDrag && input.GetMouseButtonDown(1) && !input.rightPressOverInterface && IsCanControl)
            rightDrag = true;
        if (!rightDrag)
            return;
        if (input.GetMouseButton(1))
        {
            Look(input.mouseDelta);
        }
        else
        {
            rightDrag = false;
            MouseLook.MobileInput = Vector2.Zero;
        }
    }
}
