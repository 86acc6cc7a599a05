/*
 * Checks what the pointer hits and what follows from it: raycasts through overlapping, hidden and
 * masked widgets, the order of enter, down, up, click and exit notifications, and the behaviour of
 * buttons, toggles, scrolling lists and scroll bars. Tests build widgets on a UiFixture and drive
 * them through its host, either with single touches or with whole gestures such as Click, Drag and
 * Scroll. Layout has to be current before a point is aimed at, which is why frames are run after
 * building. Expected positions assume a 1280 × 720 screen with its centre at (640, 360).
 */
using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class PointerTests
{
    // Two overlapping boxes; "Top" is the later sibling and so drawn over "Under".
    private static (UiFixture Ui, Image Under, Image Top) Overlap()
    {
        var ui = new UiFixture();
        // Under spans x 490 to 690 and Top 590 to 790, so (640, 360) lies in both and (500, 360)
        // in Under alone.
        var under = ui.Box("Under", -50, 0, 200, 100);
        var top = ui.Box("Top", 50, 0, 200, 100);
        ui.Host.RunFrame();
        // The fixture is still alive here; the caller has to dispose of it.
        return (ui, under, top);
    }

    /// <summary>
    /// The first value selects a case of the switch in the test below, and one without a case
    /// there, such as "none", leaves the boxes as built. A null second value means that nothing is
    /// hit.
    /// </summary>
    public static TheoryData<string, string?> HitCases => new()
    {
        { "none", "Top" },
        { "top hidden", "Under" },
        { "top catches no pointer", "Under" },
        { "top transparent", "Top" },          // a see-through picture still catches the pointer
        { "top group faded out", "Under" },
        { "top group lets the pointer through", "Under" },
        { "top dissolved", "Under" },
        { "top behind in hierarchy", "Under" },
        { "both hidden", null },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Pointer_hits_the_topmost_shown_target(string change, string? expected)
    {
        var (ui, under, top) = Overlap();
        // A deconstructed tuple cannot be declared with using, so this extra variable ties the
        // fixture's disposal to the end of the test.
        using var _ = ui;
        switch (change)
        {
            case "top hidden": top.gameObject.SetActive(false); break;
            case "top catches no pointer": top.raycastTarget = false; break;
            case "top transparent": top.color = Color.Clear; break;
            case "top group faded out": top.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0); break;
            case "top group lets the pointer through": top.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false); break;
            case "top dissolved": top.gameObject.AddComponent<Dissolve>(d => d.factor = 1); break;
            // Siblings are drawn in order, so the first one lies behind: Top keeps its place on
            // the screen but loses the overlap to Under.
            case "top behind in hierarchy": top.transform.SetAsFirstSibling(); break;
            case "both hidden": ui.Canvas.gameObject.SetActive(false); break;
        }
        ui.Host.RunFrame();
        Assert.Equal(expected, ui.Host.Interface.Raycast(new Vector2(640, 360))?.name);
        // Outside the overlap only one box is there to hit.
        Assert.Equal(expected == null ? null : "Under", ui.Host.Interface.Raycast(new Vector2(500, 360))?.name);
    }

    [Fact]
    public void Higher_canvas_wins_and_a_mask_clips_hits()
    {
        using var ui = new UiFixture();
        ui.Box("Low", 0, 0, 100, 100);
        var high = Widgets.Canvas("High", sortingOrder: 5);
        // The window shows x 620 to 660. Inner reaches from 540 to 740 and Low from 590 to 690, so
        // x = 680 is inside both boxes but outside the mask.
        var window = Widgets.Element(high, "Window").Place(RectTransform.Anchor.Center, new(40, 40), Vector2.Zero);
        window.gameObject.AddComponent<RectMask>();
        ui.Box("Inner", 0, 0, 200, 200, window);
        ui.Host.RunFrame();
        Assert.Equal("Inner", ui.Host.Interface.Raycast(new Vector2(640, 360))?.name);
        Assert.Equal("Low", ui.Host.Interface.Raycast(new Vector2(680, 360))?.name); // Inner is clipped there
    }

    [Theory]
    // finger, where the pointer lifts, expected journal
    [InlineData(0, "A", "A:enter A:down A:up A:click")]
    [InlineData(0, "B", "A:enter A:down A:exit B:enter A:up")]         // slid off: no click
    [InlineData(0, "none", "A:enter A:down A:exit A:up")]
    [InlineData(2, "A", "A:enter A:down A:up A:click A:exit")]         // a lifted finger leaves the screen
    public void PressReleaseAndClickSequences(int finger, string liftOn, string expected)
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var a = ui.Box("A", -200, 0, 100, 100);
        var b = ui.Box("B", 200, 0, 100, 100);
        // Both recorders write to one journal, so the order of notifications between the two boxes
        // is checked too.
        a.gameObject.AddComponent<PointerRecorder>(r => r.Journal = journal);
        b.gameObject.AddComponent<PointerRecorder>(r => r.Journal = journal);
        var at = new Dictionary<string, Vector2> { ["A"] = new(440, 360), ["B"] = new(840, 360), ["none"] = new(640, 100) };
        ui.Host.TouchDown(440, 360, finger);
        var lift = at[liftOn];
        // When the lift is on A this moves to the same point and must add nothing to the journal.
        // Sliding to B gives A:exit and B:enter, yet the later up still goes to A, where the press
        // began.
        ui.Host.TouchMove(lift.X, lift.Y, finger);
        ui.Host.TouchUp(lift.X, lift.Y, finger);
        Assert.Equal(expected, string.Join(" ", journal));
    }

    [Fact]
    public void Notifications_bubble_to_the_nearest_handling_parent()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var card = ui.Box("Card", 0, 0, 200, 200);
        // Only the card records, so entries named Card show that presses landing on the icon were
        // passed up to its parent.
        card.gameObject.AddComponent<PointerRecorder>(r => r.Journal = journal);
        var icon = ui.Box("Icon", 0, 0, 50, 50, card); // catches the pointer but handles nothing
        ui.Host.Click(icon);
        Assert.Equal("Card:enter Card:down Card:up Card:click", string.Join(" ", journal));
    }

    [Fact]
    public void A_press_is_heard_on_the_interface_channel_by_pointer_and_by_keys_but_not_on_a_dead_button()
    {
        using var ui = new UiFixture();
        var audio = ui.Host.Engine.Service<Tarnwick.Engine.Audio.AudioSystem>();
        var click = Tarnwick.Engine.Audio.AudioClip.Tone("click", 1800, 0.03f);
        ui.Host.Interface.PressSound = click;
        var button = Widgets.Button(ui.Canvas, "Go", "Go");
        var toggle = Widgets.Toggle(ui.Canvas, "Switch", "Switch");
        // Keeps the toggle clear of the button, because Click throws when another widget covers
        // its target.
        toggle.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -200);
        ui.Host.Click(button);
        ui.Host.Click(toggle);
        // Enter presses the focused control, and a focus does not outlast its scope, so both are
        // set before the key goes down.
        ui.Host.Interface.Navigation.Scope = ui.Canvas.gameObject;
        ui.Host.Interface.Navigation.Focus(button);
        ui.Host.Press(Tarnwick.Engine.Input.Key.Enter);
        ui.Host.Release(Tarnwick.Engine.Input.Key.Enter);
        button.interactable = false;
        ui.Host.Click(button);
        // The three are the pointer click on the button, the click on the toggle and the Enter
        // key; the click after interactable was turned off adds none.
        Assert.Equal(3, audio.History.Count(r => r.Clip == click && r.Channel == Tarnwick.Engine.Audio.AudioChannel.Interface));
    }

    [Fact]
    public void Button_clicks_only_while_interactable_and_tints_its_states()
    {
        using var ui = new UiFixture();
        var button = Widgets.Button(ui.Canvas, "Go", "Go");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Host.Click(button);
        Assert.Equal(1, clicks);

        var c = HeadlessHostCentre(button);
        // Press and release are sent separately so that the tint can be read while the button is
        // held; the click is counted by the time of the release.
        ui.Host.TouchDown(c.X, c.Y);
        Assert.Equal(button.pressedColor, ((Image)button.targetGraphic!).stateTint);
        ui.Host.TouchUp(c.X, c.Y);
        Assert.Equal(2, clicks);

        button.interactable = false;
        ui.Host.Click(button);
        Assert.Equal(2, clicks);
        Assert.Equal(button.disabledColor, button.targetGraphic.stateTint);

        // The button's own flag is restored first, so that only the group on the canvas can be
        // what stops the next click.
        button.interactable = true;
        ui.Canvas.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        ui.Host.Click(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Clicking_a_covered_widget_fails_in_the_test_host()
    {
        using var ui = new UiFixture();
        var button = Widgets.Button(ui.Canvas, "Behind", "x");
        // Added after the button and centred over it, the dialog takes the pointer at the button's
        // centre. The host then throws instead of clicking the wrong widget, and the message names
        // what is in the way.
        ui.Box("Dialog", 0, 0, 500, 500);
        ui.Host.RunFrame();
        var e = Assert.Throws<InvalidOperationException>(() => ui.Host.Click(button));
        Assert.Contains("Dialog", e.Message);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_changes()
    {
        using var ui = new UiFixture();
        var toggle = Widgets.Toggle(ui.Canvas, "Day", "Day");
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Host.Click(toggle);
        ui.Host.Click(toggle);
        // Two clicks have brought the toggle back to off, so this assigns the value it already
        // has.
        toggle.isOn = false; // no change, no report
        Assert.Equal([true, false], seen);
        Assert.False(toggle.graphic!.enabled);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_instead_of_clicking_the_row_under_the_finger()
    {
        using var ui = new UiFixture();
        ui.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var list = Widgets.ScrollList(ui.Canvas, "List", out var content, spacing: 0);
        list.GetComponent<Image>()!.rectTransform.Place(RectTransform.Anchor.Center, new(300, 200), Vector2.Zero);
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var row = Widgets.Button(content, "Row" + i, "Row " + i);
            row.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, 50);
            row.onClick.AddListener(() => clicks++);
        }
        ui.Host.RunFrame();
        // Ten rows of 50 with no spacing make 500 units in a 200-high view, which leaves 300 to
        // scroll.
        Assert.Equal(500, content.size.Y);
        var row0 = Find(ui, "Row0");
        Assert.Equal(460, row0.screenRect.yMax, 2); // list top = 360 + 100

        ui.Host.Drag(new Vector2(640, 400), new Vector2(640, 520)); // drag up 120 px
        Assert.Equal(0, clicks);
        // The content follows the finger one to one: 460 + 120 = 580.
        Assert.Equal(580, row0.screenRect.yMax, 2);

        ui.Host.Drag(new Vector2(640, 300), new Vector2(640, 1000)); // far past the end: held at the bottom
        // This drag asks for 700 pixels but only 300 - 120 = 180 are left, so the first row's top
        // stops at 460 + 300 = 760. A normalized position of 0 is the bottom end.
        Assert.Equal(460 - 200 + 500, row0.screenRect.yMax, 2);
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);

        ui.Host.Scroll(640, 360, 2); // wheel away from the user: 2 × 30 units back towards the top
        Assert.Equal(760 - 60, row0.screenRect.yMax, 2);

        // The first row's top is now at 700, so Row5 spans 400 to 450, inside the view's 260 to
        // 460. Its click shows that rows still respond after the drags.
        ui.Host.Click(Find(ui, "Row5"));
        Assert.Equal(1, clicks);
    }

    /// <summary>A 300-wide view over a row of ten 100-wide cells, with a bar under it.</summary>
    private static (ScrollRect, Scrollbar, RectTransform Content) Row(UiFixture ui)
    {
        ui.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var view = ui.Box("View", 0, 0, 300, 100);
        view.gameObject.AddComponent<RectMask>();
        var content = Widgets.Element(view, "Content");
        // Anchored to the view's left edge and stretched over its height, with no width of its
        // own: the fitting layout widens it to 10 × 100 = 1000, and the left pivot makes it grow
        // to the right.
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        content.gameObject.AddComponent<HorizontalLayout>(l => l.fitContent = true);
        for (int i = 0; i < 10; i++)
            Widgets.Button(content, "Cell" + i, "" + i).GetComponent<RectTransform>()!.sizeDelta = new Vector2(100, 100);
        var bar = Widgets.Scrollbar(ui.Canvas, "Bar");
        bar.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Center, new Vector2(300, 20), new Vector2(0, -70));
        var scroll = view.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.content = content;
            s.horizontal = true;
            s.vertical = false;
            s.horizontalScrollbar = bar;
        });
        // Callers get the row already laid out and the bar already sized to it.
        ui.Host.RunFrames(2);
        return (scroll, bar, content);
    }

    [Fact]
    public void A_scroll_bar_shows_the_share_in_view_and_moves_the_row_when_dragged_or_pressed()
    {
        using var ui = new UiFixture();
        var (scroll, bar, _) = Row(ui);
        // The view shows 300 of the row's 1000 units.
        Assert.Equal(0.3f, bar.size, 3);
        var handle = bar.handleRect!.screenRect;
        Assert.Equal(90, handle.width, 1); // 0.3 of the 300-pixel track
        var track = RectTransform.Of(bar.gameObject).screenRect;

        // The handle keeps its hold: dragging it by the track's free length takes the row to its end.
        ui.Host.Drag(handle.center, handle.center + new Vector2(track.width - handle.width, 0));
        // The free length is 300 - 90 = 210 pixels, and it stands for the 700 units of the row out
        // of view.
        Assert.Equal(1f, scroll.normalizedPosition.X, 3);
        Assert.Equal(track.xMax, bar.handleRect.screenRect.xMax, 1);

        // A press on the track brings the handle's middle to it.
        ui.Host.Tap(track.center.X, track.center.Y);
        // With its middle at 640 the handle starts at 595, which is 105 of the 210 free pixels
        // along the track.
        Assert.Equal(0.5f, scroll.normalizedPosition.X, 2);
        Assert.Equal(track.center.X, bar.handleRect.screenRect.center.X, 1);
    }

    [Fact]
    public void A_sideways_row_goes_on_with_the_wheel_towards_the_user_and_can_bring_a_child_into_view()
    {
        using var ui = new UiFixture();
        var (scroll, bar, content) = Row(ui);
        ui.Host.Scroll(640, 360, -1);
        // One wheel step is 30 units. The view's left edge is at 640 - 150 = 490, so the first
        // cell moves to 460.
        Assert.Equal(-30, Find(ui, "Cell0").screenRect.xMin - 490, 1);
        ui.Host.Scroll(640, 360, 1);

        // A cell made this frame is laid out and brought in at the right edge, the least move that shows it.
        var late = Widgets.Button(content, "Late", "late").GetComponent<RectTransform>()!;
        late.sizeDelta = new Vector2(100, 100);
        scroll.ScrollIntoView(late);
        // No frame has run since the cell was added, so ScrollIntoView itself has to bring the
        // layout up to date. The view's right edge is 790.
        Assert.Equal(790, late.screenRect.xMax, 1);
        Assert.Equal(1f, bar.value, 3);
        scroll.ScrollIntoView(Find(ui, "Cell0"));
        Assert.Equal(490, Find(ui, "Cell0").screenRect.xMin, 1);

        // A row that fits has nothing to scroll: the bar goes.
        for (int i = 3; i < 10; i++)
            GameObject.Destroy(ui.Host.Find("Cell" + i)!);
        // The late cell has to go as well: the three cells left fill exactly 300 units, and a
        // fourth would still need scrolling.
        GameObject.Destroy(late.gameObject);
        // Destroyed objects leave at the end of their frame, so only the second frame lays out the
        // row without them.
        ui.Host.RunFrames(2);
        Assert.False(bar.gameObject.activeSelf);
    }

    /// <summary>
    /// Looks the widget up by name, so names must be unique within a test; a missing one fails here
    /// with a null reference.
    /// </summary>
    private static RectTransform Find(UiFixture ui, string name) => ui.Host.Find(name)!.GetComponent<RectTransform>()!;

    private static Vector2 HeadlessHostCentre(Component c) => Hosting.HeadlessHost.CentreOf(c.gameObject);
}
