/*
 * Checks the gate that decides whether the player has the controls. Each CanControl token carries
 * a flag and an optional action, and the gate is open while no token's flag is false. The flags
 * are read at once, but it takes a frame for the MobileControl registry to notice a flip, zero the
 * walk and look inputs, raise ControlStateChanged and call the tokens' actions. The constructor
 * adds the registry before any test makes a token.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Game.Tests.Controls;

/// <summary>The registry on its own, in an otherwise empty scene.</summary>
public sealed class InputLockTests : IDisposable
{
    private readonly HeadlessHost _host = new(setup: GameSetup.Game);
    private readonly MobileControl _registry;

    public InputLockTests()
    {
        _registry = new GameObject("controls").AddComponent<MobileControl>();
        FirstPersonMovement.MobileInput = Vector2.Zero;
        MouseLook.MobileInput = Vector2.Zero;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The empty case matters: with no tokens nothing objects, so the gate is open.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], true)]
    [InlineData(new[] { true, true, true }, true)]
    [InlineData(new[] { true, false, true, true }, false)]
    [InlineData(new[] { false }, false)]
    public void The_gate_is_open_only_while_every_token_allows_it(bool[] flags, bool open)
    {
        var tokens = flags.Select(f =>
        {
            var t = CanControl.Create(null);
            t.canControl = f;
            return t;
        }).ToList();
        // Read without running a frame, so the answer has to come from the flags as they are now.
        Assert.Equal(open, CanControl.CurrentCanControl);
        Assert.Equal(open, _registry.IsCanControl);

        foreach (var t in tokens)
            t.canControl = true;
        Assert.True(CanControl.CurrentCanControl);
    }

    [Fact]
    public void Only_the_frame_the_gate_flips_on_zeroes_walking_and_looking()
    {
        var changes = new List<bool>();
        // Subscribed before the first frame, so that the opening change is recorded too.
        _registry.ControlStateChanged += changes.Add;
        var token = CanControl.Create(null);
        _host.RunFrame(); // the gate starts closed on record, so the first frame is a change to open

        var walk = new Vector2(0.3f, 0.9f);
        var look = new Vector2(4, -2);
        void Dirty()
        {
            FirstPersonMovement.MobileInput = walk;
            MouseLook.MobileInput = look;
        }

        Dirty();
        // Nothing flipped since the last frame, so the values must come through untouched.
        _host.RunFrame();
        Assert.Equal((walk, look), (FirstPersonMovement.MobileInput, MouseLook.MobileInput));

        token.canControl = false;
        Dirty();
        _host.RunFrame();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (FirstPersonMovement.MobileInput, MouseLook.MobileInput));
        // Still closed, but no longer flipping: values written now survive three frames, so a
        // closed gate does not itself keep the inputs at zero.
        Dirty();
        _host.RunFrames(3);
        Assert.Equal((walk, look), (FirstPersonMovement.MobileInput, MouseLook.MobileInput));

        token.canControl = true;
        _host.RunFrame();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (FirstPersonMovement.MobileInput, MouseLook.MobileInput));
        // One entry for each flip: the opening in the first frame, the closing and the reopening.
        // The frames between add nothing.
        Assert.Equal([true, false, true], changes);
    }

    [Fact]
    public void Every_token_is_called_in_order_each_frame_past_a_failing_one_and_an_empty_one()
    {
        var calls = new List<string>();
        CanControl.Create(() => calls.Add("first"));
        CanControl.Create(() => throw new InvalidOperationException("merge panel fell over"));
        CanControl.Create(null);
        var hidden = CanControl.Create(() => calls.Add("last"));
        // A false flag closes the gate but does not stop the token's action from being called.
        hidden.canControl = false;

        _host.RunFrames(2);

        // Two frames with two recording tokens each. The throwing token sits between them, so its
        // exception has to be caught and logged for "last" to appear.
        Assert.Equal(["first", "last", "first", "last"], calls);
        Assert.True(_host.Log.Contains(LogLevel.Error, "merge panel fell over"));
    }

    [Fact]
    public void The_body_is_put_on_touch_input_when_the_registry_is_made()
    {
        // Set to true first, so that false afterwards can only come from making the registry.
        FirstPersonMovement.IsPCMode = true;
        new GameObject("again").AddComponent<MobileControl>();
        Assert.False(FirstPersonMovement.IsPCMode);
    }
}
