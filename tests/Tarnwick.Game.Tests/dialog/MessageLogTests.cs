/*
 * Checks how long the on-screen message log keeps each printed notice. The constructor puts a text
 * and a log on one object, and the tests print with println, advance simulated time and compare
 * the whole text, where every notice ends in a line break. Notices expire five seconds after their
 * own arrival, and each expiry cuts one line from the top.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Dialog;

public sealed class MessageLogTests : IDisposable
{
    // Twenty frames a second, so every wait below lands well inside a frame.
    private readonly HeadlessHost _host = new(frameSeconds: 0.05f, setup: GameSetup.Game);
    private readonly Text _text;
    private readonly GameMessage _log;

    public MessageLogTests()
    {
        var o = new GameObject("log");
        _text = o.AddComponent<Text>();
        _log = o.AddComponent<GameMessage>();
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Notices_printed_together_show_together_and_leave_together_before_a_later_one()
    {
        Assert.Same(_log, GameMessage.instance);
        _log.println("a");
        _log.println("b");
        _log.println("c");
        _host.RunSeconds(1f);
        _log.println("d");
        // The first three are now 4.9 s old and "d" 3.9 s. The next 0.2 s takes the three past
        // five seconds, and one more second does the same for "d".
        _host.RunSeconds(3.9f);
        Assert.Equal("a\nb\nc\nd\n", _text.text);
        _host.RunSeconds(0.2f);
        Assert.Equal("d\n", _text.text);
        _host.RunSeconds(1f);
        Assert.Equal("", _text.text);
    }

    [Fact]
    public void Each_notice_stays_five_seconds_from_its_own_arrival()
    {
        _log.println("first");
        _host.RunSeconds(4f);
        _log.println("second");
        _host.RunSeconds(1.1f);
        Assert.Equal("second\n", _text.text);
        _host.RunSeconds(3.8f);
        Assert.Equal("second\n", _text.text);
        _host.RunSeconds(0.2f);
        Assert.Equal("", _text.text);
    }

    [Fact]
    public void A_notice_with_a_line_break_takes_two_lines_and_removes_one()
    {
        _log.println("two\nlines");
        _host.RunSeconds(1f);
        _log.println("next");
        // At 5.1 s the first notice expires but only its upper line goes, leaving "lines" for the
        // removal due at 6 s.
        _host.RunSeconds(4.1f);
        Assert.Equal("lines\nnext\n", _text.text);
        _host.RunSeconds(1f);
        // The second line went with the later notice's removal; that notice's own line stays.
        Assert.Equal("next\n", _text.text);
        _host.RunSeconds(10f);
        Assert.Equal("next\n", _text.text);
    }
}
