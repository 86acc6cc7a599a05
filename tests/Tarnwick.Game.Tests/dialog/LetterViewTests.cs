/*
 * Runs the game's letter view in a headless engine and checks its pictures, its choice by
 * language, its ten-second display and that it lets taps through. The constructor builds one
 * letter on a canvas and runs a frame, so each test starts with a created but hidden view. Tests
 * then call Show and advance simulated time in steps of 0.05 s; disposing the host ends the run.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Scenes.Island;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Dialog;

public sealed class LetterViewTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.05f, setup: GameSetup.Game);
    private readonly LetterView _letter;

    public LetterViewTests()
    {
        var canvas = Widgets.Canvas();
        using (_host.Engine.DeferCreation())
            _letter = IslandHud.Letter(canvas);
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void It_is_hidden_from_creation_and_carries_both_shipped_letters()
    {
        Assert.Same(_letter, LetterView.instance);
        Assert.False(_letter.gameObject.activeSelf);
        foreach (var picture in new[] { _letter.CH, _letter.EN })
        {
            Assert.NotNull(picture);
            Assert.Equal((720, 960), (picture.Width, picture.Height));
        }
        Assert.NotEqual(_letter.CH!.Pixels, _letter.EN!.Pixels);
    }

    [Theory]
    [InlineData(SystemLanguage.Chinese, true)]
    [InlineData(SystemLanguage.ChineseSimplified, true)]
    [InlineData(SystemLanguage.ChineseTraditional, true)]
    [InlineData(SystemLanguage.English, false)]
    [InlineData(0, false)]
    [InlineData(SystemLanguage.Unknown, false)]
    public void The_device_language_picks_the_letter(int language, bool chinese)
    {
        // The language is set before the component is added and before Show, because the picture
        // is compared straight after Show with no frame in between. Zero and Unknown fall to the
        // English letter.
        SystemLanguage.Current = language;
        new GameObject("language").AddComponent<Language>();
        _letter.Show();
        Assert.Same(chinese ? _letter.CH : _letter.EN, _letter.ImageDest!.sprite);
        Assert.True(_letter.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_show_does_not_lengthen_the_first()
    {
        _letter.Show();
        _host.RunSeconds(5f);
        _letter.Show();
        // 5 + 4.9 puts the clock at 9.9 s after the first Show, so the letter is still up; the
        // next 0.2 s passes ten. Had the second Show restarted the wait, it would stay until 15 s.
        _host.RunSeconds(4.9f);
        Assert.True(_letter.gameObject.activeSelf);
        _host.RunSeconds(0.2f);
        Assert.False(_letter.gameObject.activeSelf);
        // The second timer went with the view; a later show gets a full ten seconds again.
        _host.RunSeconds(6f);
        _letter.Show();
        _host.RunSeconds(9.9f);
        Assert.True(_letter.gameObject.activeSelf);
        _host.RunSeconds(0.2f);
        Assert.False(_letter.gameObject.activeSelf);
    }

    [Fact]
    public void It_never_takes_a_tap()
    {
        _letter.Show();
        _host.RunFrame();
        // The ray goes through the middle of the screen while the letter is active, so a null hit
        // means the letter does not block what lies beneath.
        Assert.Null(_host.Interface.Raycast(_host.ScreenSize / 2));
    }
}
