/*
 * Checks how script text is turned into steps, with no game running. Accepted steps are compared
 * as frame, verb, argument and length; refused ones must throw from the constructor with a message
 * naming the fault. The last test calls the drag interpolation directly with a step built by hand.
 */
using System.Numerics;

namespace Tarnwick.Desktop.Tests;

/// <summary>The --script steps read without a window: what each step becomes, and what is refused.</summary>
public sealed class ScriptedInputTests
{
    /// <summary>
    /// The length depends on the verb: hold takes it from the number after the comma, a range gives
    /// the difference (30-35 is 5), walk has a fixed one, and the single-frame steps have 1. Names
    /// are normalised, so 2 becomes Alpha2.
    /// </summary>
    [Theory]
    [InlineData("key:2@5", 5, "key", "Alpha2", 1)]
    [InlineData("key:space@5", 5, "key", "Space", 1)]
    [InlineData("hold:W,40@7", 7, "key", "W", 40)]
    [InlineData("hold:0,3@7", 7, "key", "Alpha0", 3)]
    [InlineData("drag:10,20>110,20@30-35", 30, "drag", "10,20>110,20", 5)]
    [InlineData("rdrag:10,20>10,120@30-40", 30, "rdrag", "10,20>10,120", 10)]
    [InlineData("move:-40,12.5@9", 9, "move", "-40,12.5", 1)]
    [InlineData("pad:start@9", 9, "pad", "Start", 1)]
    [InlineData("stick:0,1@10-70", 10, "stick", "0,1", 60)]
    [InlineData("rstick:-1,0@10-12", 10, "rstick", "-1,0", 2)]
    [InlineData("walk:w+d,40@61", 61, "walk", "W+D,40", ScriptedInput.WalkFrames)]
    public void A_step_is_read_as_its_frame_verb_and_length(string step, long frame, string verb, string argument, int length)
    {
        var s = Assert.Single(new ScriptedInput(step).Steps);
        Assert.Equal((frame, verb, argument, length), s);
    }

    /// <summary>
    /// Near misses of valid steps: one digit is a key but 12 is not, and 9-9 is refused because the
    /// range spans no frames.
    /// </summary>
    [Theory]
    [InlineData("key:Spcae@5", "'Spcae' is no key")]
    [InlineData("key:12@5", "'12' is no key")]
    [InlineData("hold:None,4@5", "'None' is no key")]
    [InlineData("pad:Z@5", "'Z' is no pad button")]
    [InlineData("pad:3@5", "'3' is no pad button")]
    [InlineData("drag:1,2@5-9", "is not drag:X1,Y1>X2,Y2")]
    [InlineData("drag:1,2>3,4@9", "needs @FROM-TO")]
    [InlineData("stick:1,0@9-9", "needs @FROM-TO")]
    [InlineData("move:1@9", "needs 2 numbers")]
    [InlineData("wiggle:1@9", "not 'wiggle'")]
    [InlineData("walk:W@9", "is not walk:KEY[+KEY],METRES")]
    [InlineData("walk:W+Q2,5@9", "'Q2' is no key")]
    public void A_step_the_game_cannot_play_is_refused_with_what_is_wrong(string step, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new ScriptedInput(step));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_drag_moves_in_even_steps_from_its_first_point_to_its_second()
    {
        // Four frames from 10: frame 12 is 2/4 of the way, giving 50,25, and the end point is
        // reached at frame 14, the start plus the length.
        var s = (Frame: 10L, Argument: "0,0>100,50", Length: 4);
        Assert.Equal(new Vector2(0, 0), ScriptedInput.DragPoint(s, 10));
        Assert.Equal(new Vector2(50, 25), ScriptedInput.DragPoint(s, 12));
        Assert.Equal(new Vector2(100, 50), ScriptedInput.DragPoint(s, 14));
    }
}
