using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// "Hi 你好" at 10 px is 3 × 5.5 + 2 × 10 = 36.5. With several lines the longest sets the width,
    /// 6 × 5.5 = 33, and the count sets the height, 2 × 12 = 24; empty text still takes one line.
    /// </summary>
    [Theory]
    // The fixed model: Latin 0.55 × size, CJK 1.0 ×, lines 1.2 × apart.
    [InlineData("abc", 20, 33, 24)]
    [InlineData("中文", 20, 40, 24)]
    [InlineData("Hi 你好", 10, 36.5, 12)]
    [InlineData("ab\nlonger", 10, 33, 24)]
    [InlineData("", 10, 0, 12)]
    public void ImmediateModeMeasuresWithTheFontMetrics(string text, int size, float w, float h)
    {
        using var ui = new UiFixture();
        var measured = Gui.CalcSize(text, new GuiStyle { fontSize = size });
        Assert.Equal(w, measured.X, 3);
        Assert.Equal(h, measured.Y, 3);
    }

    [Fact]
    public void Plain_label_style_uses_the_default_size_and_labels_are_recorded_from_the_top()
    {
        using var ui = new UiFixture();
        Assert.Equal(new Vector2(4 * 0.55f * GuiStyle.DefaultFontSize, 1.2f * GuiStyle.DefaultFontSize), Gui.skin.label.CalcSize("name"));
        var recorder = new GameObject("Label").AddComponent<LabelDrawer>();
        ui.Host.RunFrame();
        var cmd = Assert.Single(ui.Host.Interface.GuiCommands);
        Assert.Equal(new Rect(100, 720 - 10 - 30, 200, 30), cmd.Rect);
        Assert.Equal(("Zed", 18f, Color.Cyan), (cmd.Text, cmd.FontSize, cmd.Color));
        ui.Host.RunFrame(); // one frame's labels only
        Assert.Single(ui.Host.Interface.GuiCommands);
    }

    private sealed class LabelDrawer : Component
    {
        protected internal override void OnInterface() =>
            Gui.Label(new Rect(100, 10, 200, 30), "Zed", new GuiStyle { fontSize = 18, normal = { textColor = Color.Cyan } });
    }

    [Theory]
    // width in characters of 10 px (5.5 px Latin, 10 px CJK); "|" separates the expected lines
    [InlineData("one two three", 100, "one two three")]
    [InlineData("one two three", 50, "one two|three")]
    [InlineData("one two three", 30, "one|two|three")]
    [InlineData("abcdefghij", 30, "abcde|fghij")]        // a word longer than the line breaks inside
    [InlineData("你好世界朋友", 35, "你好世|界朋友")]         // CJK breaks between any two characters
    [InlineData("go 回家了", 40, "go 回家|了")]
    [InlineData("a\n\nb", 100, "a||b")]
    [InlineData("你好世界。", 40, "你好世|界。")]              // a full stop never starts a line alone
    [InlineData("你好，世界。", 30, "你好，|世界。")]           // a comma stays with what it follows
    [InlineData("我说「好」", 30, "我说|「好」")]               // an opening bracket goes with what it opens
    public void WrappingBreaksAtSpacesBetweenWideCharactersAndAtNewlines(string text, float width, string expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Break(text, 10, width, FixedFontMetrics.Instance, lines);
        Assert.Equal(expected, string.Join("|", lines.Select(l => text.Substring(l.Start, l.Length))));
        // One character cannot be broken further, so a line of length 1 may be wider than the
        // limit.
        Assert.All(lines, l => Assert.True(l.Width <= width + 0.01f || l.Length == 1));
    }

    /// <summary>
    /// keepEnd counts the characters at the end that must survive. " · god world" is 12 of them, or
    /// 66 px; with the ellipsis that leaves 110 - 71.5 = 38.5 px, just the seven letters of
    /// "Harbour".
    /// </summary>
    [Theory]
    // at 10 px: Latin 5.5 px, CJK 10 px, the ellipsis (Latin) 5.5 px
    [InlineData("Harbour", 50, "Harbour")]                 // fits: the text itself
    [InlineData("Harbour Bay East", 50, "Harbour…")]      // eight characters of room, one of them the ellipsis
    [InlineData("Harbour  Bay", 55, "Harbour…")]          // blanks before the cut are dropped
    [InlineData("北岸的小岛屿", 45, "北岸的…")]
    [InlineData("two\nlines", 100, "two lines")]           // one line: a break becomes a space
    [InlineData("abc", 4, "…")]
    [InlineData("Harbour Bay · god world", 110, "Harbour… · god world", 12)] // the tag after the name stays whole
    [InlineData("Harbour · god world", 120, "Harbour · god world", 12)]
    public void An_ellipsised_line_keeps_what_fits_and_ends_in_an_ellipsis(string text, float width, string expected, int keepEnd = 0)
    {
        string cut = TextLayout.Ellipsize(text, 10, width, FixedFontMetrics.Instance, keepEnd);
        Assert.Equal(expected, cut);
        // When even the ellipsis is too wide, as its 5.5 px is for a width of 4, it is returned
        // alone, so a one-character result is not held to the width.
        if (cut.Length > 1)
            Assert.True(TextLayout.Width(cut, 0, cut.Length, 10, FixedFontMetrics.Instance) <= width + 0.01f);
    }

    [Theory]
    [InlineData("Harbour", 50, 0)]
    [InlineData("Harbour Bay", 33, 5)]     // six characters fit: "ur Bay"
    [InlineData("岛🌊岛", 20, 1)]          // a pair of UTF-16 units is one character, kept whole
    [InlineData("岛🌊岛", 15, 3)]
    public void The_tail_that_fits_begins_on_a_whole_character(string text, float width, int start)
    {
        // The result is an index in UTF-16 units: "岛🌊岛" has four, with the pair at 1 and 2. At 15
        // px only the last character fits and the tail starts at 3, not at 2 inside the pair.
        Assert.Equal(start, TextLayout.FitTail(text, 10, width, FixedFontMetrics.Instance));
    }

    [Fact]
    public void A_label_set_to_cut_draws_one_shortened_line_and_keeps_its_text()
    {
        using var ui = new UiFixture(1920, 1080);
        var label = Widgets.Label(ui.Canvas, "Name", "ABCDEFGHIJKLMNOPQRSTUVWX", 20);
        // 24 letters of 20 × 0.55 = 11 units need 264, well over the 100 given, so the text has to
        // be cut.
        label.rectTransform.sizeDelta = new Vector2(100, 60);
        label.horizontalOverflow = TextOverflow.Ellipsis;
        ui.Host.RunFrame();
        var drawn = ui.Host.Interface.BuildDrawList().Single(c => c.Kind == DrawKind.Text);
        Assert.False(drawn.Wrap);
        Assert.EndsWith("…", drawn.Text);
        Assert.True(TextLayout.Width(drawn.Text!, 0, drawn.Text!.Length, drawn.FontSize, FixedFontMetrics.Instance) <= drawn.Rect.width);
        Assert.Equal("ABCDEFGHIJKLMNOPQRSTUVWX", label.text);
        var placed = new List<PlacedText>();
        ui.Host.Interface.PlacedTexts(placed);
        Assert.Equal(1, placed.Single().LineCount);
        // Same compares references, so the second draw list must reuse the string cut for the
        // first; an equal but new string would fail.
        Assert.Same(drawn.Text, ui.Host.Interface.BuildDrawList().Single(c => c.Kind == DrawKind.Text).Text); // worked out once
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 76)]
    [InlineData(TextAnchor.MiddleCenter, 40, 38)]
    [InlineData(TextAnchor.LowerRight, 80, 0)]
    public void Lines_are_placed_by_the_nine_way_alignment(TextAnchor align, float x, float secondLineBottom)
    {
        // A 100 × 100 box at the origin, two lines of 12 px, the second 20 px wide.
        var origin = TextLayout.LineOrigin(new Rect(0, 0, 100, 100), align, 1, 2, 20, 12);
        Assert.Equal(new Vector2(x, secondLineBottom), origin);
    }

    [Fact]
    public void Retained_text_and_dissolve_reach_the_draw_list()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = ui.Box("Panel", 0, 0, 200, 100);
        var label = Widgets.Label(panel, "Caption", "你好 Tarnwick", 20);
        var fade = panel.gameObject.AddComponent<Dissolve>(d => d.duration = 1f);
        fade.Play();
        ui.Host.FrameSeconds = 0.25f;
        ui.Host.RunFrame();
        var list = ui.Host.Interface.BuildDrawList();
        var text = list.Single(c => c.Kind == DrawKind.Text);
        Assert.Equal(("你好 Tarnwick", 30f, TextAnchor.MiddleCenter), (text.Text, text.FontSize, text.Alignment)); // 20 units at scale 1.5
        Assert.Equal(label.color.A * 0.75f, text.Color.A, 3);
        Assert.Equal(0.25f, text.Dissolve, 3);
        ui.Host.RunFrames(3);
        Assert.False(fade.isPlaying);
        Assert.Empty(ui.Host.Interface.BuildDrawList());
    }

    [Fact]
    public void A_shadowed_text_draws_a_faded_copy_first_offset_by_scaled_units()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = ui.Box("Panel", 0, 0, 200, 100);
        var label = Widgets.Label(panel, "Caption", "+20", 20);
        label.color = Color.White;
        label.shadowColor = new Color(0, 0, 0, 0.5f);
        panel.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        ui.Host.RunFrame();
        var drawn = ui.Host.Interface.BuildDrawList().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(2, drawn.Count);
        // The shadow comes first in the list so that the text is painted over it.
        var (shadow, text) = (drawn[0], drawn[1]);
        Assert.Equal(text.Rect with { x = text.Rect.x + 3, y = text.Rect.y - 3 }, shadow.Rect); // 2 units at scale 1.5
        // The group's alpha multiplies both colours: 0.5 × 0.5 = 0.25 for the shadow and 1 × 0.5
        // for the text.
        Assert.Equal(new Color(0, 0, 0, 0.25f), shadow.Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), text.Color);
    }

    [Fact]
    public void A_revealed_prefix_is_shown_laid_out_and_placed_as_that_text_alone_and_drawn_from_its_string()
    {
        using var ui = new UiFixture();
        const string line = "one two three four five six";
        var label = Widgets.Label(ui.Canvas, "Speech", "", 20);
        // 11 units a character: "one two" fits one line of 100, the whole text wraps onto three.
        label.rectTransform.sizeDelta = new Vector2(100, 200);
        label.Reveal(line, 7);
        ui.Host.RunFrame();

        Assert.Equal("one two", label.text);
        var drawn = ui.Host.Interface.BuildDrawList().Single(c => c.Kind == DrawKind.Text);
        Assert.Same(line, drawn.Text);
        Assert.Equal(7, drawn.TextChars);
        var placed = new List<PlacedText>();
        ui.Host.Interface.PlacedTexts(placed);
        Assert.Equal(("one two", 1), (placed.Single().Shown, placed.Single().LineCount));
        var lines = new List<TextLine>();
        TextLayout.Break(line, 7, 20, 100, FixedFontMetrics.Instance, lines);
        Assert.Equal([new TextLine(0, 7, 77)], lines);

        label.Reveal(line, 0);
        ui.Host.RunFrame();
        Assert.DoesNotContain(ui.Host.Interface.BuildDrawList(), c => c.Kind == DrawKind.Text);
        label.Reveal(line, 99);
        Assert.Equal(line, label.text);
        label.text = "done";
        Assert.Equal(("done", 4), (label.Source, label.ShownLength));
    }
}
