using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Game;
using Tarnwick.Game.Controls;

/// <summary>
/// The island's touch controls and its registry of input-lock tokens. One thumb walks with the on-screen
/// joystick, the other drags on the right half of the screen to turn the view or taps the world. Each
/// frame it works out the gate from every token, zeroes the body's inputs when the gate flips, shows the
/// joystick only while the player may move, and calls every token's per-frame callback in the order the
/// tokens were made. On a desktop the left button is finger 0, and a right-button drag turns the view
/// anywhere on the screen without ever being a tap. A left click into the island holds the mouse (unless
/// the settings ask for dragging): its motion then turns the view and its clicks act where the view is
/// aimed, until Escape, a screen that takes the controls, a question, a touch or a lost focus lets it go.
/// </summary>
public sealed class MobileControl : Component
{
    public static MobileControl? instance
    {
        get => SceneSlots.Slot<MobileControl>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>Look input per pixel of drag, before the player's own speed.</summary>
    public const float LookPerPixel = 0.2f;

    /// <summary>Look input per pixel of a held mouse's travel: a finer hand than a finger's drag.</summary>
    public const float MouseLookPerPixel = 0.12f;

    /// <summary>Look input per second of a pad's right stick pushed all the way: a half turn in a little over a second.</summary>
    public const float PadLookPerSecond = 150f;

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
    private bool mouseCapture = true;
    private PointerCapture? capture;

    // The mouse was let go for a screen or a question, not by the player: it is held again once they are gone.
    private bool holdAgain;
    private Tarnwick.Engine.UI.CanvasGroup? joystickLook;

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
        capture = gameObject.Engine.TryService<PointerCapture>();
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
            joystickLook = Joystick.GetComponent<Tarnwick.Engine.UI.CanvasGroup>();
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
        capture?.Release();
        capture = null;
        Joystick?.onMove.RemoveListener(onJoystickMove);
        Joystick?.onMoveEnd.RemoveListener(onJoystickMoveEnd);
    }

    /// <summary>Takes up the player's turning speed and up-down choice, as the settings saved them (the settings panel changes them, in the lobby or from the pause menu).</summary>
    public void ReadLookSettings()
    {
        lookSensitivity = LookSettings.Sensitivity;
        lookInverted = LookSettings.Inverted;
        mouseCapture = LookSettings.MouseCapture;
        if (!mouseCapture)
            capture?.Release();
    }

