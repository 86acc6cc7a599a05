/*
 * Checks when the name label above a character is drawn, and how, in a headless game with a camera
 * left at its starting place. xUnit builds the class anew for each case, so the constructor gives
 * each one its own host, camera and label. The tests then move the label through DrawnAt, which
 * runs one frame and hands back the interface's text commands, so an empty list means the label
 * was hidden.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.UI;

public sealed class PlayerNameLabelTests : IDisposable
{
    private readonly HeadlessHost _host = new(setup: GameSetup.Game);
    private readonly PlayerNameLabel _label;

    public PlayerNameLabelTests()
    {
        new GameObject("camera").AddComponent<Camera>();
        _label = new GameObject("grover").AddComponent<PlayerNameLabel>(l =>
        {
            l.Name = "Grover";
            l.ExtraText = "!";
        });
    }

    public void Dispose() => _host.Dispose();

    private List<InterfaceDrawCommand> DrawnAt(Vector3 position)
    {
        _label.transform.position = position;
        _host.RunFrame();
        return _host.Interface.GuiCommands.Where(c => c.Kind == DrawKind.Text).ToList();
    }

    [Fact]
    public void Near_and_in_front_it_draws_both_lines_sized_by_distance()
    {
        var drawn = DrawnAt(new Vector3(0, -1.8f, 6));
        Assert.Equal(2, drawn.Count);
        Assert.Equal((int)(14 * _label.fixedFontSize), drawn[0].FontSize);
        Assert.Equal(Color.Cyan, drawn[0].Color);
        Assert.Equal(Color.Yellow, drawn[1].Color);
        // The size factor is a straight line over the screen width, so it depends on the host's
        // screen and not on the label's distance.
        Assert.Equal(_host.ScreenSize.X * PlayerNameLabel.k + PlayerNameLabel.b, _label.fixedFontSize, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 40f)]
    [InlineData(0f, 0f, -6f)]
    public void Far_or_behind_it_draws_nothing(float x, float y, float z) =>
        Assert.Empty(DrawnAt(new Vector3(x, y, z)));

    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, false)]
    public void Something_standing_between_the_eye_and_the_head_hides_it(float wallX, bool hidden)
    {
        // The character's own body never hides its label.
        _label.gameObject.AddComponent<CapsuleCollider>(c => c.height = 1.8f);
        // The wall is one unit wide: at x = 0 it covers -0.5 to 0.5 and blocks the line along z,
        // at x = 3 it leaves that line free.
        var wall = new GameObject("tree").AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 6f, 1f));
        wall.transform.position = new Vector3(wallX, 0f, 3f);
        Assert.Equal(hidden, DrawnAt(new Vector3(0, -1.45f, 6)).Count == 0);
    }

    [Fact]
    public void A_holder_of_the_controls_hides_it_and_a_failing_callback_stops_no_other()
    {
        var registry = new GameObject("controls").AddComponent<MobileControl>();
        int calls = 0;
        // Registered first, so that the count of one below shows the second callback still ran
        // after this one threw.
        CanControl.Create(() => throw new InvalidOperationException("broken screen"));
        var dialog = CanControl.Create(() => calls++);
        dialog.canControl = false;
        Assert.Empty(DrawnAt(new Vector3(0, 0, 6)));
        Assert.Equal(1, calls);
        Assert.True(_host.Log.Contains(LogLevel.Error, "broken screen"));
        dialog.canControl = true;
        Assert.Equal(2, DrawnAt(new Vector3(0, 0, 6)).Count);
        Assert.True(registry.IsCanControl);
    }
}
