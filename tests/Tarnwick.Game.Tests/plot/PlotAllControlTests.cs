/*
 * Tests the stored chapter state, the stored ending and the things that read them. A new test
 * instance is built for each test, so each gets its own host and an emptied static table of
 * states. A test that needs a current chapter first adds a PlotRunFirst component, which fills
 * that table; the stored number then picks the entry at each access.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.Tests.Plot;

public sealed class PlotAllControlTests : IDisposable
{
    private readonly HeadlessHost _host = new(setup: GameSetup.Game);

    /// <summary>
    /// The table is static and would outlive the test that filled it, so it is cleared here and
    /// each test starts without one.
    /// </summary>
    public PlotAllControlTests() => PlotAllControl.States = null;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_empty_store_reads_chapter_one_without_massacre_and_repentance()
    {
        Assert.Equal(0, PlotAllControl.StoragedState);
        Assert.False(PlotAllControl.IsMassacreEnd);
        Assert.Equal(EndType.EndWithRepentance, PlotAllControl.GoodEndType);
    }

    [Fact]
    public void The_two_readings_share_one_key()
    {
        // Each property is written and read back through the other. The last write is
        // EndWithZeroKill, which is why the file must hold 1 under the one key.
        PlotAllControl.IsMassacreEnd = true;
        Assert.Equal(EndType.EndWithZeroKill, PlotAllControl.GoodEndType);
        PlotAllControl.IsMassacreEnd = false;
        Assert.Equal(0, (int)PlotAllControl.GoodEndType);
        PlotAllControl.GoodEndType = EndType.EndWithRepentance;
        Assert.False(PlotAllControl.IsMassacreEnd);
        PlotAllControl.GoodEndType = EndType.EndWithZeroKill;
        Assert.True(PlotAllControl.IsMassacreEnd);
        // Every write reaches the disk at once.
        Assert.Equal(1, new PreferenceStore(_host.Engine.Preferences.FilePath).GetInt(PlotAllControl.EndKey));
    }

    [Fact]
    public void The_current_chapter_follows_the_stored_state_at_every_access()
    {
        new GameObject("first").AddComponent<PlotRunFirst>(p => p.WhoCallMe = 2);
        var table = PlotAllControl.States!;
        Assert.IsType<PL_First_HappyState>(PlotAllControl.CurrentPlotState);
        PlotAllControl.StoragedState = 2;
        Assert.IsType<PL_Third_RealEnd>(PlotAllControl.CurrentPlotState);
        // The table has no entry 7, so the first chapter stands in for it. The second starter
        // below must find the table already there and keep the same object.
        PlotAllControl.StoragedState = 7;
        Assert.IsType<PL_First_HappyState>(PlotAllControl.CurrentPlotState);
        new GameObject("second").AddComponent<PlotRunFirst>();
        Assert.Same(table, PlotAllControl.States);
    }

    [Fact]
    public void A_stored_state_outside_the_table_is_reported_once_however_often_it_is_read()
    {
        new GameObject("first").AddComponent<PlotRunFirst>(p => p.WhoCallMe = 2);
        PlotAllControl.StoragedState = 0;
        _ = PlotAllControl.CurrentPlotState;
        using var log = new LogCapture(_host.Log);

        // Two bad values, -3 and 9, are read a hundred times each. The 200 reads may give two
        // warnings, one for each value, in the order the values were stored.
        PlotAllControl.StoragedState = -3;
        for (int frame = 0; frame < 100; frame++)
            Assert.IsType<PL_First_HappyState>(PlotAllControl.CurrentPlotState);
        PlotAllControl.StoragedState = 9;
        for (int frame = 0; frame < 100; frame++)
            _ = PlotAllControl.CurrentPlotState;

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("chapter state")).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("-3", warnings[0].Message);
        Assert.Contains("9", warnings[1].Message);
    }

    [Fact]
    public void A_table_only_starter_leaves_the_frame_rate_alone_and_the_lobby_one_sets_it()
    {
        // 75 is neither the 40 nor the 60 expected further down, so a starter that touched the
        // rate would show.
        Time.targetFrameRate = 75;
        new GameObject("table").AddComponent<PlotRunFirst>(p => p.WhoCallMe = 2);
        Assert.Equal(75, Time.targetFrameRate);
        new GameObject("lobby").AddComponent<PlotRunFirst>();
        Assert.Equal(40, Time.targetFrameRate);
        Prefs.SetInt(Settings.FrameRate.Key, 60);
        new GameObject("again").AddComponent<PlotRunFirst>();
        Assert.Equal(60, Time.targetFrameRate);
    }

    [Fact]
    public void Zombies_face_the_box_upright_and_keep_their_turn_without_one()
    {
        new GameObject("table").AddComponent<PlotRunFirst>(p => p.WhoCallMe = 2);
        var zombie = new GameObject("zombie");
        zombie.transform.eulerAngles = new System.Numerics.Vector3(0, 33, 0);
        // With no box to look at, the turn of 33 degrees must survive the call.
        GodBox.instance = null;
        PlotAllControl.CurrentPlotState.ZombieLookToChest(zombie.transform);
        Assert.Equal(33f, zombie.transform.eulerAngles.Y, 3);

        var box = new GameObject("box").AddComponent<GodBox>();
        // The box is 10 to the side and 50 up. Looking straight at it would give a forward Y of
        // about 0.98, so the 0 expected below shows that the height is left out.
        box.transform.position = new System.Numerics.Vector3(10, 50, 0);
        PlotAllControl.CurrentPlotState.ZombieLookToChest(zombie.transform);
        var forward = zombie.transform.forward;
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
    }
}
