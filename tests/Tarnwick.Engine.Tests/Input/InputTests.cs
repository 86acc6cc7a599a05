/*
 * Feeds made-up keys, touches and mouse buttons to a UiFixture's host and checks what the
 * joystick, the host's input object and the static GameInput report. Host calls such as Press,
 * Release, TouchMove and MoveJoystick run frames themselves, so their effect can be read straight
 * after. KeyDown, PointerDown and TypeText on the input object only queue events, which the next
 * frames take up in order. The expected logs depend on that difference.
 */
using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Tests.UI;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.Input;

public class JoystickTests
{
    private static (UiFixture, Joystick, List<string>) Make()
    {
        var ui = new UiFixture();
        // With a constant pixel size the 200 unit stick has a radius of 100 pixels, which the drag
        // test checks.
        ui.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var stick = Widgets.Joystick(ui.Canvas, "Joystick", 200);
        stick.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.BottomLeft, new Vector2(200, 200), new Vector2(50, 50));
        var log = new List<string>();
        // At most two decimals are logged, so 0.7071 reads 0.71 and whole numbers have no
        // fraction.
        stick.onMove.AddListener(a => log.Add($"move {a.X:0.##},{a.Y:0.##}"));
        stick.onMoveEnd.AddListener(() => log.Add("end"));
        ui.Host.RunFrame();
        return (ui, stick, log);
    }

    [Fact]
    public void Drag_gives_clamped_axes_every_frame_and_lifting_ends_once()
    {
        var (ui, stick, log) = Make();
        using var _ = ui;
        Assert.Equal(100f, stick.PixelRadius);
        ui.Host.MoveJoystick(stick, new Vector2(0.5f, 0)); // press at the centre, then half right
        ui.Host.MoveJoystick(stick, new Vector2(3, 4));    // far outside: held to length 1
        ui.Host.RunFrame();
        ui.Host.ReleaseJoystick(stick);
        ui.Host.RunFrames(3);
        // (3, 4) has length 5 and is scaled to (0.6, 0.8). It appears twice because a held stick
        // reports in a frame without movement too; the three frames after the release add nothing.
        Assert.Equal(["move 0,0", "move 0.5,0", "move 0.6,0.8", "move 0.6,0.8", "end"], log);
        Assert.Equal(Vector2.Zero, stick.thumb!.anchoredPosition);
    }

    [Fact]
    public void Movement_keys_drive_it_too()
    {
        var (ui, stick, log) = Make();
        using var _ = ui;
        ui.Host.Press(Key.W);
        ui.Host.Press(Key.D);
        ui.Host.Release(Key.W);
        ui.Host.Release(Key.D);
        ui.Host.RunFrame();
        // Each key call is one frame. W and D together give (1, 1) scaled to length 1, about 0.71
        // each; letting go of W leaves (1, 0), and letting go of D ends the move.
        Assert.Equal(["move 0,1", "move 0.71,0.71", "move 1,0", "end"], log);
    }

    [Fact]
    public void Hiding_it_while_held_ends_the_move_and_silences_it()
    {
        var (ui, stick, log) = Make();
        using var _ = ui;
        ui.Host.MoveJoystick(stick, new Vector2(0, -1));
        stick.gameObject.SetActive(false);
        // Runs a frame with a movement key held, which a visible stick would report as a move.
        ui.Host.Press(Key.A);
        Assert.Equal(["move 0,0", "move 0,-1", "end"], log);
    }
}

