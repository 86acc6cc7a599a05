/*
 * Drives the island's saves by focus loss, menu buttons, window closing and the autosave timer,
 * and checks both what the player is shown and what reaches the disk. A save is made to fail by a
 * directory at the zombie file's path, and deleting that directory lets the next one through.
 * Tests that count saves join through JoinCounting, which ties the island's Saved event to a
 * shared counter, and compare the counter around each action.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Game.UI;
using Tarnwick.Game.World;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.World;

public sealed class SavingWhilePlayingTests : IslandHost
{
    private static float Shore(int i, int j, int x, int z) => (i, j, x, z) == (1, 1, 10, 20) ? 17.5f : 0f;

    /// <summary>
    /// Counts attempts, not successes: a failed autosave also raises it to 1 while the failure key
    /// is set.
    /// </summary>
    private int _saves;

    private SceneManager JoinCounting()
    {
        var island = Join();
        island.Saved += _ => _saves++;
        return island;
    }

    /// <summary>A directory where the zombie list belongs: the save's rename cannot replace it.</summary>
    private static string BlockZombieFile(StoragedScene island)
    {
        string path = Path.Combine(island.DirToSave, "npcdata_zombies");
        // The inner directory keeps the blocker from being empty, so tests have to delete it
        // recursively.
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        return path;
    }

    /// <summary>
    /// Acts on whatever is in front: it opens the menu during play, closes an open menu, and
    /// answers the unsaved dialog by staying.
    /// </summary>
    private void Escape()
    {
        Host.Press(Key.Escape);
        Host.Release(Key.Escape);
    }

    [Fact]
    public void A_save_that_fails_is_shown_keeps_the_island_and_goes_through_at_the_next_focus_loss()
    {
        var made = MakeIsland(Shore);
        var island = Join();
        Hush();
        string blocker = BlockZombieFile(made);
        island.player.HP = 42;
        island.zombies.zombies.Add(new StorZombie { health = 7 });

        Host.Focus(false);
        // Losing focus pauses the island under its menu, whether the save went through or not.
        Assert.True(Host.FindComponent<IslandMenu>()!.IsOpen);
        Host.RunFrame();
        Assert.Equal(0f, Host.Engine.Time.TimeScale);
        Assert.Equal("SAVE_FAIL_FOLDER", island.SaveFailureKey);
        var notice = SaveNotice.instance!;
        Assert.Equal("SAVE_FAIL_FOLDER", notice.ShownFailure);
        Assert.True(notice.Label!.gameObject.activeSelf);
        Assert.Contains(lstr.Translate("SAVE_FAIL_FOLDER"), notice.Label.text);
        // The failure does not go away by itself while the island is unsaved.
        Host.RunSeconds(SaveNotice.ShownSeconds + 1);
        // A success notice is gone after ShownSeconds, so still being visible a second later sets
        // a failure apart.
        Assert.True(notice.Label.gameObject.activeSelf);
        Assert.Equal(42f, island.player.HP);
        Assert.Single(island.zombies.zombies);

        Directory.Delete(blocker, recursive: true);
        // Focus has to come back before it can be lost again, and it is the loss that saves.
        Host.Focus(true);
        Host.Focus(false);
        Assert.Null(island.SaveFailureKey);
        Assert.Equal(lstr.Translate("UI_SAVED"), notice.Label.text);
        Assert.Equal(7f, Assert.Single(made.OpenFile<ZombieManager>("npcdata_zombies").Value!.zombies).health);
        // A second StoragedScene on the same directory reads the health from disk, apart from the
        // live island's objects.
        Assert.Equal(42f, new StoragedScene(made.DirToSave).Player.HP);
        Host.RunSeconds(SaveNotice.ShownSeconds + 0.1f);
        Assert.False(notice.Label.gameObject.activeSelf);
    }

    [Fact]
    public void Leaving_or_quitting_that_cannot_save_asks_and_staying_keeps_playing()
    {
        var made = MakeIsland(Shore);
        var island = JoinCounting();
        Hush();
        string blocker = BlockZombieFile(made);
        var ask = UnsavedLeaveDialog.instance!;

        Escape();
        Host.Click("SaveAndLobby");
        Host.RunFrame();
        Assert.Equal("GameScene", Host.Scene.Name);
        Assert.True(ask.IsOpen);
        Assert.Contains(lstr.Translate("SAVE_FAIL_FOLDER"), ask.Message!.text);
        Assert.Equal(0f, Host.Engine.Time.TimeScale);
        Assert.False(CanControl.CurrentCanControl);
        // Staying by Escape after the lobby button resumes play at once, with time and controls
        // restored, whereas the stay button after a quit leads back to the menu.
        Escape();
        Host.RunFrames(2);
        Assert.False(ask.IsOpen);
        Assert.Equal(1f, Host.Engine.Time.TimeScale);
        Assert.True(CanControl.CurrentCanControl);

        // Quitting: staying goes back to the menu; quitting without saving saves nothing more on the way out.
        Escape();
        Host.Click("SaveAndQuit");
        Assert.True(ask.IsOpen);
        Assert.Equal(lstr.Translate("UI_UNSAVED_QUIT"), ask.LeaveLabel!.text);
        Host.Click("StayOnIsland");
        Assert.False(ask.IsOpen);
        Assert.True(Host.FindComponent<IslandMenu>()!.IsOpen);
        Assert.False(Host.Engine.QuitRequested);
        Host.Click("SaveAndQuit");
        // Taken after the second failed quit, so only saves made from leaving onwards could change
        // the count.
        int saves = _saves;
        Host.Click("LeaveUnsaved");
        Assert.True(Host.Engine.QuitRequested);
        Host.Focus(false);
        Assert.Equal(saves, _saves);
        Assert.True(Directory.Exists(blocker));
        Assert.NotNull(island.SaveFailureKey);
    }

    [Fact]
    public void Closing_the_window_saves_once_and_asks_only_when_the_save_fails()
    {
        var made = MakeIsland(Shore);
        var island = JoinCounting();
        Hush();
        string blocker = BlockZombieFile(made);
        // False tells the caller to hold the window open while the dialog asks; true, once the
        // blocker is gone, lets it close.
        Assert.False(island.SaveBeforeClosing());
        Assert.True(UnsavedLeaveDialog.instance!.IsOpen);
        Host.RunFrame();
        Host.Click("StayOnIsland");
        Assert.False(Host.Engine.QuitRequested);

        Directory.Delete(blocker, recursive: true);
        Assert.True(island.SaveBeforeClosing());
        // The window then closes the way it always does, with a focus loss that saves nothing more.
        int saves = _saves;
        Host.Focus(false);
        Assert.Equal(saves, _saves);
        Assert.Equal(FileOperationResult.Success, made.OpenFile<ZombieManager>("npcdata_zombies").Result);
    }

    [Fact]
    public void The_autosave_counts_play_time_and_waits_for_cut_scenes_dialogs_and_the_menu()
    {
        MakeIsland(Shore);
        // Registered before the join, so the interval is in place when the island's autosave
        // starts.
        Host.Engine.AddService(new AutosaveInterval(10));
        Host.FrameSeconds = 0.1f;
        var island = JoinCounting();
        Hush();
        var autosave = Host.FindComponent<IslandAutosave>()!;
        _saves = 0;

        // The time left is read from the autosave because settling in may have used some of the 10
        // seconds; the extra half frame carries the run past the due moment.
        Host.RunSeconds(autosave.SecondsLeft + 0.05f);
        Assert.Equal(1, _saves);
        Assert.Equal(lstr.Translate("UI_SAVED"), SaveNotice.instance!.Label!.text);

        // Paused under the menu, the island's time does not count.
        Escape();
        Host.RunSeconds(30);
        Assert.Equal(1, _saves);
        Escape();

        // Due during a cut-scene or while a dialog holds the controls, it waits and saves right after.
        island.cgSystem!.IsPlaying = true;
        // Twelve seconds outlast the interval of 10, so a save falls due during the scene and is
        // held, then held again by the dialog.
        Host.RunSeconds(12);
        Assert.Equal(1, _saves);
        island.cgSystem.IsPlaying = false;
        var dialog = CanControl.Create(null);
        dialog.canControl = false;
        Host.RunSeconds(2);
        Assert.Equal(1, _saves);
        dialog.canControl = true;
        Host.RunFrames(2);
        Assert.Equal(2, _saves);

        // Any save starts the count again.
        Host.RunSeconds(6);
        Host.Focus(false);
        Host.Focus(true);
        // The focus loss left the menu open, and time under it does not count, so it is closed
        // before the second stretch.
        Escape();
        // The focus loss made the third save. Without a restart, 6 + 6 seconds would pass the
        // interval of 10 and make a fourth.
        Host.RunSeconds(6);
        Assert.Equal(3, _saves);
    }

    [Fact]
    public void After_a_failed_autosave_the_next_try_comes_sooner()
    {
        var made = MakeIsland(Shore);
        Host.Engine.AddService(new AutosaveInterval(120));
        Host.FrameSeconds = 0.25f;
        var island = JoinCounting();
        Hush();
        string blocker = BlockZombieFile(made);
        Host.RunSeconds(Host.FindComponent<IslandAutosave>()!.SecondsLeft + 0.3f);
        Assert.Equal(1, _saves);
        Assert.NotNull(island.SaveFailureKey);

        Directory.Delete(blocker, recursive: true);
        // Far less than the 120 second interval has to pass here: the retry delay plus a little
        // over one frame of 0.25 seconds brings the second attempt.
        Host.RunSeconds(IslandAutosave.RetrySeconds + 0.3f);
        Assert.Equal(2, _saves);
        Assert.Null(island.SaveFailureKey);
    }
}
