using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Achievements;

public sealed class AchievementTests : IDisposable
{
    private readonly HeadlessHost _host = new(setup: GameSetup.Game);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Raises_win_once_and_never_pass_the_maximum()
    {
        ACHVManager.SetMax("a", 3);
        // Only the raise that reaches the maximum returns true: the third brings 3 of 3, and the
        // fourth changes nothing.
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(_ => ACHVManager.AddACHVProgress("a", 1)));
        Assert.Equal(3, ACHVManager.GetACHVProgress("a"));

        ACHVManager.SetMax("b", 5);
        // A raise of 40 against a maximum of 5 wins at once and is cut to 5.
        Assert.True(ACHVManager.AddACHVProgress("b", 40));
        Assert.Equal(5, ACHVManager.GetACHVProgress("b"));

        // Never started by a tile: the maximum reads 1, so the first raise wins.
        Assert.True(ACHVManager.AddACHVProgress("never", 1));
        // A second store opened on the same file sees the value, which shows that the raise was
        // written to disk and not just held in memory.
        Assert.Equal(1, new PreferenceStore(_host.Engine.Preferences.FilePath).GetInt("achv.never.progress"));
    }

    [Fact]
    public void An_announcing_raise_cheers_in_the_message_log_when_the_scene_has_one()
    {
        // No GameMessage exists yet, so this win must pass without a place to announce it.
        ACHVManager.AddACHVFixed("firstblood", 1);
        var log = new GameObject("log");
        var text = log.AddComponent<Text>();
        log.AddComponent<GameMessage>();
        ACHVManager.AddACHVFixed("treecut", 1);
        // Already won, so this raise adds no second line to the log.
        ACHVManager.AddACHVFixed("treecut", 1);
        Assert.Equal(ACHVManager.AchievedCheerStr("treecut") + "\n", text.text);
        _host.RunSeconds(5.1f);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void Tiles_show_progress_hidden_descriptions_and_the_panel_counts_the_won()
    {
        var panel = new GameObject("panel");
        var summary = panel.AddComponent<Text>();
        panel.AddComponent<AchievementUI>(a => a.UIDesc = summary);
        var title = new GameObject("t").AddComponent<Text>();
        var desc = new GameObject("d").AddComponent<Text>();
        var progress = new GameObject("p").AddComponent<Text>();
        var tile = new GameObject("tile", panel.transform).AddComponent<ACHVGrid>(g =>
        {
            g.ACHVName = "letterfounded";
            g.ProgressMax = 5;
            g.HideDesc = true;
            g.UITitle = title;
            g.UIDesc = desc;
            g.UIProgress = progress;
        });
        _host.RunFrame();
        panel.SetActive(true);
        _host.RunFrame();
        // Below the maximum of 5, which the tile registered from ProgressMax, the description
        // stays hidden.
        ACHVManager.SetACHVProgress("letterfounded", 2);
        _host.RunFrame();
        Assert.Equal(5, ACHVManager.GetMax("letterfounded"));
        Assert.Equal(("2/5", "???"), (progress.text, desc.text));
        Assert.Equal(lstr.Translate("ACHV_GOT", "0", "1"), summary.text);

        // 2 + 3 reaches 5, so the tile reveals its description and the panel's count goes from 0
        // to 1.
        ACHVManager.AddACHVProgress("letterfounded", 3);
        _host.RunFrame();
        Assert.Equal(lstr.Translate("ACHVOK"), progress.text);
        Assert.Equal(lstr.Translate("achv.letterfounded.desc"), desc.text);
        Assert.Equal(lstr.Translate("ACHV_GOT", "1", "1"), summary.text);
        Assert.True(tile.IsAchieved);
    }
}
