/*
 * Feeds stick positions and buttons of a pad into the host's input and checks what they lead to:
 * the shared walk and look inputs, attacks, the held pointer, jumps, the bag and the menu. The
 * constructor clears the static inputs and makes the island, and Play joins it and has to run
 * before the pad is used. Play also switches the body's component off and sends attacks into a
 * list, so that tests can read what the pad caused. Stick changes need at least one frame before
 * their effect is read.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Game.Controls;
using Tarnwick.Game.Tests.World;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Tests.Controls;

/// <summary>A pad on the island, fed through the input as the window feeds it.</summary>
public sealed class GamepadTests : IslandHost
{
    private readonly List<Vector2> _attacks = [];

    public GamepadTests()
    {
        FirstPersonMovement.MobileInput = Vector2.Zero;
        MouseLook.MobileInput = Vector2.Zero;
        MakeIsland(Sea);
    }

    private void Play()
    {
        Join();
        Hush();
        // With the body switched off, the inputs the pad writes stay there to be read. The jump
        // test switches it on again.
        FirstPersonMovement.instance!.enabled = false;
        // Stands in for a real attack and keeps the point it was aimed at.
        AttackManager.instance!.TestAttack = p =>
        {
            _attacks.Add(p);
            return false;
        };
    }

    /// <summary>
    /// A full press: the frame after each half puts button down and button up into different
    /// frames.
    /// </summary>
    private void Pad(PadButton b)
    {
        Host.Input.PadButtonDown(b);
        Host.RunFrame();
        Host.Input.PadButtonUp(b);
        Host.RunFrame();
    }

    [Fact]
    public void The_left_stick_walks_past_its_dead_zone_and_the_right_stick_turns_at_the_players_speed()
    {
        // Set before the island is joined, so the look starts out at 200 percent and inverted.
        Prefs.SetInt(Settings.LookSpeed.Key, 200);
        Prefs.SetInt(Settings.LookInvert.Key, 1);
        Play();
        // This push is about 0.18 long, which still counts as rest.
        Host.Input.PadLeftStick(new Vector2(0.1f, 0.15f));
        Host.RunFrame();
        Assert.Equal(Vector2.Zero, FirstPersonMovement.MobileInput);
        Host.Input.PadLeftStick(new Vector2(0, 1));
        Host.RunFrames(2);
        Assert.Equal(new Vector2(0, 1), FirstPersonMovement.MobileInput);
        Host.Input.PadLeftStick(Vector2.Zero);
        Host.RunFrames(2);
        Assert.Equal(Vector2.Zero, FirstPersonMovement.MobileInput);

        // The push has length 1, so a frame turns by 150 × 2 / 60 = 5, split into 3 and 4; the
        // inversion makes the 4 a −4.
        Host.Input.PadRightStick(new Vector2(0.6f, 0.8f));
        Host.RunFrame();
        // 150 a second for a full push, twice the plain speed, up and down swapped: a 60th of a second.
        Assert.Equal(new Vector2(3, -4), MouseLook.MobileInput, new Vector2Comparer(0.05f));
    }

    [Fact]
    public void The_trigger_or_x_acts_where_the_view_is_aimed_and_holds_the_pointer_for_the_aim()
    {
        Play();
        var capture = Host.Engine.Service<PointerCapture>();
        Pad(PadButton.RightTrigger);
        Pad(PadButton.X);
        // The middle of the 1280 × 720 screen, for the trigger and for X alike.
        Assert.Equal([new Vector2(640, 360), new Vector2(640, 360)], _attacks);
        Assert.True(capture.Captured);

        // A stick that drifts off its rest does not take the mouse back once Escape has let it go.
        Host.Input.PadLeftStick(new Vector2(0.3f, 0));
        Host.RunFrame();
        Host.Press(Key.Escape);
        Host.Release(Key.Escape);
        // Closed directly and not by a key, so that no further key press plays into who holds the
        // mouse.
        Host.Find("IslandMenu")!.SetActive(false);
        Host.RunFrames(2);
        Host.Input.PadLeftStick(new Vector2(0.32f, 0.01f));
        Host.RunFrames(2);
        Assert.False(capture.Captured);
        // Going through rest and then to a full push is a deliberate move, unlike the drift from
        // 0.3 to 0.32, so it takes the mouse back.
        Host.Input.PadLeftStick(Vector2.Zero);
        Host.Input.PadLeftStick(new Vector2(0, 1));
        Host.RunFrames(2);
        Assert.True(capture.Captured);
    }

    [Fact]
    public void A_jumps_on_the_open_island_but_not_while_something_holds_the_controls()
    {
        Play();
        // Play switched the body off, but this test is about the body's own JumpPending.
        FirstPersonMovement.instance!.enabled = true;
        var holder = CanControl.Create(null);
        holder.canControl = false;
        Host.RunFrame();
        Host.Input.PadButtonDown(PadButton.A);
        Host.RunFrame();
        Assert.False(FirstPersonMovement.instance!.JumpPending);
        // Let go before the controls are freed, so that the next button down is a fresh press.
        Host.Input.PadButtonUp(PadButton.A);
        holder.canControl = true;
        Host.RunFrame();
        Host.Input.PadButtonDown(PadButton.A);
        Host.RunFrame();
        Assert.True(FirstPersonMovement.instance!.JumpPending);
    }

    [Fact]
    public void Y_opens_the_bag_and_b_closes_it_start_opens_the_menu_and_closes_it_again()
    {
        Play();
        Pad(PadButton.Y);
        Assert.True(ItemManager.instance!.IsOpen);
        // The merge help shown with the bag the first time goes first, as with Escape.
        Pad(PadButton.B);
        Pad(PadButton.B);
        Assert.False(ItemManager.instance!.IsOpen);

        var menu = Host.Find("IslandMenu")!;
        // B is no way into the menu: it only goes back.
        Pad(PadButton.B);
        Assert.False(menu.activeSelf);
        Pad(PadButton.Start);
        Assert.True(menu.activeSelf);
        Pad(PadButton.Start);
        Assert.False(menu.activeSelf);
    }

    /// <summary>
    /// Lets the look input differ by a small distance; the constant hash fits any two vectors that
    /// count as equal.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
