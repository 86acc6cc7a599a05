/*
 * Checks when the mouse is held for looking, what it does while held and what lets it go again.
 * The constructor clears the static inputs and makes the island; Play joins it, switches the
 * body's component off and records attacks. Most tests then tap the open island once to capture
 * the mouse, and that tap does not act. From there they send motion, taps or keys, run frames for
 * the change to be noticed, and read PointerCapture, the look input and the recorded attacks.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Game.Controls;
using Tarnwick.Game.Tests.World;
using Tarnwick.Game.UI;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Controls;

/// <summary>The mouse held for looking on a 1280 × 720 desktop screen: what takes it, what it does, what lets it go.</summary>
public sealed class PointerCaptureTests : IslandHost
{
    private readonly List<Vector2> _attacks = [];

    public PointerCaptureTests()
    {
        FirstPersonMovement.MobileInput = Vector2.Zero;
        MouseLook.MobileInput = Vector2.Zero;
        MakeIsland(Sea);
    }

    private PointerCapture Capture => Host.Engine.Service<PointerCapture>();

    private void Play()
    {
        Join();
        Hush();
        // The body would use the look input up in its frame; these tests read what the mouse wrote.
        FirstPersonMovement.instance!.enabled = false;
        // Attacks end here as aim points, so a test can tell both whether a click acted and where
        // it landed.
        AttackManager.instance!.TestAttack = p =>
        {
            _attacks.Add(p);
            return true;
        };
    }

    /// <summary>
    /// Sends relative travel, as a held mouse reports it, and not a cursor position; the frame
    /// turns it into look input.
    /// </summary>
    private void Motion(float dx, float dy)
    {
        Host.Input.PointerMotion(new Vector2(dx, dy));
        Host.RunFrame();
    }

    [Fact]
    public void A_click_into_the_island_holds_the_mouse_without_acting_then_clicks_act_at_the_middle_and_travel_turns()
    {
        Play();
        Host.Tap(300, 200);
        Assert.True(Capture.Captured);
        // The click that takes the mouse must not strike as well.
        Assert.Empty(_attacks);

        Motion(50, -25);
        // Each unit of travel gives 0.12 at plain speed: 50 becomes 6 and −25 becomes −3.
        Assert.Equal(new Vector2(6, -3), MouseLook.MobileInput);
        // A frame without travel has to bring the look input back to zero, or the view would go on
        // turning.
        Host.RunFrame();
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);

        // Wherever the platform says the hidden cursor is, the click lands where the view is aimed.
        Host.Tap(100, 100);
        Assert.Equal([new Vector2(640, 360)], _attacks);
        Assert.True(Controls.circle!.gameObject.activeSelf);
    }

    private MobileControl Controls => MobileControl.instance!;

    [Fact]
    public void The_stick_fades_out_while_the_mouse_is_held_and_still_walks_for_the_keys()
    {
        Play();
        var stick = Controls.Joystick!;
        var look = stick.GetComponent<Tarnwick.Engine.UI.CanvasGroup>()!;
        Host.RunFrame();
        Assert.Equal(1f, look.alpha);
        Host.Tap(300, 200);
        Host.RunFrame();
        // The stick is made invisible but stays active, which a check of alpha alone would not
        // show.
        Assert.Equal((0f, true), (look.alpha, stick.gameObject.activeInHierarchy));
        Capture.Release();
        Host.RunFrame();
        Assert.Equal(1f, look.alpha);
    }

    /// <summary>
    /// At 0.12 a unit, travel of (50, 25) is (6, 3) at plain speed. 150 percent makes it (9, 4.5)
    /// and the inversion turns the second to −4.5; 50 percent makes it (3, 1.5).
    /// </summary>
    [Theory]
    [InlineData(150, 1, 9f, -4.5f)]
    [InlineData(50, 0, 3f, 1.5f)]
    public void The_held_mouse_turns_with_the_players_speed_and_up_down_choice(int percent, int invert, float x, float y)
    {
        Prefs.SetInt(Settings.LookSpeed.Key, percent);
        Prefs.SetInt(Settings.LookInvert.Key, invert);
        Play();
        Host.Tap(300, 200);
        Motion(50, 25);
        Assert.Equal(x, MouseLook.MobileInput.X, 4);
        Assert.Equal(y, MouseLook.MobileInput.Y, 4);
    }

    /// <summary>
    /// Each name needs its own case in the switch below. A name without one changes nothing, so the
    /// mouse stays held and the test fails.
    /// </summary>
    public static TheoryData<string> Releases => ["escape", "menu", "bag", "dialog", "question", "focus", "touch", "lobby"];

    [Theory]
    [MemberData(nameof(Releases))]
    public void Whatever_needs_a_free_pointer_lets_it_go(string what)
    {
        Play();
        Host.Tap(300, 200);
        Assert.True(Capture.Captured);
        switch (what)
        {
            case "escape":
                Host.Press(Key.Escape);
                break;
            case "menu":
                // Opened directly, without Escape, so that the open menu itself is what lets the
                // mouse go.
                Host.Find("IslandMenu")!.SetActive(true);
                Host.RunFrames(2);
                break;
            case "bag":
                Host.Press(Key.I);
                Host.RunFrames(2);
                Assert.True(ItemManager.instance!.IsOpen);
                break;
            case "dialog":
                new global::Dialog("...").ShowAsIngamePlot();
                Host.RunFrames(3);
                break;
            case "question":
                // A see-through question leaves the controls free, but its answers want clicking.
                new global::Dialog("?") { Transparent = true, Ques01 = "yes" }.ShowAsDarkPlot();
                Host.RunFrames(3);
                Assert.True(CanControl.CurrentCanControl);
                break;
            case "focus":
                Host.Focus(false);
                break;
            case "touch":
                // A touch on the screen calls for the touch controls, so it ends the hold even in
                // open play.
                Host.TouchDown(900, 400, finger: 1);
                break;
            case "lobby":
                SceneManager.instance!.BackToLobbyAndSave();
                Host.RunFrames(2);
                break;
        }
        Assert.False(Capture.Captured);
    }

    public static TheoryData<string> ClosedByKey => ["bag", "question"];

    /// <summary>
    /// Closing by key needs no pointer, so play should go on as before: the mouse is taken back
    /// without a click, and the next click acts instead of being spent on the capture.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedByKey))]
    public void What_let_the_mouse_go_gives_it_back_when_closed_by_key_and_the_first_click_after_strikes(string what)
    {
        Play();
        Host.Tap(300, 200);
        if (what == "bag")
        {
            // Tab both opens and closes the bag, so the pointer is never used on the way.
            Host.Press(Key.Tab);
            Host.RunFrames(2);
            Assert.False(Capture.Captured);
            Host.Press(Key.Tab);
            Assert.False(ItemManager.instance!.IsOpen);
            // The story speaks up when the bag first closes; it is not what this is about.
            Hush();
        }
        else
        {
            new global::Dialog("?") { Transparent = true, Ques01 = "yes" }.ShowAsDarkPlot();
            Host.RunFrames(3);
            Assert.False(Capture.Captured);
            // The question is typed out on the test clock: a press, then a moment for it to take.
            for (int i = 0; i < 10 && DarkPlotUI.instance!.Current is not null; i++)
            {
                Host.Press(Key.Alpha1);
                Host.RunSeconds(0.25f);
            }
            Assert.Null(DarkPlotUI.instance!.Current);
        }
        Host.RunFrames(3);
        Assert.True(Capture.Captured, $"the mouse stayed free after the {what} closed");
        Host.Tap(100, 100);
        // One attack only, at the middle: the first tap captured the mouse and this one struck.
        Assert.Equal([new Vector2(640, 360)], _attacks);
    }

    /// <summary>
    /// The counterpart to the bag and the question: a release by Escape is the player's own choice,
    /// so closing the menu must not undo it.
    /// </summary>
    [Fact]
    public void Let_go_by_Escape_the_mouse_stays_free_when_the_menu_closes()
    {
        Play();
        Host.Tap(300, 200);
        Host.Press(Key.Escape);
        Host.RunFrames(2);
        // The first Escape let the mouse go and opened the menu; this one closes it.
        Host.Press(Key.Escape);
        Host.RunFrames(3);
        Assert.False(Capture.Captured);
    }

    [Fact]
    public void Nothing_takes_the_mouse_while_something_holds_the_controls_or_from_a_widget_or_when_the_settings_say_drag()
    {
        Play();
        var holder = CanControl.Create(null);
        holder.canControl = false;
        // A frame for the changed flag to be noticed before the tap.
        Host.RunFrame();
        Host.Tap(300, 200);
        Assert.False(Capture.Captured);
        holder.canControl = true;
        Host.RunFrame();

        // A tap on a part of the interface belongs to that widget and must not reach the island
        // behind it.
        var vial = Tarnwick.Engine.Hosting.HeadlessHost.CentreOf(Host.Find("Health")!);
        Host.Tap(vial.X, vial.Y);
        Assert.False(Capture.Captured);

        // Changed in the paused menu's settings: taken up as play goes on.
        holder.canControl = false;
        Host.RunFrame();
        Prefs.Set(Settings.MouseHold, false);
        holder.canControl = true;
        Host.RunFrame();
        Host.Tap(300, 200);
        Assert.False(Capture.Captured);
        // Only the last tap acted; the blocked one and the one on the widget left nothing. Without
        // a hold it acts at the point tapped, not at the middle.
        Assert.Equal([new Vector2(300, 200)], _attacks);
    }

    [Fact]
    public void Unheld_the_right_button_still_drags_the_view_and_a_held_mouse_ignores_it()
    {
        Play();
        Host.RightDrag(new Vector2(900, 400), new Vector2(950, 400), steps: 1);
        // A right drag is no click into the island, so it does not take the mouse.
        Assert.False(Capture.Captured);
        Host.Tap(300, 200);
        Host.RightButtonDown(640, 360);
        // A cursor position, not travel: while the mouse is held the view follows travel only, so
        // the look input stays at zero even with the right button down.
        Host.Input.PointerMove(0, new Vector2(700, 360));
        Host.RunFrame();
        Assert.Equal(Vector2.Zero, MouseLook.MobileInput);
        Assert.True(Capture.Captured);
    }
}
