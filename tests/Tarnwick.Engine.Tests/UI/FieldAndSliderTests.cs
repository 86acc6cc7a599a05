/*
 * Checks the text field and the slider through simulated keys, text and touches on a headless
 * canvas. Field() and Make() build a fixture with one widget and run a frame; the caller owns the
 * fixture and disposes it. The field tests follow one edit from press to end, with focus shared
 * through the static InputField.Focused and AnyFocused. The slider tests turn pointer positions
 * into values and compare the list of reported changes.
 */
using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class InputFieldTests
{
    private static (UiFixture, InputField, List<string> ended) Field()
    {
        var ui = new UiFixture();
        var field = Widgets.InputField(ui.Canvas, "Name", "Island name");
        field.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 100);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        ui.Host.RunFrame();
        return (ui, field, ended);
    }

    [Fact]
    public void Press_focuses_typing_fills_backspace_removes_enter_ends()
    {
        var (ui, field, ended) = Field();
        using var _ = ui;
        // Text that arrives while no field has the focus is dropped, not kept for the next one.
        ui.Host.TypeText("lost"); // nothing has the focus yet
        Assert.Equal("", field.text);
        Assert.True(field.placeholder!.enabled);

        ui.Host.Click(field);
        Assert.True(field.isFocused);
        Assert.Same(field, InputField.Focused);
        Assert.False(field.placeholder.enabled);

        ui.Host.TypeText("Isle 你好🌊");
        Assert.Equal("Isle 你好🌊", field.text);
        ui.Host.Press(Key.Backspace); // the wave is one character of two chars
        ui.Host.Release(Key.Backspace);
        Assert.Equal("Isle 你好", field.text);
        // Typing and deleting do not end an edit; the listener hears of it once, at Enter.
        Assert.Empty(ended);

        ui.Host.Press(Key.Enter);
        Assert.False(InputField.AnyFocused);
        Assert.Equal(["Isle 你好"], ended);
    }

    [Fact]
    public void Press_elsewhere_or_hiding_ends_the_edit()
    {
        var (ui, field, ended) = Field();
        using var _ = ui;
        ui.Host.Click(field);
        // A press outside the field ends the first edit and hiding the field ends the second,
        // which makes the two reports counted below.
        ui.Host.Tap(10, 10);
        Assert.False(field.isFocused);
        ui.Host.Click(field);
        field.gameObject.SetActive(false);
        ui.Host.RunFrame();
        Assert.False(InputField.AnyFocused);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void Focused_field_keeps_movement_keys_from_the_game_and_honours_its_limit()
    {
        var (ui, field, _) = Field();
        using var __ = ui;
        field.characterLimit = 3;
        ui.Host.Click(field);
        // W stays held throughout. Its movement is hidden while the field has the focus and shows
        // again after Escape without a new press, so the input must keep tracking the key in the
        // meantime.
        ui.Host.Input.KeyDown(Key.W);
        ui.Host.TypeText("wasd");
        Assert.Equal("was", field.text);
        Assert.Equal(Vector2.Zero, ui.Host.Input.KeyMovement);
        ui.Host.Press(Key.Escape);
        Assert.Equal(new Vector2(0, 1), ui.Host.Input.KeyMovement);
    }

    [Fact]
    public void A_name_longer_than_the_box_shows_its_end_while_typed_and_its_start_after()
    {
        var (ui, field, _) = Field();
        using var __ = ui;
        var shown = field.textComponent!;
        float room = shown.rectTransform.size.X;
        ui.Host.Click(field);
        string name = string.Concat(Enumerable.Repeat("Harbour ", 8)).TrimEnd();
        ui.Host.TypeText(name);
        Assert.Equal(name, field.text);
        // The caret is drawn as a bar at the end of the shown text. Trimming it leaves what must
        // be the tail of the name, shorter than the whole because the box has no room for it.
        string typed = shown.text.TrimEnd('|');
        Assert.True(name.EndsWith(typed, StringComparison.Ordinal) && typed.Length < name.Length);
        Assert.True(Width(shown.text, shown.fontSize) <= room + 0.01f, "the caret's end leaves the box");

        ui.Host.Press(Key.Enter);
        // Once the edit ends, the text is cut at its end instead, and the ellipsis has to fit in
        // the box too.
        Assert.EndsWith("…", shown.text);
        Assert.StartsWith(shown.text.TrimEnd('…'), name);
        Assert.True(Width(shown.text, shown.fontSize) <= room + 0.01f);
    }

    [Fact]
    public void The_limit_counts_a_pair_of_units_as_one_character_and_never_splits_it()
    {
        var (ui, field, _) = Field();
        using var __ = ui;
        field.characterLimit = 3;
        ui.Host.Click(field);
        // The first character is one UTF-16 unit and each wave two, so the limit of 3 keeps 5
        // units. Counting units instead would cut off after the first wave.
        ui.Host.TypeText("岛🌊🌊🌊");
        Assert.Equal("岛🌊🌊", field.text);
        Assert.Equal(3, field.characterCount);
    }

    private static float Width(string s, int size) => TextLayout.Width(s, 0, s.Length, size, FixedFontMetrics.Instance);

    [Fact]
    public void Value_changes_are_reported_once_per_change()
    {
        var (ui, field, _) = Field();
        using var __ = ui;
        var seen = new List<string>();
        field.onValueChanged.AddListener(seen.Add);
        field.text = "a";
        // Setting the same text again must stay silent. Typing after the click adds to the end,
        // hence "ab".
        field.text = "a";
        ui.Host.Click(field);
        ui.Host.TypeText("b");
        Assert.Equal(["a", "ab"], seen);
    }
}

