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

    private List<CanControl> _controls = [];
    private bool _lastCanControl;

    private int _touchFingerId;
    private bool _touchMove;
    private Vector2 _last;
    private Vector2 _startTouchingPos = NoTap;
    private int _startTouchingFinger = -1;

    private bool _rightDrag;
    private float _lookSensitivity = 1f;
    private bool _lookInverted;
    private bool _mouseCapture = true;
    private PointerCapture? _capture;

    // The mouse was let go for a screen or a question, not by the player: it is held again once they are gone.
    private bool _holdAgain;
    private Tarnwick.Engine.UI.CanvasGroup? _joystickLook;

    private InputSystem? _input;
    private readonly Action<Touch> _onTouchStarted;
    private readonly Action<Touch> _onTouchHeld;
    private readonly Action<Touch> _onTouchEnded;
    private readonly Action<Vector2> _onJoystickMove;
    private readonly Action _onJoystickMoveEnd;

    private static readonly Vector2 NoTap = new(-1, -1);

    public MobileControl()
    {
        _onTouchStarted = TouchStarted;
        _onTouchHeld = TouchHeld;
        _onTouchEnded = TouchEnded;
        _onJoystickMove = JoystickMove;
        _onJoystickMoveEnd = JoystickMoveEnd;
    }

    /// <summary>Raised when the gate opens or closes, after the body's inputs were zeroed.</summary>
    public event Action<bool>? ControlStateChanged;

    public IReadOnlyList<CanControl> Controls => _controls;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<MobileControl>(this);
        _controls = [];
        gameObject.Engine.Controls.IsPCMode = false;
    }

    protected override void OnFirstFrame()
    {
        ReadLookSettings();
        _input = gameObject.Engine.TryService<InputSystem>();
        _capture = gameObject.Engine.TryService<PointerCapture>();
        if (_input != null)
        {
            _input.TouchStarted += _onTouchStarted;
            _input.TouchHeld += _onTouchHeld;
            _input.TouchEnded += _onTouchEnded;
        }
        if (Joystick != null)
        {
            Joystick.onMove.AddListener(_onJoystickMove);
            Joystick.onMoveEnd.AddListener(_onJoystickMoveEnd);
            _joystickLook = Joystick.GetComponent<Tarnwick.Engine.UI.CanvasGroup>();
        }
    }

    protected override void OnDestroyed()
    {
        if (_input != null)
        {
            _input.TouchStarted -= _onTouchStarted;
            _input.TouchHeld -= _onTouchHeld;
            _input.TouchEnded -= _onTouchEnded;
            _input = null;
        }
        _capture?.Release();
        _capture = null;
        Joystick?.onMove.RemoveListener(_onJoystickMove);
        Joystick?.onMoveEnd.RemoveListener(_onJoystickMoveEnd);
    }

    /// <summary>Takes up the player's turning speed and up-down choice, as the settings saved them (the settings panel changes them, in the lobby or from the pause menu).</summary>
    public void ReadLookSettings()
    {
        _lookSensitivity = LookSettings.Sensitivity;
        _lookInverted = LookSettings.Inverted;
        _mouseCapture = LookSettings.MouseCapture;
        if (!_mouseCapture)
            _capture?.Release();
    }

    /// <summary>Whether the mouse is held for looking now.</summary>
    public bool PointerHeld => _capture is { Captured: true };

    public CanControl GetController(Action? everUpdate)
    {
        var token = new CanControl(everUpdate);
        _controls.Add(token);
        return token;
    }

    public bool IsCanControl
    {
        get
        {
            foreach (var c in _controls)
            {
                if (!c.canControl)
                    return false;
            }
            return true;
        }
    }

    private bool CutScenePlaying => cgManager is { } own ? own is { IsDestroyed: false, IsPlaying: true } : CGManager.PlayingIn(gameObject.Engine);

    protected override void OnFrame()
    {
        RightDrag();

        bool gate = IsCanControl;
        if (gate != _lastCanControl)
        {
            _lastCanControl = gate;
            // A lock must never leave the player walking or turning.
            gameObject.Engine.Controls.LookInput = Vector2.Zero;
            gameObject.Engine.Controls.MoveInput = Vector2.Zero;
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
            // The keys walk through the stick, so it stays on; it is seen only on a touch screen, once a
            // finger has touched this one, or when the player asks for it, and never while the mouse is
            // held for looking: a desktop player has no use for a thumb pad in the corner.
            if (_joystickLook != null)
            {
                bool seen = !PointerHeld && StickWanted();
                _joystickLook.alpha = seen ? 1f : 0f;
                _joystickLook.blocksRaycasts = seen;
            }
        }

        HeldPointer(gate);
        Pad(gate);

        for (int i = 0; i < _controls.Count; i++)
            _controls[i].Call();
    }

    /// <summary>Drag pixels to look input, with the player's speed and up-down choice.</summary>
    private void Look(Vector2 pixels, float perPixel = LookPerPixel)
    {
        var look = pixels * (perPixel * _lookSensitivity);
        if (_lookInverted)
            look.Y = -look.Y;
        gameObject.Engine.Controls.LookInput = look;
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
        if (_capture is null || _input is null)
            return;
        if (!_capture.Captured)
        {
            if (_holdAgain && gate && _mouseCapture && !DialogAsks() && !CutScenePlaying)
            {
                _holdAgain = false;
                _capture.Capture();
            }
            return;
        }
        _holdAgain = false;
        if (!gate || _input.GetKeyDown(Key.Escape) || DialogAsks())
        {
            _holdAgain = !_input.GetKeyDown(Key.Escape);
            _capture.Release();
            return;
        }
        // Written every frame, so a still mouse leaves no turn behind.
        Look(_input.pointerMotion, MouseLookPerPixel);
    }

    /// <summary>
    /// A pad plays aimed at the middle of the screen, as a held mouse does: touching it holds the pointer
    /// (so the aim shows), the right stick turns and the act's pad buttons (the right trigger or X) act on
    /// what is aimed at, as a key bound to act does while the pointer is held.
    /// </summary>
    private void Pad(bool gate)
    {
        if (_input is null || !gate)
            return;
        if (_input.padActive && _capture is { Captured: false } free && !CutScenePlaying && !DialogAsks())
            free.Capture();
        if (_input.rightStick != Vector2.Zero)
        {
            var turn = _input.rightStick * (PadLookPerSecond * Time.unscaledDeltaTime * _lookSensitivity);
            if (_lookInverted)
                turn.Y = -turn.Y;
            gameObject.Engine.Controls.LookInput += turn;
        }
        if (ActPressedOffPointer() && _capture != null
            && gameObject.Engine.Slot<AttackManager>() is { IsDestroyed: false } attack && attack.Attack(_capture.Centre))
            circle?.Set(_capture.Centre);
    }

    // The left button acts through its tap; any other key or button bound to act acts at the middle.
    private bool ActPressedOffPointer()
    {
        if (_input is null)
            return false;
        var pad = _input.Actions.PadOf(InputActions.Act);
        for (int i = 0; i < pad.Count; i++)
        {
            if (_input.GetPadButtonDown(pad[i]))
                return true;
        }
        if (_capture is not { Captured: true })
            return false;
        var keys = _input.Actions.KeysOf(InputActions.Act);
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.MouseRight ? _input.GetMouseButtonDown(1) : keys[i] != Key.MouseLeft && _input.GetKeyDown(keys[i]))
                return true;
        }
        return false;
    }

    private bool StickWanted() =>
        DisplayInfo.Current is not { TouchScreen: false } || _input?.Pointer.TouchSeen == true || Prefs.Get(Tarnwick.Game.UI.Settings.TouchControls);

    private bool DialogAsks() =>
        gameObject.Engine.Slot<DarkPlotUI>() is { IsDestroyed: false } dark && dark.Current is { HasQuestion: true }
        || gameObject.Engine.Slot<IngamePlotUI>() is { IsDestroyed: false } ingame && ingame.Current is { HasQuestion: true };

    /// <summary>
    /// A left click on the open island takes the mouse for looking instead of acting; it asks nothing of
    /// the world, as the player has not aimed yet.
    /// </summary>
    private bool TakesPointer(Touch touch)
    {
        if (touch.fingerIndex != 0 || !_mouseCapture || _capture is not { Captured: false } free || CutScenePlaying || DialogAsks())
            return false;
        free.Capture();
        return true;
    }

    // ---- the joystick ----

    private void JoystickMove(Vector2 axis) => gameObject.Engine.Controls.MoveInput = IsCanControl ? axis : Vector2.Zero;

    private void JoystickMoveEnd() => gameObject.Engine.Controls.MoveInput = Vector2.Zero;

    // ---- touches (the left mouse button is finger 0) ----

    private void TouchStarted(Touch touch)
    {
        // A touch on a widget (the joystick, a button) belongs to the interface: it neither turns the
        // view nor becomes a tap, and it cannot finish an older tap of the same finger either.
        if (!IsCanControl || touch.startedOverInterface)
        {
            if (touch.fingerIndex == _startTouchingFinger)
                _startTouchingFinger = -1;
            return;
        }
        // A finger on the screen means the player plays by touch: the mouse is not held meanwhile.
        if (touch.fingerIndex != 0)
        {
            _holdAgain = false;
            _capture?.Release();
        }
        if (TakesPointer(touch))
        {
            if (_startTouchingFinger == 0)
                _startTouchingFinger = -1;
            return;
        }

        _startTouchingPos = touch.position;
        _startTouchingFinger = touch.fingerIndex;
        bool heldMouse = touch.fingerIndex == 0 && PointerHeld;
        if (!heldMouse && (touch.position.X > Screen.width / 2 || CutScenePlaying))
        {
            _touchMove = true;
            _touchFingerId = touch.fingerIndex;
            _last = touch.startPosition;
        }
    }

    private void TouchHeld(Touch touch)
    {
        if (_touchMove && touch.fingerIndex == _touchFingerId)
        {
            Look(touch.position - _last);
            _last = touch.position;
        }
        // A finger that moves at all is no longer a tap, however little it moved.
        if (touch.fingerIndex == _startTouchingFinger && !Same(touch.position, _startTouchingPos))
            _startTouchingPos = NoTap;
    }

    private void TouchEnded(Touch touch)
    {
        if (_touchMove && touch.fingerIndex == _touchFingerId)
        {
            gameObject.Engine.Controls.LookInput = Vector2.Zero;
            _touchMove = false;
            _touchFingerId = 0;
            _last = Vector2.Zero;
        }
        if (touch.fingerIndex == _startTouchingFinger && Same(touch.position, _startTouchingPos) && IsCanControl)
        {
            if (gameObject.Engine.Slot<AttackManager>() is { IsDestroyed: false } attack && attack.Attack(touch.position))
                circle?.Set(touch.position);
            _startTouchingPos = NoTap;
            _startTouchingFinger = -1;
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
        if (_input is null)
            return;
        if (!_rightDrag && _input.GetMouseButtonDown(1) && !_input.rightPressOverInterface && IsCanControl && !PointerHeld)
            _rightDrag = true;
        if (!_rightDrag)
            return;
        if (_input.GetMouseButton(1))
        {
            Look(_input.mouseDelta);
        }
        else
        {
            _rightDrag = false;
            gameObject.Engine.Controls.LookInput = Vector2.Zero;
        }
    }
}
