/*
 * Checks that tapping the god box only asks a question and that the chapter hears of an opening
 * after the first button, not the second, with a counting chapter standing in the table.
 */
using Tarnwick.Engine;
using Tarnwick.Game.Tests.Dialog;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.Tests.Plot;

public sealed class GodBoxTests : IDisposable
{
    private readonly PlotStage _stage = new();
    private readonly CountingChapter _chapter = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the earlier table, which
    /// Dispose must restore because it is static.
    /// </summary>
    private readonly PlotState[]? _table = PlotAllControl.States;

    /// <summary>
    /// The counter fills all three places, so it is reached whichever of them the stored state
    /// selects.
    /// </summary>
    public GodBoxTests() => PlotAllControl.States = [_chapter, _chapter, _chapter];

    public void Dispose()
    {
        PlotAllControl.States = _table;
        _stage.Dispose();
    }


    [Fact]
    public void Tapping_the_box_asks_in_yellow_and_only_open_hands_over_to_the_chapter()
    {
        var box = new GameObject("box").AddComponent<GodBox>();
        var dark = _stage.Dark;

        box.OnClick();
        var question = dark.Current!;
        Assert.Equal(lstr.Translate("GODBOX_TEXT1"), question.Text);
        Assert.Equal((Color.Yellow, 100, 1000), (question.Color, question.EachCharacterDelayTime, question.FramePlayEndDelayTime));
        Assert.Equal((lstr.Translate("GODBOX_OPEN"), lstr.Translate("GODBOX_CANCEL"), (string?)null), (question.Ques01, question.Ques02, question.Ques03));

        _stage.Host.Click(dark.gameObject);
        _stage.ClickWhenShown(dark.btn02!);
        Assert.Equal(0, _chapter.Opened);
        _stage.RunUntil(() => !dark.IsPlaying);

        box.OnClick();
        _stage.Host.Click(dark.gameObject);
        _stage.ClickWhenShown(dark.btn01!);
        Assert.Equal(1, _chapter.Opened);
    }
}
