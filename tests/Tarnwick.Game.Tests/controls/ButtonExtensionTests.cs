using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Controls;

public sealed class ButtonExtensionTests : IDisposable
{
    private readonly HeadlessHost _host = new(setup: GameSetup.Game);
    private readonly ButtonExtension _button;
    private readonly List<(string Event, double At)> _fired = [];
    private double _downAt;

    public ButtonExtensionTests()
    {
        var canvas = Widgets.Canvas();
        var b = Widgets.Button(canvas, "Merge", "merge");
        _button = b.gameObject.AddComponent<ButtonExtension>();
        _button.onClick.AddListener(() => _fired.Add(("click", _host.Clock.Seconds)));
        _button.onDoubleClick.AddListener(() => _fired.Add(("double", _host.Clock.Seconds)));
        _button.onPress.AddListener(() => _fired.Add(("press", _host.Clock.Seconds)));
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    private void Down()
    {
        var c = HeadlessHost.CentreOf(_button.gameObject);
        _host.TouchDown(c.X, c.Y);
        // Taken after the touch is delivered, so hold times are measured from the clock as it
        // stands then.
        _downAt = _host.Clock.Seconds;
    }

    private void Up()
    {
        var c = HeadlessHost.CentreOf(_button.gameObject);
        _host.TouchUp(c.X, c.Y);
    }

    [Fact]
    public void Two_quick_clicks_are_one_double_click_and_one_click_waits_its_time()
    {
        _host.Click(_button);
        _host.Click(_button);
        _host.RunSeconds(0.6f);
        Assert.Equal(["double"], _fired.Select(f => f.Event));

        _fired.Clear();
        _host.Click(_button);
        // A single click is held back in case a second follows: nothing has fired after 0.4 s, and
        // the click is out 0.2 s later.
        _host.RunSeconds(0.4f);
        Assert.Empty(_fired);
        _host.RunSeconds(0.2f);
        Assert.Equal(["click"], _fired.Select(f => f.Event));
    }

    [Fact]
    public void A_long_hold_presses_every_frame_after_the_first_second_and_is_no_click()
    {
        Down();
        // Holding for 1.2 s passes the one-second threshold by several frames, enough to check the
        // spacing of the presses.
        while (_host.Clock.Seconds - _downAt < 1.2)
            _host.RunFrame();
        double upAt = _host.Clock.Seconds;
        Up();
        // Counted once the finger is up, so a later press or a delayed click would change the
        // total during the next second.
        int pressesBeforeUp = _fired.Count;
        _host.RunSeconds(1f);

        Assert.All(_fired, f => Assert.Equal("press", f.Event));
        Assert.Equal(pressesBeforeUp, _fired.Count);
        var presses = _fired.Select(f => f.At).ToList();
        Assert.InRange(presses[0] - _downAt, 1.0, 1.0 + 2 * _host.FrameSeconds);
        Assert.Equal(upAt, presses[^1], 6);
        // One press on each frame in between, none skipped.
        for (int i = 1; i < presses.Count; i++)
            Assert.Equal(_host.FrameSeconds, presses[i] - presses[i - 1], 5);
    }
}
