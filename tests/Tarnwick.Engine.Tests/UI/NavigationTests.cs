using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

/// <summary>The focus moved without a pointer: arrows and the D-pad, Tab, Enter and the pad's A.</summary>
// One test counts the frames' allocations: the class runs alone, after the parallel tests.
[Collection(Storage.AllocationCollection.Name)]
public sealed class NavigationTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _pressed = [];
    private readonly Image _panel;

    // A 2 × 2 grid of buttons, a slider below, and a cover over a fifth button to the right.
    public NavigationTests()
    {
        _ui.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        _panel = _ui.Box("Panel", 0, 0, 1000, 600);
        foreach (var (name, x, y) in new[] { ("TopLeft", -150f, 150f), ("TopRight", 150f, 150f), ("BottomLeft", -150f, 0f), ("BottomRight", 150f, 0f), ("Covered", 400f, 150f) })
        {
            var b = Widgets.Button(_panel, name, name);
            b.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Center, new Vector2(200, 60), new Vector2(x, y));
            b.onClick.AddListener(() => _pressed.Add(name));
        }
        Slider = Widgets.Slider(_panel, "Volume", 0f, 10f, 5f);
        Slider.wholeNumbers = true;
        Slider.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Center, new Vector2(300, 30), new Vector2(0, -150));
        _ui.Box("Cover", 400, 150, 220, 80, _panel);
        _ui.Host.RunFrame();
        Nav.Scope = _panel.gameObject;
    }

    private Slider Slider { get; }
    private Navigation Nav => _ui.Host.Interface.Navigation;
    private string? Focused => Nav.Focused?.name;

    public void Dispose() => _ui.Dispose();

    private void Key(Tarnwick.Engine.Input.Key k)
    {
        _ui.Host.Press(k);
        _ui.Host.Release(k);
    }

    private void Pad(PadButton b)
    {
        _ui.Host.Input.PadButtonDown(b);
        _ui.Host.RunFrame();
        _ui.Host.Input.PadButtonUp(b);
        _ui.Host.RunFrame();
    }

    [Fact]
    public void Tab_walks_the_reachable_controls_in_reading_order_and_shift_tab_walks_back()
    {
        Assert.Equal(["TopLeft", "TopRight", "BottomLeft", "BottomRight", "Volume"], Nav.Candidates().Select(c => c.name));
        Key(Tarnwick.Engine.Input.Key.Tab);
        Assert.Equal("TopLeft", Focused);
        Key(Tarnwick.Engine.Input.Key.Tab);
        Assert.Equal("TopRight", Focused);
        _ui.Host.Press(Tarnwick.Engine.Input.Key.LeftShift);
        Key(Tarnwick.Engine.Input.Key.Tab);
        Key(Tarnwick.Engine.Input.Key.Tab);
        Assert.Equal("Volume", Focused);
    }

    [Fact]
    public void Arrows_and_the_d_pad_go_to_the_nearest_control_that_way_and_stop_at_the_edge()
    {
        Key(Tarnwick.Engine.Input.Key.DownArrow);
        Assert.Equal("TopLeft", Focused);
        Key(Tarnwick.Engine.Input.Key.RightArrow);
        Assert.Equal("TopRight", Focused);
        // The covered button is never reached, so right stops here.
        Pad(PadButton.DPadRight);
        Assert.Equal("TopRight", Focused);
        Pad(PadButton.DPadDown);
        Assert.Equal("BottomRight", Focused);
        Key(Tarnwick.Engine.Input.Key.DownArrow);
        Assert.Equal("Volume", Focused);
        // Two at the same distance: the first in reading order.
        Key(Tarnwick.Engine.Input.Key.UpArrow);
        Assert.Equal("BottomLeft", Focused);
    }

    [Fact]
    public void Enter_or_a_presses_the_focused_control_and_left_and_right_move_a_focused_slider()
    {
        Key(Tarnwick.Engine.Input.Key.Enter);
        Assert.Empty(_pressed);
        Key(Tarnwick.Engine.Input.Key.Tab);
        Key(Tarnwick.Engine.Input.Key.Enter);
        Pad(PadButton.A);
        Assert.Equal(["TopLeft", "TopLeft"], _pressed);

        Nav.Focus(Slider);
        Key(Tarnwick.Engine.Input.Key.RightArrow);
        Pad(PadButton.DPadLeft);
        Pad(PadButton.DPadLeft);
        Assert.Equal(4f, Slider.value);
        Assert.Equal("Volume", Focused);
    }

    [Fact]
    public void The_focus_is_framed_when_drawn_and_lost_with_its_scope_or_its_control()
    {
        Key(Tarnwick.Engine.Input.Key.Tab);
        var frame = _ui.Host.Interface.BuildDrawList().Where(c => c.Color == Nav.FrameColour).ToList();
        Assert.Equal(4, frame.Count);
        var button = RectTransform.Of(Nav.Focused!.gameObject).screenRect;
        Assert.Equal(button.yMax, frame[0].Rect.y, 3);

        Nav.Focused!.gameObject.SetActive(false);
        _ui.Host.RunFrame();
        Key(Tarnwick.Engine.Input.Key.Enter);
        Assert.Null(Focused);
        Assert.Empty(_pressed);

        Key(Tarnwick.Engine.Input.Key.Tab);
        Nav.Scope = null;
        _ui.Host.RunFrame();
        Assert.Null(Focused);
        Key(Tarnwick.Engine.Input.Key.Tab);
        Assert.Null(Focused);
    }

    public static TheoryData<string> Losses => ["covered", "not interactable", "a group not interactable", "moved out of the scope", "destroyed"];

    // Between keys the focus is checked on its own control only; it must still go in the very frame
    // the control stops being one the keys could reach.
    [Theory]
    [MemberData(nameof(Losses))]
    public void A_focus_held_without_keys_goes_the_frame_its_control_can_no_longer_be_reached(string loss)
    {
        Key(Tarnwick.Engine.Input.Key.Tab);
        var focused = Nav.Focused!;
        _ui.Host.RunFrames(3);
        Assert.Same(focused, Nav.Focused);

        switch (loss)
        {
            case "covered":
                _ui.Box("Sheet", -150, 150, 240, 100, _panel);
                break;
            case "not interactable":
                focused.interactable = false;
                break;
            case "a group not interactable":
                _panel.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
                break;
            case "moved out of the scope":
                focused.transform.SetParent(_ui.Canvas.transform);
                break;
            case "destroyed":
                GameObject.Destroy(focused.gameObject);
                break;
        }
        _ui.Host.RunFrame();
        // A destroyed object goes at the end of its frame: the next one finds it gone.
        if (loss == "destroyed")
            _ui.Host.RunFrame();
        Assert.Null(Focused);
    }

    [Fact]
    public void Frames_with_a_control_in_focus_allocate_nothing_held_or_moved_by_keys()
    {
        // Right, down and Tab from the top left end on the slider; from the slider they come back.
        void Round()
        {
            Key(Tarnwick.Engine.Input.Key.RightArrow);
            Key(Tarnwick.Engine.Input.Key.DownArrow);
            Key(Tarnwick.Engine.Input.Key.Tab);
            _ui.Host.Interface.BuildDrawList();
        }
        Key(Tarnwick.Engine.Input.Key.Tab);
        // The first rounds fill the lists and let the runtime settle its code.
        Round();
        Round();
        _ui.Host.RunFrames(40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _ui.Host.RunFrames(30);
        Round();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("TopLeft", Focused);
    }
}