    /// <summary>Whether the mouse is held for looking now.</summary>
    public bool PointerHeld => capture is { Captured: true };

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
            // The settings can be changed from the paused menu: back at play, they count at once.
            if (gate)
                ReadLookSettings();
            ControlStateChanged?.Invoke(gate);
        }

        if (Joystick != null)
        {
            bool show = gate && !CutScenePlaying;
            if (Joystick.gameObject.activeSelf != show)
                Joystick.gameObject.SetActive(show);
            // With the mouse held for looking the keys still walk through the stick, so it stays on but
            // unseen: a desktop player has no use for a thumb pad in the corner. A touch lets the mouse go
            // and brings it back.
            if (joystickLook != null)
                joystickLook.alpha = PointerHeld ? 0f : 1f;
        }

        HeldPointer(gate);
        Pad(gate);

        for (int i = 0; i < controls.Count; i++)
            controls[i].Call();
    }

    /// <summary>Drag pixels to look input, with the player's speed and up-down choice.</summary>
    private void Look(Vector2 pixels, float perPixel = LookPerPixel)
    {
        var look = pixels * (perPixel * lookSensitivity);
        if (lookInverted)
            look.Y = -look.Y;
        MouseLook.MobileInput = look;
    }

    // ---- the held mouse ----

    /// <summary>
    /// A held mouse turns the view by its travel. It is let go as soon as anything needs a free pointer
    /// or the keyboard's Escape: a screen that takes the controls, a question with answers to click. Let
    /// go for a screen or a question, it is held again when they close, so the next click acts where
    /// the view is aimed instead of only taking the mouse back; let go by Escape, it stays free.
    /// </summary>
    private void HeldPointer(bool gate)
    {
        if (capture is null || input is null)
            return;
        if (!capture.Captured)
        {
            if (holdAgain && gate && mouseCapture && !DialogAsks() && !CutScenePlaying)
            {
                holdAgain = false;
                capture.Capture();
            }
            return;
        }
        holdAgain = false;
        if (!gate || input.GetKeyDown(Key.Escape) || DialogAsks())
        {
            holdAgain = !input.GetKeyDown(Key.Escape);
            capture.Release();
            return;
        }
        // Written every frame, so a still mouse leaves no turn behind.
        Look(input.pointerMotion, MouseLookPerPixel);
    }

    /// <summary>
    /// A pad plays aimed at the middle of the screen, as a held mouse does: touching it holds the pointer
    /// (so the aim shows), the right stick turns and the act's pad buttons (the right trigger or X) act on
    /// what is aimed at, as a key bound to act does while the pointer is held.
    /// </summary>
    private void Pad(bool gate)
    {
        if (input is null || !gate)
            return;
        if (input.padActive && capture is { Captured: false } free && !CutScenePlaying && !DialogAsks())
            free.Capture();
        if (input.rightStick != Vector2.Zero)
        {
            var turn = input.rightStick * (PadLookPerSecond * Time.unscaledDeltaTime * lookSensitivity);
            if (lookInverted)
                turn.Y = -turn.Y;
            MouseLook.MobileInput += turn;
        }
        if (ActPressedOffPointer(input) && capture != null
            && AttackManager.instance is { IsDestroyed: false } attack && attack.Attack(capture.Centre))
            circle?.Set(capture.Centre);
    }

    // The left button acts through its tap; any other key or button bound to act acts at the middle.
    private bool ActPressedOffPointer(InputSystem input)
    {
        var pad = input.Actions.PadOf(InputActions.Act);
        for (int i = 0; i < pad.Count; i++)
        {
            if (input.GetPadButtonDown(pad[i]))
                return true;
        }
        if (capture is not { Captured: true })
            return false;
        var keys = input.Actions.KeysOf(InputActions.Act);
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.MouseRight ? input.GetMouseButtonDown(1) : keys[i] != Key.MouseLeft && input.GetKeyDown(keys[i]))
                return true;
        }
        return false;
    }

    private static bool DialogAsks() =>
        DarkPlotUI.instance is { IsDestroyed: false } dark && dark.Current is { HasQuestion: true }
        || IngamePlotUI.instance is { IsDestroyed: false } ingame && ingame.Current is { HasQuestion: true };

    /// <summary>
    /// A left click on the open island takes the mouse for looking instead of acting; it asks nothing of
    /// the world, as the player has not aimed yet.
    /// </summary>
    private bool TakesPointer(Touch touch)
    {
        if (touch.fingerIndex != 0 || !mouseCapture || capture is not { Captured: false } free || CutScenePlaying || DialogAsks())
            return false;
        free.Capture();
        return true;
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
        // A finger on the screen means the player plays by touch: the mouse is not held meanwhile.
        if (touch.fingerIndex != 0)
        {
            holdAgain = false;
            capture?.Release();
        }
        if (TakesPointer(touch))
        {
            if (startTouchingFinger == 0)
                startTouchingFinger = -1;
            return;
        }

        startTouchingPos = touch.position;
        startTouchingFinger = touch.fingerIndex;
        bool heldMouse = touch.fingerIndex == 0 && PointerHeld;
        if (!heldMouse && (touch.position.X > Screen.width / 2 || CutScenePlaying))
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
        if (!rightDrag && input.GetMouseButtonDown(1) && !input.rightPressOverInterface && IsCanControl && !PointerHeld)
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