public class TouchAndAxisTests
{
    [Fact]
    public void Touches_start_are_held_every_frame_and_end_with_their_finger_and_start()
    {
        using var ui = new UiFixture();
        // The box lies under (640, 360), so a press there starts over the interface and one at
        // (900, 100) does not.
        ui.Box("Button", 0, 0, 100, 100);
        var log = new List<string>();
        var input = ui.Host.Input;
        input.TouchStarted += t => log.Add($"start {t.fingerIndex} {t.position} over={t.startedOverInterface}");
        input.TouchHeld += t => log.Add($"held {t.fingerIndex} {t.position} from {t.startPosition} d={t.deltaPosition}");
        input.TouchEnded += t => log.Add($"end {t.fingerIndex} {t.position}");
        ui.Host.TouchDown(900, 100, finger: 3);
        ui.Host.RunFrame();
        ui.Host.TouchMove(950, 100, finger: 3);
        input.PointerDown(0, new Vector2(640, 360)); // the mouse over a widget, lifted in the same frame
        input.PointerUp(0, new Vector2(640, 360));
        ui.Host.TouchUp(950, 120, finger: 3);
        // The mouse counts as finger 0. The last frame reports events in the order they came, so
        // its start and end precede the end of finger 3, which gets no held call in the frame it
        // lifts.
        Assert.Equal([
            "start 3 <900, 100> over=False",
            "held 3 <900, 100> from <900, 100> d=<0, 0>",
            "held 3 <950, 100> from <900, 100> d=<50, 0>",
            "start 0 <640, 360> over=True",
            "end 0 <640, 360>",
            "end 3 <950, 120>",
        ], log);
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void Named_buttons_and_eased_axes()
    {
        using var ui = new UiFixture();
        var host = ui.Host;
        // A fixed frame length makes the easing below exact.
        host.FrameSeconds = 0.1f;
        host.Press(Key.Space);
        Assert.True(GameInput.GetButtonDown("Jump"));
        host.RunFrame();
        Assert.False(GameInput.GetButtonDown("Jump"));
        Assert.True(GameInput.GetButton("Jump"));
        host.Release(Key.Space);
        Assert.True(GameInput.GetButtonUp("Jump"));

        host.Press(Key.Escape);
        Assert.True(GameInput.GetButtonDown("Cancel"));

        host.Press(Key.D); // 3 units per second for 0.1 s
        Assert.Equal(0.3f, GameInput.GetAxis("Horizontal"), 4);
        host.RunFrames(5);
        // Six frames at 0.3 would make 1.8, so the axis is held at 1.
        Assert.Equal(1f, GameInput.GetAxis("Horizontal"));
        host.Release(Key.D);
        host.Press(Key.LeftArrow); // reversing snaps through zero
        // The axis starts again from 0 and takes one step of 0.3, while the raw axis goes to -1 at
        // once.
        Assert.Equal(-0.3f, GameInput.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, GameInput.GetAxisRaw("Horizontal"));

        host.TouchMove(100, 100);
        host.TouchMove(130, 80);
        // Mouse axes are a tenth of the pixels moved in the frame: 30 gives 3 and -20 gives -2. A
        // frame without movement gives 0.
        Assert.Equal(3f, GameInput.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, GameInput.GetAxis("Mouse Y"), 4);
        host.RunFrame();
        Assert.Equal(0f, GameInput.GetAxis("Mouse X"));
        Assert.Equal(0f, GameInput.GetAxis("No Such Axis"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "No Such Axis"));
    }

    [Fact]
    public void The_right_button_is_button_one_and_no_finger()
    {
        using var ui = new UiFixture();
        ui.Box("Button", 0, 0, 100, 100);
        var host = ui.Host;
        var input = host.Input;
        var touches = new List<Touch>();
        input.TouchStarted += touches.Add;
        input.TouchEnded += touches.Add;

        host.RightButtonDown(900, 100);
        Assert.True(input.GetMouseButtonDown(1) && input.GetMouseButton(1) && GameInput.GetButtonDown("Fire2"));
        Assert.False(input.GetMouseButton(0));
        Assert.False(input.rightPressOverInterface);
        // The frame this runs ends the "down" state but not the held one, and moves the mouse by
        // (50, -10).
        host.TouchMove(950, 90);
        Assert.False(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButton(1));
        Assert.Equal(new Vector2(50, -10), input.mouseDelta);
        host.RightButtonUp(950, 90);
        Assert.True(input.GetMouseButtonUp(1));
        Assert.False(input.GetMouseButton(1));
        host.RunFrame();
        Assert.False(input.GetMouseButtonUp(1));

        host.RightButtonDown(640, 360);
        Assert.True(input.rightPressOverInterface);
        host.RightButtonUp(640, 360);
        // Neither right press, beside the widget or over it, raised a touch event.
        Assert.Empty(touches);
        Assert.Equal(0, input.touchCount);
    }

    /// <summary>
    /// One frame can report a press and the release that follows it, but whatever comes after a
    /// release waits for the next frame. So "up down up" gives the first release a frame of its
    /// own, then the press and release share the second.
    /// </summary>
    public static TheoryData<string, string> QuickTaps => new()
    {
        // what came between two frames → per frame: pressed, released, held at the frame's end
        { "down up", "D U -" },
        { "down up down up", "D U -|D U -" },
        { "down up down", "D U -|D H" },
        { "up down up", "U -|D U -" },
    };

    /// <summary>Presses and releases that came between two frames, each one counted: what merges waits a frame.</summary>
    [Theory]
    [MemberData(nameof(QuickTaps))]
    public void Quick_presses_and_releases_all_count_in_order_over_the_next_frames(string events, string frames)
    {
        using var ui = new UiFixture();
        var input = ui.Host.Input;
        // Held before, for the cases that start with a release.
        input.KeyDown(Key.Backspace);
        input.PointerDown(0, Vector2.Zero);
        ui.Host.RunFrame();
        // Cases that begin with a press need the key up first. That release gets its own frame, so
        // it cannot mix with the events under test.
        if (!events.StartsWith("up", StringComparison.Ordinal))
        {
            input.KeyUp(Key.Backspace);
            input.PointerUp(0, Vector2.Zero);
            ui.Host.RunFrame();
        }
        var taps = new List<Vector2>();
        // Attached only now, so the press made during setup is not counted.
        input.TouchStarted += t => taps.Add(t.position);
        foreach (var e in events.Split(' '))
        {
            if (e == "down")
            {
                input.KeyDown(Key.Backspace);
                input.PointerDown(0, new Vector2(taps.Count, 0));
            }
            else
            {
                input.KeyUp(Key.Backspace);
                input.PointerUp(0, Vector2.Zero);
            }
        }
        var seen = new List<string>();
        foreach (var _ in frames.Split('|'))
        {
            ui.Host.RunFrame();
            // OfType drops the nulls, so a press and release in one frame reads "D U -".
            string State(bool pressed, bool released, bool held) =>
                string.Join(' ', new[] { pressed ? "D" : null, released ? "U" : null, held ? "H" : "-" }.OfType<string>());
            string key = State(input.GetKeyDown(Key.Backspace), input.GetKeyUp(Key.Backspace), input.GetKey(Key.Backspace));
            string mouse = State(input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0));
            // Keys and mouse buttons must be spread over the frames by the same rule.
            Assert.Equal(key, mouse);
            seen.Add(key);
        }
        Assert.Equal(frames, string.Join('|', seen));
        // One more frame shows that no event was left waiting.
        ui.Host.RunFrame();
        Assert.False(input.GetKeyDown(Key.Backspace) || input.GetKeyUp(Key.Backspace));
        Assert.Equal(events.Split(' ').Count(e => e == "down"), taps.Count);
    }

    [Fact]
    public void Typing_after_an_editing_key_waits_a_frame_so_a_field_sees_it_in_order()
    {
        using var ui = new UiFixture();
        var input = ui.Host.Input;
        input.TypeText("ab");
        input.KeyDown(Key.Backspace);
        input.KeyUp(Key.Backspace);
        input.TypeText("c");
        ui.Host.RunFrame();
        // Text and keys are read separately, so "abc" with a Backspace in one frame would lose its
        // order: a field could delete the c instead of the b. Holding back "c" lets it end with
        // "ac".
        Assert.Equal(("ab", true), (input.typedText, input.GetKeyDown(Key.Backspace)));
        ui.Host.RunFrame();
        Assert.Equal(("c", false), (input.typedText, input.GetKeyDown(Key.Backspace)));
    }
}