public class SliderTests
{
    // A 300-unit slider at the centre; its handle area is inset by 10 on each side, so 0 .. 1 spans x 500 .. 780.
    private static (UiFixture, Slider) Make(float min, float max, bool whole)
    {
        var ui = new UiFixture();
        // The minimum is passed as the starting value as well, so a press that changes nothing
        // leaves the minimum.
        var slider = Widgets.Slider(ui.Canvas, "Difficulty", min, max, min, whole);
        ui.Host.RunFrame();
        return (ui, slider);
    }

    /// <summary>
    /// The track is 280 wide: x = 570 is 70 / 280 = 0.25 of the way and x = 640 is half, so 1 to 10
    /// gives 5.5, rounded to 6 for whole numbers.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 570f, 0.25f)]
    [InlineData(1f, 10f, false, 640f, 5.5f)]
    [InlineData(1f, 10f, true, 640f, 6f)]     // whole numbers round
    [InlineData(5f, 10f, true, 495f, 5f)]     // on the slider, left of the track: the minimum
    [InlineData(1f, 10f, true, 785f, 10f)]    // right of it: the maximum
    [InlineData(1f, 10f, true, 1000f, 1f)]    // off the slider: nothing changes
    public void PressSetsTheValueFromThePointer(float min, float max, bool whole, float x, float expected)
    {
        var (ui, slider) = Make(min, max, whole);
        using var _ = ui;
        ui.Host.TouchDown(x, 360);
        Assert.Equal(expected, slider.value, 3);
        ui.Host.TouchUp(x, 360);
    }

    [Fact]
    public void Dragging_reports_each_change_and_reaching_the_maximum_again_counts_again()
    {
        var (ui, slider) = Make(0, 10, true);
        using var _ = ui;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // The moves reach 680, 720, 760 and 800, which give 6.43, 7.86, 9.29 and the clamped 10,
        // rounded to 6, 8, 9 and 10.
        ui.Host.Drag(new Vector2(640, 360), new Vector2(800, 360), steps: 4); // 5 on the press, then towards the end, past it
        ui.Host.Drag(new Vector2(780, 360), new Vector2(600, 360), steps: 1); // still 10 on the press: no report; then 4 (rounded)
        // The press reports 10, since the value had fallen to 4 in between. The move to 790 is
        // past the track and still gives 10, so it adds no report.
        ui.Host.Drag(new Vector2(780, 360), new Vector2(790, 360), steps: 1); // back at the maximum
        Assert.Equal([5f, 6f, 8f, 9f, 10f, 4f, 10f], seen);
    }

    [Fact]
    public void Value_is_clamped_and_fill_follows_it()
    {
        var (ui, slider) = Make(0, 4, false);
        using var _ = ui;
        slider.value = 7;
        Assert.Equal(4f, slider.value);
        slider.value = 1;
        // The value 1 in 0 to 4 is a quarter, and both the fill's right edge and the handle sit at
        // that share of the width.
        Assert.Equal(new Vector2(0.25f, 1), slider.fillRect!.anchorMax);
        Assert.Equal(new Vector2(0.25f, 0), slider.handleRect!.anchorMin);
    }
}
