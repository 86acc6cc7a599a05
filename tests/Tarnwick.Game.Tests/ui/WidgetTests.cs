/*
 * Checks small interface widgets in a headless game, with a fresh host for each case. The label
 * and bar tests set values on a component, run a frame and read what it wrote to its neighbours;
 * the sizing tests call SizeFor directly and need no frame.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new(setup: GameSetup.Game);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Red is the level over ten and green is the rest, both held between 0 and 1: level 5 gives
    /// 0.5 of each, and 14 looks like 10. Zero and below show no text.
    /// </summary>
    [Theory]
    [InlineData(0, "", 0f, 1f, 0f)]
    [InlineData(-3, "", 0f, 1f, 0f)]
    [InlineData(5, "+5", 0.5f, 0.5f, 0f)]
    [InlineData(10, "+10", 1f, 0f, 0f)]
    [InlineData(14, "+14", 1f, 0f, 0f)]
    public void Level_labels_blend_from_green_to_red(int level, string text, float r, float g, float b)
    {
        var label = new GameObject("level").AddComponent<Text>();
        label.gameObject.AddComponent<TextLevel>(t => t.Level = level);
        _host.RunFrame();
        Assert.Equal(text, label.text);
        Assert.Equal(new Color(r, g, b, 1f), label.color);
    }

    [Fact]
    public void A_level_label_follows_a_later_change_of_level()
    {
        var label = new GameObject("level").AddComponent<Text>();
        var level = label.gameObject.AddComponent<TextLevel>(t => t.Level = 3);
        _host.RunFrame();
        level.Level = 12;
        _host.RunFrame();
        Assert.Equal(("+12", Color.Red), (label.text, label.color));
        level.Level = 0;
        _host.RunFrame();
        Assert.Equal(("", Color.Green), (label.text, label.color));
    }

    [Fact]
    public void A_value_bar_at_half_is_half_as_tall_in_the_middle_colour()
    {
        var inner = new GameObject("inner");
        var rect = inner.AddComponent<RectTransform>();
        var image = inner.AddComponent<Image>();
        new GameObject("bar").AddComponent<ValueBar>(v =>
        {
            v.Inner = inner;
            v.Value = 50;
            v.StartColor = new Color(0, 0, 0);
            v.EndColor = new Color(1, 1, 0);
        });
        _host.RunFrame();
        // A value of 50 fills half the height and mixes the two colours evenly; the width stays 0.
        Assert.Equal(new Vector2(0, ValueBar.FullHeight / 2), rect.sizeDelta);
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 1f), image.color);
    }

    /// <summary>
    /// Each row adds 58 to a margin of 8, and there is at least one row: 9 children need two, so 2
    /// * 58 + 8 = 124.
    /// </summary>
    [Theory]
    [InlineData(0, 66f)]
    [InlineData(8, 66f)]
    [InlineData(9, 124f)]
    [InlineData(17, 182f)]
    public void A_grid_of_eight_columns_grows_a_row_at_a_time(int children, float height) =>
        Assert.Equal(new Vector2(0, height), new HAutoSize().SizeFor(children));

    [Fact]
    public void Rows_size_by_their_children()
    {
        Assert.Equal(new Vector2(3 * 207 + 7, 0), new AutoSize().SizeFor(3));
        Assert.Equal(new Vector2(2 * 58 + 8, 0), new WAutoSize().SizeFor(2));
    }
}
