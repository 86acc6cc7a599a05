/*
 * Checks the life of the island scene: the first visit, saving, coming back, death, the pause menu
 * and the way to the lobby. A test first makes an island on disk with MakeIsland and sets the
 * chapter or preferences it needs, because Join reads them as it loads the scene. It then changes
 * the running island and saves it by taking the focus away or by leaving. Saved state is checked
 * by opening the island's folder again or by joining a second time. StoryProbe stands in for the
 * chapters and counts the calls the island makes to the story.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Items;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.World;

public sealed class IslandSceneTests : IslandHost
{
    private readonly StoryProbe _story = new();

    /// <summary>
    /// The base constructor has already put the real chapters in place, so this must come after it.
    /// One probe fills all three slots, which lets its counts hold whichever chapter a test
    /// selects.
    /// </summary>
    public IslandSceneTests() => PlotAllControl.States = [_story, _story, _story];

    // A shore sample of 17.5 in the middle chunk, a flat meadow at 60 units in the first chunk and one
    // peak of 300 in the last: everything else is sea.
    private static float ShoreMeadowPeak(int i, int j, int x, int z) => (i, j, x, z) switch
    {
        (1, 1, 10, 20) => 17.5f,
        (2, 2, 5, 5) => 300f,
        (0, 0, >= 3 and <= 29, >= 3 and <= 29) => 60f,
        _ => 0f,
    };

    /// <summary>
    /// The shore sample is sunk into the sea, which leaves no height between 17 and 18; the meadow
    /// and the peak stay.
    /// </summary>
    private static float MeadowOnly(int i, int j, int x, int z) => ShoreMeadowPeak(i, j, x, z) is 17.5f ? 0f : ShoreMeadowPeak(i, j, x, z);

    /// <summary>
    /// Looked up on each use, because joining again builds a new camera and body.
    /// </summary>
    private static Transform Body => Camera.main!.transform.parent!;

    [Fact]
    public void A_new_island_starts_the_player_on_the_shore_grows_trees_and_gives_the_first_items()
    {
        MakeIsland(ShoreMeadowPeak);
        SetChapter(0);
        var island = Join();

        // Sample 10 lies 606.1 units into the middle chunk, so x is 606.1 + 2000 - 3000 = -393.9;
        // sample 20 puts z at 212.1.
        var start = WorldOf(1, 1, 10, 20, 17.5f);
        AssertNear(start, island.DefaultStartPoint);
        AssertNear(start, Body.position);
        AssertNear(start, island.player.Position);
        Assert.Equal(GameSceneBuilderEye, Camera.main!.transform.position.Y - Body.position.Y, 3);

        var trees = island.player.Trees!.Trees.Values.ToList();
        Assert.NotEmpty(trees);
        var meadowLo = WorldOf(0, 0, 3, 3, 0);
        var meadowHi = WorldOf(0, 0, 29, 29, 0);
        Assert.All(trees, t =>
        {
            // Trees stand a unit into the ground, within their scatter of the sample they grew on.
            Assert.Equal(59f, t.Position.y, 3);
            // The upper side gets one more sample spacing, as a tree may stand anywhere between
            // its sample and the next. On x that allows about -2819.7 to -1180.3.
            Assert.InRange(t.Position.x, meadowLo.X - 1.5f, meadowHi.X + SampleSpacing + 1.5f);
            Assert.InRange(t.Position.z, meadowLo.Z - 1.5f, meadowHi.Z + SampleSpacing + 1.5f);
            Assert.InRange(t.Type, 0, island.Trees.Length - 1);
        });
        // Each stored tree has one live handle in the scene, counting trees that are switched off
        // by distance.
        Assert.Equal(trees.Count, Host.Scene.AllObjects().Count(o => !o.IsDestroyed && o.GetComponent<TreeHandle>() != null));

        Assert.NotNull(island.player.Items);
        // The story must be handed the player's own item store, not a copy, or its first gifts
        // would be lost.
        Assert.Same(island.player.Items, _story.FirstItems);
        Assert.Equal(1, _story.SceneLoaded);

        // Chapter one's god box stands a unit into the island's one peak, at scale 500.
        var peak = WorldOf(2, 2, 5, 5, 300f);
        AssertNear(peak, island.HighestPoint);
        var box = island.GodBoxObject!;
        AssertNear(peak - Vector3.UnitY, box.transform.position);
        Assert.Equal(new Vector3(500f), box.transform.localScale);
        Assert.Same(box.GetComponent<GodBox>(), GodBox.instance);
    }

    [Fact]
    public void Without_ground_between_17_and_18_the_player_starts_at_the_origin()
    {
        MakeIsland(MeadowOnly);
        var island = Join();
        // The origin lies under the sea: the body is put there and the water lifts it, straight up.
        AssertNear(Vector3.Zero, Body.position with { Y = 0 });
        // The stored position keeps the start at height 0, even though the water has moved the
        // body up.
        AssertNear(Vector3.Zero, island.player.Position);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Coming_back_restores_place_trees_and_weather_and_the_hour_unless_the_day_is_forced(int forcedDay, bool hourKept)
    {
        MakeIsland(ShoreMeadowPeak);
        Prefs.SetInt(Settings.FixedDay.Key, forcedDay);
        var island = Join();
        var trees = island.player.Trees!.Trees.ToDictionary(t => t.Key, t => (Vector3)t.Value.Position);
        // On the meadow, above the sea, so the body stays where it is put until the island is left.
        var spot = island.GetRealworldPosition(-2000f, -2010f);
        Body.position = spot;
        island.WeatherRandomizer!.choice = 2;
        island.SkyController!.timeOfDay = 17.25f;
        // With the clock stopped, the hour that is saved is exactly the one set here.
        island.SkyController.timeSpeed = 0f;
        float savedTime = island.player.Time;

        LeaveAndReopen(island);
        // Leaving destroys the old scene, so the variable has to take the new controller before
        // anything is checked.
        island = Join();

        AssertNear(spot, Body.position);
        Assert.Equal(2, island.WeatherRandomizer!.choice);
        // Keys are compared along with places, so trees must come back under the same ids and not
        // be scattered anew.
        Assert.Equal(trees, island.player.Trees!.Trees.ToDictionary(t => t.Key, t => (Vector3)t.Value.Position));
        if (hourKept)
            Assert.Equal(17.25f, island.SkyController!.timeOfDay, 2);
        else
        {
            // A forced day stands at eight o'clock and never reaches the record.
            Assert.Equal(savedTime, island.player.Time);
            Assert.Equal(8f, island.SkyController!.timeOfDay, 3);
        }
    }

    [Fact]
    public void Coming_back_faces_where_the_player_left_and_a_new_visit_looks_over_the_island()
    {
        MakeIsland(ShoreMeadowPeak);
        var island = Join();
        float firstYaw = Body.eulerAngles.Y;
        Body.position = island.GetRealworldPosition(-2000f, -2010f);
        // Turned away from where the island first faced, and looking a little down.
        float yaw = (firstYaw + 135f) % 360f;
        Body.rotation = Euler.FromDegrees(0f, yaw, 0f);
        // The turn is kept by the body and the tilt by the camera, so each is set on its own
        // transform.
        Camera.main!.transform.localRotation = Euler.FromDegrees(20f, 0f, 0f);
        LeaveAndReopen(island);

        Join();
        // Several frames run before the check, so that a look which overwrote the restored angles
        // would show.
        Host.RunFrames(10);
        var facing = Vector3.Transform(Vector3.UnitZ, Euler.FromDegrees(0f, yaw, 0f));
        // Directions are compared instead of angles, since 359.9 and 0.1 degrees are almost the
        // same facing but far apart as numbers.
        Assert.True(Vector3.Distance(facing, Body.forward) < 0.01f, $"faces {Body.forward}, left facing {facing}");
        Assert.Equal(20f, Camera.main!.transform.localEulerAngles.X, 1);
    }

    /// <summary>
    /// Angles above 180 are first taken as negative and then held to the limits: 350 becomes -10,
    /// while 200 becomes -160 and stops at -85. 100 stays positive and stops at 85.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(350f, -10f)]
    [InlineData(100f, 85f)]
    [InlineData(200f, -85f)]
    public void A_saved_tilt_comes_back_within_the_looks_limits(float saved, float restored) =>
        Assert.Equal(restored, PlayerInfo.Tilt(saved, -85f, 85f), 3);

    [Fact]
    public void A_save_during_a_cut_scene_keeps_the_place_from_before_it()
    {
        var made = MakeIsland(ShoreMeadowPeak);
        var island = Join();
        Body.position = new Vector3(10, 20, 30);
        // The first save records the place. No frame runs in between, so the body cannot fall or
        // float away from it.
        Host.Focus(false);
        // Focus has to come back before it can be lost a second time.
        Host.Focus(true);
        island.cgSystem!.IsPlaying = true;
        Body.position = new Vector3(900, 400, 900);
        Host.Focus(false);

        // A fresh StoragedScene reads the folder again, so this sees what was written and not the
        // state in memory.
        var saved = new StoragedScene(made.DirToSave).Player;
        AssertNear(new Vector3(10, 20, 30), saved.Position);
    }

    [Fact]
    public void Losing_focus_saves_the_player_the_zombies_and_the_story_and_logs_the_time()
    {
        var made = MakeIsland(ShoreMeadowPeak);
        var island = Join();
        island.player.HP = 42;
        // The zombie goes into the stored list only, without a body in the scene, which is enough
        // for the save to include it.
        island.zombies.zombies.Add(new StorZombie { health = 7, maxHealth = 9 });
        // The capture starts after joining, so the entry found below comes from the save.
        using var log = new LogCapture(Host.Log);
        Host.Focus(false);

        Assert.Equal(42f, new StoragedScene(made.DirToSave).Player.HP);
        var zombies = made.OpenFile<ZombieManager>("npcdata_zombies");
        Assert.Equal(FileOperationResult.Success, zombies.Result);
        Assert.Equal(7f, Assert.Single(zombies.Value!.zombies).health);
        Assert.Equal(1, _story.Saves);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Total saving time: ") && e.Message.EndsWith("s"));
    }

    [Fact]
    public void Chapter_three_leaves_the_stored_zombies_unplaced_but_saves_them_back()
    {
        var made = MakeIsland(ShoreMeadowPeak);
        // The file has to be there before joining, because the zombies are read as the scene
        // loads.
        made.SaveFile("npcdata_zombies", new ZombieManager { zombies = [new StorZombie { health = 3 }, new StorZombie { health = 4 }] });
        // Chapters count from zero, so 2 is the third.
        SetChapter(2);
        var island = Join();
        Assert.True(island.zombies.inited);
        Assert.Null(island.GodBoxObject);
        Host.Focus(false);
        // Both zombies return in their stored order. A save that wrote only placed zombies would
        // empty the file.
        Assert.Equal([3f, 4f], made.OpenFile<ZombieManager>("npcdata_zombies").Value!.zombies.Select(z => z.health));
    }

    [Fact]
    public void A_broken_zombie_file_gives_an_empty_list()
    {
        var made = MakeIsland(ShoreMeadowPeak);
        // Three bytes are no readable zombie list; joining must still succeed and start with none.
        File.WriteAllBytes(made.DirToSave + "/npcdata_zombies", [1, 2, 3]);
        Assert.Empty(Join().zombies.zombies);
    }

    [Fact]
    public void Death_is_reported_once_until_the_story_revives_the_player()
    {
        MakeIsland(ShoreMeadowPeak);
        var island = Join();
        island.player.HP = 0;
        // Health stays at zero for three frames, yet the death may be told only once.
        Host.RunFrames(3);
        Assert.Equal(1, _story.Deaths);
        island.player.HP = 100;
        // This flag holds back further reports. The test clears it along with restoring the
        // health, as a revival would, and a later health of -5 then counts as a new death.
        island.called = false;
        Host.RunFrame();
        island.player.HP = -5;
        Host.RunFrame();
        Assert.Equal(2, _story.Deaths);
    }

    [Theory]
    [InlineData(1, 100f, 0)]
    [InlineData(0, 0f, 1)]
    public void A_revival_item_turns_a_deadly_bite_into_full_health_and_without_one_health_stops_at_zero(int revivalItems, float hpAfter, int deaths)
    {
        MakeIsland(ShoreMeadowPeak);
        var island = Join();
        for (int k = 0; k < revivalItems; k++)
            island.player.Items!.AddItem(ItemIds.RevivalCharm);
        island.player.HP = 5;
        // 5 - 8 would leave -3. The charm turns that into 100, and without one the health is held
        // at 0.
        island.DamagePlayer(8);
        Assert.Equal(hpAfter, island.player.HP);
        // Zero holds in both cases: the charm was used up, or there was none.
        Assert.Equal(0, island.player.Items!.TypeCount(new TypeNeeds(ItemIds.RevivalCharm, 1)));
        Assert.Equal(revivalItems == 1, GameMessage.instance!.uitext!.text.Contains(lstr.Translate("XMW_USE")));
        Host.RunFrames(2);
        Assert.Equal(deaths, _story.Deaths);
    }

    [Fact]
    public void A_failing_story_frame_is_logged_and_the_frame_goes_on()
    {
        MakeIsland(ShoreMeadowPeak);
        var island = Join();
        _story.FailEveryFrame = true;
        using var log = new LogCapture(Host.Log);
        island.player.HP = 0;
        Host.RunFrame();
        Assert.True(log.Contains(LogLevel.Error, "story"));
        // The story's update throws in the same frame, yet the death is still reported and the
        // health bar still follows, so the failure is kept to that one call.
        Assert.Equal(1, _story.Deaths);
        Assert.Equal(0f, island.HealthBar!.Value);
    }

    [Fact]
    public void The_ground_under_a_point_is_read_from_the_height_grid()
    {
        MakeIsland(ShoreMeadowPeak);
        var island = Join();
        // Sample (5, 5) of chunk (2, 2) is grid sample (2 × 33 + 5) on both axes.
        float x = (2 * Resolution + 5) / (Resolution / ChunkSize) - 3000f + 1f;
        var p = island.GetRealworldPosition(x, x);
        // The sample's height is returned as it stands. A blend with the sea samples around it
        // would fall several units short of 300.
        Assert.Equal(300f, p.Y, 2);
        Assert.Equal(x, p.X);
        // The grid ends at 3000, and a point beyond it reads as height 0.
        Assert.Equal(0f, island.GetRealworldPosition(5000f, 0f).Y);
    }

    [Fact]
    public void Going_back_to_the_lobby_saves_and_loads_the_lobby_after_the_frame()
    {
        var made = MakeIsland(ShoreMeadowPeak);
        var island = Join();
        island.player.HP = 33;
        island.BackToLobbyAndSave();
        // The save is complete when the call returns, but the scene changes only with the next
        // frame, so code still running in this one keeps its objects.
        Assert.Equal("GameScene", Host.Scene.Name);
        Assert.Equal(33f, new StoragedScene(made.DirToSave).Player.HP);
        Host.RunFrame();
        Assert.Equal("MainScene", Host.Scene.Name);
        Assert.Null(SceneManager.instance);
        // The slot still names the same island, so the lobby can open it again.
        Assert.Same(made.DirToSave, StorageManager.OpenedStoragedScene!.DirToSave);
    }

    [Fact]
    public void Escape_pauses_the_island_under_its_menu_and_the_menu_leads_back_to_the_lobby()
    {
        MakeIsland(ShoreMeadowPeak);
        var island = Join();
        var menu = Host.FindComponent<IslandMenu>()!;

        Host.Press(Key.Escape);
        // The key must be let go before the next press can count as a new one.
        Host.Release(Key.Escape);
        Assert.True(menu.IsOpen);
        float hour = island.SkyController!.timeOfDay;
        Host.RunFrames(30);
        Assert.False(CanControl.CurrentCanControl);
        // Thirty frames have passed under the menu without moving the hour.
        Assert.Equal(hour, island.SkyController.timeOfDay);

        Host.Press(Key.Escape);
        Host.Release(Key.Escape);
        Assert.False(menu.IsOpen);
        Host.RunFrames(2);
        Assert.True(CanControl.CurrentCanControl);
        // Closing the menu has to put the time scale back, and so does leaving through it below;
        // otherwise the lobby would start frozen.
        Assert.Equal(1f, Host.Engine.Time.TimeScale);

        Host.Press(Key.Escape);
        Host.Release(Key.Escape);
        Host.Click("SaveAndLobby");
        Host.RunFrame();
        Assert.Equal("MainScene", Host.Scene.Name);
        Assert.Equal(1f, Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Five_taps_on_the_menu_title_open_the_developer_panel_that_sets_the_hour_and_the_weather()
    {
        MakeIsland(ShoreMeadowPeak);
        var island = Join();
        Host.Press(Key.Escape);
        Host.Release(Key.Escape);
        for (int k = 0; k < 5; k++)
            Host.Click("MenuTitle");
        Assert.True(Host.Find("IslandDeveloper")!.activeInHierarchy);
        Host.RunFrame();

        Host.Find("Hour")!.GetComponent<Slider>()!.value = 19.5f;
        Host.Click("Rain");
        // The slider and the button take effect on the island by the end of this frame.
        Host.RunFrame();
        Assert.Equal(19.5f, island.SkyController!.timeOfDay, 3);
        Assert.Equal(2, island.WeatherRandomizer!.choice);
    }

    private const float GameSceneBuilderEye = Tarnwick.Game.Scenes.GameSceneBuilder.EyeHeight;

    /// <summary>
    /// Places are compared by distance, with a small allowance for the rounding of float positions
    /// thousands of units from the origin.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

    /// <summary>A chapter that only counts what the island tells it.</summary>
    private sealed class StoryProbe : PlotState
    {
        /// <summary>
        /// Stays null until the island hands over the first items, and keeps the reference so that
        /// a test can check it is the same object.
        /// </summary>
        public StorItems? FirstItems;
        public int SceneLoaded, Saves, Deaths;
        /// <summary>
        /// Makes the update throw on each frame while set, to show that a broken chapter does not
        /// stop the island.
        /// </summary>
        public bool FailEveryFrame;

        public override void OnLoadIslandManagerView() { }

        public override void OnFirstLoadItems(StorItems stor) => FirstItems = stor;

        /// <summary>
        /// Counts each call instead of setting a flag, so a death reported twice is noticed.
        /// </summary>
        public override void OnDied(PlayerInfo player) => Deaths++;

        public override void OnGameSceneLoaded(Template? grover_template, PlotDataStructure[] plots) => SceneLoaded++;

        public override void OnGameSceneSave() => Saves++;

        public override void OnOpenGodBox() { }

        public override void OnFirstCloseItemManager() { }

        public override void OnUpdate()
        {
            if (FailEveryFrame)
                throw new InvalidOperationException("a broken chapter");
        }

        public override void OnZombieDied() { }
    }
}
