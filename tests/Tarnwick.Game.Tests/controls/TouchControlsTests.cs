/*
 * Drives the island's touch, mouse and keyboard controls through the headless host and checks what
 * they leave behind. Looking is read from MouseLook.MobileInput, walking from
 * FirstPersonMovement.MobileInput, and taps on the world from the list that the stub set in Play
 * fills. The constructor clears the two static inputs and builds the island; a test then calls
 * Play, or Join alone when it needs no stub. Settings that should count from the start must be
 * written before that call. After it, each simulated touch or frame moves the controls on.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Controls;
using Tarnwick.Game.Tests.World;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Tests.Controls;

/// <summary>The island's touch and mouse controls, on a phone-shaped screen 1080 pixels wide.</summary>
public sealed class TouchControlsTests : IslandHost
{
    /// <summary>
    /// Screen positions of the taps that reached the world, in pixels and in order; an empty list
    /// proves that no tap got through.
    /// </summary>
    private readonly List<Vector2> _attacks = [];
    /// <summary>
    /// What the stub answers to a tap. It starts false, so a tap is in vain until a test sets it,
    /// which may be halfway through.
    /// </summary>
    private bool _attackHits;

    public TouchControlsTests()
    {
        // Both inputs are static and outlive the test instance, so what one test left would
        // otherwise be read by the next.
        FirstPersonMovement.MobileInput = Vector2.Zero;
        MouseLook.MobileInput = Vector2.Zero;
        // The width puts the border of the right half at 540 and the height puts the middle at
        // 960, numbers the tests below count on.
        Host.ScreenSize = new Vector2(1080, 1920);
        // Finger 0 plays the finger here; the mouse held for looking has tests of its own.
        Prefs.SetInt(Settings.MouseHold.Key, 0);
        MakeIsland(Sea);
    }

    /// <summary>
    /// Joins the island and replaces the attack by a recording stub. Preferences that the controls
    /// should find on joining have to be set before this.
    /// </summary>
    private void Play()
    {
        Join();
        Hush();
        // The body would use the look input up in its frame; these tests read what the touches wrote.
        FirstPersonMovement.instance!.enabled = false;
        // The stub reads _attackHits at the moment of the tap and not now, so a test can change
        // the answer after Play.
        AttackManager.instance!.TestAttack = p =>
        {
            _attacks.Add(p);
            return _attackHits;
        };
    }

    /// <summary>
    /// Looked up anew on each use, so it works only between joining and leaving; before or after,
    /// the instance is null.
    /// </summary>
    private MobileControl Controls => MobileControl.instance!;
    private Joystick Stick => Controls.Joystick!;
    private Circle Marker => Controls.circle!;

    /// <summary>
    /// Pixel 540 is the exact middle and does not belong to the right half; 541 does. There a drag
    /// of 50 pixels gives 50 / 5 = 10.
    /// </summary>
    [Theory]
    [InlineData(540f, 0f)]
    [InlineData(541f, 10f)]
    public void Only_a_drag_from_the_right_half_turns_the_view_by_a_fifth_of_its_pixels(float x, float turn)
    {
        Play();
        // Without this check a widget under the finger could be the reason for the zero turn at
        // 540.
        Assert.False(Host.Interface.IsOverInterface(new Vector2(x, 1000)));
        Host.TouchDown(x, 1000);
        Host.TouchMove(x + 50, 1000);
        Assert.Equal(new Vector2(turn, 0), MouseLook.MobileInput);
        // A move to the same place gives zero: the input is the step since the last move, not the
        // sum since the finger went down.
        Host.TouchMove(x + 50, 1000);
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
        Host.TouchUp(x + 50, 1000);
        Assert.Empty(_attacks);
    }

    [Fact]
    public void A_tap_reaches_the_world_but_a_finger_that_moved_a_pixel_and_back_does_not()
    {
        Play();
        Host.TouchDown(800, 900);
        // One pixel out and one back ends where it began, so comparing only the start and end
        // points would take this for a tap.
        Host.TouchMove(801, 900);
        Host.TouchMove(800, 900);
        Host.TouchUp(800, 900);
        Assert.Empty(_attacks);

        // This tap lies in the left half: the border at 540 limits looking, not tapping.
        Host.Tap(300, 900);
        Assert.Equal([new Vector2(300, 900)], _attacks);
    }

    [Fact]
    public void A_second_right_half_finger_takes_the_view_over()
    {
        Play();
        Host.TouchDown(700, 1000, finger: 1);
        Host.TouchDown(900, 1000, finger: 2);
        // Ten pixels would give 2 if the first finger still steered; the second one took the view
        // when it went down.
        Host.TouchMove(710, 1000, finger: 1);
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
        // 30 pixels / 5 = 6, now from the second finger and along Y.
        Host.TouchMove(900, 1030, finger: 2);
        Assert.Equal(new Vector2(0, 6), MouseLook.MobileInput);
    }

    [Fact]
    public void A_successful_tap_shows_the_ring_there_for_a_fifth_of_a_second_and_a_vain_one_shows_nothing()
    {
        Play();
        Host.Tap(800, 900);
        // The tap did reach the world but was answered with false, so the ring stays hidden.
        Assert.Single(_attacks);
        Assert.False(Marker.gameObject.activeSelf);

        _attackHits = true;
        Host.TouchDown(700, 1200);
        // Read before the release, because the expected hide time below is this moment plus one
        // frame plus Circle.ShowTime.
        var upAt = Host.Clock.Now;
        Host.TouchUp(700, 1200);
        Assert.True(Marker.gameObject.activeSelf);
        var centre = RectTransform.Of(Marker.gameObject).screenRect.center;
        Assert.Equal(700, centre.X, 2);
        Assert.Equal(1200, centre.Y, 2);
        Assert.Equal(upAt + TimeSpan.FromSeconds(Host.FrameSeconds) + Circle.ShowTime, Marker.hideTime, TimeSpan.FromMilliseconds(1));
        // 0.15 seconds is still within the fifth of a second; the next 0.1 makes 0.25 and is past
        // it.
        Host.RunSeconds(0.15f);
        Assert.True(Marker.gameObject.activeSelf);
        Host.RunSeconds(0.1f);
        Assert.False(Marker.gameObject.activeSelf);
    }

    [Fact]
    public void While_something_holds_the_controls_taps_and_new_drags_do_nothing_and_the_joystick_is_hidden()
    {
        Play();
        _attackHits = true;
        // A holder blocks the controls while its canControl is false; the test keeps it to set
        // them free again below.
        var holder = CanControl.Create(null);
        holder.canControl = false;
        // The joystick is hidden in a frame, not at the moment the holder changes.
        Host.RunFrame();
        Assert.False(Stick.gameObject.activeSelf);

        Host.Tap(800, 900);
        Host.TouchDown(700, 900);
        // The drag starts in the right half and covers 100 pixels, which would turn the view by 20
        // if the controls were free.
        Host.TouchMove(800, 900);
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
        Host.TouchUp(800, 900);
        // W stays down for the rest of the test, so that the same press can be seen to work once
        // the controls are free.
        Host.Press(Key.W);
        Assert.Empty(_attacks);
        Assert.Equal(Vector2.Zero, FirstPersonMovement.MobileInput);
        Assert.False(Marker.gameObject.activeSelf);

        holder.canControl = true;
        Host.RunFrame();
        Assert.True(Stick.gameObject.activeSelf);
        // The first free frame brings the joystick back; after one more, the key still held walks
        // forward without being pressed again.
        Host.RunFrame();
        Assert.Equal(new Vector2(0, 1), FirstPersonMovement.MobileInput);
    }

    [Fact]
    public void The_joystick_walks_stops_at_once_on_release_and_is_never_a_look_or_a_tap()
    {
        Play();
        var c = Stick.rectTransform.screenRect.center;
        // The stick lies outside the look half, which keeps its finger from counting as a drag of
        // the view.
        Assert.True(c.X < 540 && c.Y < 960, $"joystick at {c}");
        // The vector (0.6, 0.8) has length 1, a full push in a slanted direction, so both parts
        // should come back unchanged.
        Host.MoveJoystick(Stick, new Vector2(0.6f, 0.8f), finger: 0);
        Assert.Equal(0.6f, FirstPersonMovement.MobileInput.X, 3);
        Assert.Equal(0.8f, FirstPersonMovement.MobileInput.Y, 3);
        Host.ReleaseJoystick(Stick, finger: 0);
        // Checked with no further frame asked for: a value left over here would keep the player
        // walking after the finger is gone.
        Assert.Equal(Vector2.Zero, FirstPersonMovement.MobileInput);
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
        Assert.Empty(_attacks);
    }

    [Fact]
    public void The_keys_walk_through_the_joystick_but_not_while_a_text_field_has_the_focus()
    {
        Play();
        Host.Press(Key.D);
        // A key counts as a full push of the stick along one axis.
        Assert.Equal(new Vector2(1, 0), FirstPersonMovement.MobileInput);
        Host.Release(Key.D);
        Assert.Equal(Vector2.Zero, FirstPersonMovement.MobileInput);

        var field = Widgets.InputField(Host.FindComponent<Canvas>()!, "Note");
        Host.RunFrame();
        // From here on letters belong to the field, so W must not move the player as D did above.
        Host.Interface.SetFocus(field);
        Host.Press(Key.W);
        Host.RunFrame();
        Assert.Equal(Vector2.Zero, FirstPersonMovement.MobileInput);
    }

    [Fact]
    public void During_a_cut_scene_any_touch_turns_the_view_and_the_joystick_is_hidden()
    {
        Play();
        CGManager.instance!.IsPlaying = true;
        Host.RunFrame();
        Assert.False(Stick.gameObject.activeSelf);
        // X 100 is in the left half, where a drag normally does nothing; in a cut scene it turns
        // the view by -50 / 5 = -10.
        Host.TouchDown(100, 1000);
        Host.TouchMove(100, 950);
        Assert.Equal(new Vector2(0, -10), MouseLook.MobileInput);
    }

    [Fact]
    public void A_touch_that_starts_on_a_widget_neither_turns_the_view_nor_taps_the_world()
    {
        Play();
        _attackHits = true;
        var canvas = Host.FindComponent<Canvas>()!;
        var probe = Widgets.Panel(canvas, "Probe", Color.White);
        probe.rectTransform.Place(RectTransform.Anchor.Right, new Vector2(200, 200), new Vector2(-20, 0));
        Host.RunFrame();
        var c = HeadlessHost.CentreOf(probe.gameObject);
        // The widget must lie in the look half, otherwise the border at 540 alone would explain
        // why the view stands still.
        Assert.True(c.X > 540);

        Host.TouchDown(c.X, c.Y);
        // The drag belongs to the widget where it began; 40 pixels on free ground would give 8.
        Host.TouchMove(c.X + 40, c.Y);
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
        Host.TouchUp(c.X + 40, c.Y);
        Host.Tap(c.X, c.Y);
        Assert.Empty(_attacks);
    }

    [Fact]
    public void A_right_button_drag_turns_the_view_from_anywhere_and_never_taps()
    {
        Play();
        _attackHits = true;
        // Puts the pointer at the starting point first, so the drag below is counted from X 100:
        // 50 pixels / 5 = 10.
        Host.Input.PointerMove(0, new Vector2(100, 900));
        Host.RightButtonDown(100, 900);
        Host.TouchMove(150, 900);
        Assert.Equal(new Vector2(10, 0), MouseLook.MobileInput);
        // Only the new step counts: X is unchanged and Y moved by -20, which gives -4.
        Host.TouchMove(150, 880);
        Assert.Equal(new Vector2(0, -4), MouseLook.MobileInput);
        Host.RightButtonUp(150, 880);
        // Letting go clears the look input at once, so the view does not keep turning.
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
        // Pressed and released without moving, which from a finger would be a tap; the right
        // button must not attack.
        Host.RightButtonDown(150, 880);
        Host.RightButtonUp(150, 880);
        Assert.Empty(_attacks);
        Assert.False(Marker.gameObject.activeSelf);

        // Not from a widget, and not while something holds the controls.
        var vial = Host.Find("Health")!;
        var v = HeadlessHost.CentreOf(vial);
        Host.TouchMove(v.X, v.Y);
        Host.RightButtonDown(v.X, v.Y);
        Host.TouchMove(v.X + 50, v.Y);
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
        Host.RightButtonUp(v.X + 50, v.Y);
        var holder = CanControl.Create(null);
        holder.canControl = false;
        Host.RightButtonDown(v.X + 50, v.Y);
        Host.TouchMove(v.X + 100, v.Y);
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
        Host.RightButtonUp(v.X + 100, v.Y);
        Assert.Empty(_attacks);
    }

    [Fact]
    public void The_wheel_does_nothing_on_the_island()
    {
        Play();
        // One scroll in each half and in each direction, so neither the look side nor the stick
        // side reacts to the wheel.
        Host.Scroll(800, 900, 3);
        Host.Scroll(200, 900, -3);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (MouseLook.MobileInput, FirstPersonMovement.MobileInput));
        Assert.Empty(_attacks);
    }

    /// <summary>
    /// A drag of (50, 20) gives (10, 4) at the plain fifth. 150 percent makes it (15, 6); 50
    /// percent with inversion makes (5, -2), as only Y changes its sign.
    /// </summary>
    [Theory]
    [InlineData(null, null, 10f, 4f)]
    [InlineData(150, 0, 15f, 6f)]
    [InlineData(50, 1, 5f, -2f)]
    public void The_players_look_speed_and_up_down_choice_scale_the_drag(int? percent, int? invert, float x, float y)
    {
        // Null leaves the preference unwritten, so the first row checks the defaults: full speed
        // and not inverted.
        if (percent is { } p)
            Prefs.SetInt(Settings.LookSpeed.Key, p);
        if (invert is { } i)
            Prefs.SetInt(Settings.LookInvert.Key, i);
        Play();
        Host.TouchDown(700, 1000);
        Host.TouchMove(750, 1020);
        Assert.Equal(x, MouseLook.MobileInput.X, 4);
        Assert.Equal(y, MouseLook.MobileInput.Y, 4);
    }

    [Fact]
    public void A_changed_setting_is_taken_up_on_the_island_at_once()
    {
        Play();
        Prefs.Set(Settings.LookSpeed, 200);
        Prefs.Set(Settings.LookInvert, true);
        // The preferences changed after joining, so the running controls are told to read them
        // again.
        Controls.ReadLookSettings();
        Host.Input.PointerMove(0, new Vector2(700, 1000));
        Host.RightButtonDown(700, 1000);
        Host.TouchMove(710, 1010);
        // 10 pixels / 5 = 2, doubled by 200 percent to 4, with Y inverted.
        Assert.Equal(new Vector2(4, -4), MouseLook.MobileInput);
    }

    [Fact]
    public void The_pause_menus_settings_change_the_view_for_the_rest_of_the_visit()
    {
        Play();
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Host.Release(Tarnwick.Engine.Input.Key.Escape);
        Host.RunFrame();
        Host.Click(Host.Find("IslandMenu")!.transform.Find("Panel")!.Find("OpenSettings")!.gameObject);
        Host.RunFrame();
        var panel = Host.FindComponent<UISettings>()!;
        Host.Click(Host.Find("TabControls")!);
        Host.RunFrame();
        // The slider carries the percentage itself, the same 200 as in the test above, but here
        // nobody calls ReadLookSettings by hand.
        panel.LookSpeed!.value = 200;
        Host.Click(panel.InvertLook!);
        Host.Click(panel.CloseButton!);
        // Escape once more leaves the pause menu, so that the drag below reaches the view.
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Host.Release(Tarnwick.Engine.Input.Key.Escape);
        Host.RunFrames(2);
        Host.Input.PointerMove(0, new Vector2(700, 1000));
        Host.RightButtonDown(700, 1000);
        Host.TouchMove(710, 1010);
        Assert.Equal(new Vector2(4, -4), MouseLook.MobileInput);
    }

    [Fact]
    public void Leaving_the_island_lets_go_of_the_touches()
    {
        var island = Join();
        island.BackToLobbyAndSave();
        Host.RunFrames(2);
        // Two frames after leaving, the controls are gone. The look input is static, so a listener
        // left behind could still write to it.
        Assert.Null(MobileControl.instance);
        Host.TouchDown(700, 1000);
        Host.TouchMove(750, 1000);
        Host.TouchUp(750, 1000);
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
    }

    [Theory]
    [InlineData(true, false, true)] // a phone: always
    [InlineData(false, false, false)] // a desk: not for keys and the mouse
    [InlineData(false, true, true)] // a desk whose player asked for it
    public void The_stick_is_seen_on_a_touch_screen_after_a_finger_touched_or_when_asked(bool touchScreen, bool asked, bool seen)
    {
        // Both the kind of screen and the player's wish are set before joining, so the stick has
        // them from its first frame.
        Host.Engine.Service<DisplayInfo>().TouchScreen = touchScreen;
        Prefs.Set(Settings.TouchControls, asked);
        Play();
        // Finger 0 stands for the mouse, so this press must not bring the stick up on a desk.
        Host.TouchDown(700, 1000);
        Host.TouchUp(700, 1000);
        var look = Stick.GetComponent<CanvasGroup>()!;
        // Visibility and touch blocking go together: an unseen stick must not catch presses meant
        // for what lies under it.
        Assert.Equal((seen ? 1f : 0f, seen), (look.alpha, look.blocksRaycasts));
        // A real finger (the mouse is finger 0) shows it from then on.
        Host.TouchDown(700, 1000, finger: 1);
        Host.TouchUp(700, 1000, finger: 1);
        Host.RunFrame();
        // Holds for all three rows, whether or not the stick was visible before.
        Assert.Equal(1f, look.alpha);
    }
}
