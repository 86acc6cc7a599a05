using Tarnwick.Engine;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.World;

/// <summary>
/// Saving one island scene: on focus loss, at an autosave and when leaving, with what a save that
/// cannot write tells the player and asks. Once the player has chosen to leave (saved, or told to go
/// without), nothing more is saved.
/// </summary>
public sealed class IslandSaving(SceneManager island)
{
    private bool _leaving;

    /// <summary>
    /// Why the last save failed (a language key for the player), or null when it went through. While it
    /// is set the island in memory is newer than the one on disk.
    /// </summary>
    public string? FailureKey { get; private set; }

    /// <summary>Raised after every save, with whether it went through (the autosave counts from here).</summary>
    public event Action<bool>? Saved;

    /// <summary>The window lost the focus: the island is saved unless the player is already leaving.</summary>
    public void OnFocusLost()
    {
        if (!_leaving)
            TrySave();
    }

    /// <summary>
    /// Takes the thumbnail, saves, and goes back to the lobby after this frame. A save that fails keeps
    /// the player on the island and asks whether to leave without saving.
    /// </summary>
    public void BackToLobby()
    {
        island.gameObject.Engine.Slot<GameScreenShot>()?.ScreenShot();
        if (TrySave())
            GoToLobby();
        else
            island.gameObject.Engine.Slot<UnsavedLeaveDialog>()?.Ask(UnsavedLeaveDialog.Leaving.ToLobby, FailureKey!, GoToLobby);
    }

    /// <summary>Saves and ends the program; a save that fails asks whether to quit without saving.</summary>
    public void SaveAndQuit()
    {
        if (TrySave())
            Quit();
        else
            island.gameObject.Engine.Slot<UnsavedLeaveDialog>()?.Ask(UnsavedLeaveDialog.Leaving.Quit, FailureKey!, Quit);
    }

    /// <summary>
    /// The window's close button: saves, and answers whether the window may close now. When the save
    /// fails it asks whether to quit without saving and answers false; "quit" then ends the program.
    /// </summary>
    public bool BeforeClosing()
    {
        if (_leaving || TrySave())
        {
            _leaving = true;
            return true;
        }
        if (island.gameObject.Engine.Slot<UnsavedLeaveDialog>() is not { IsDestroyed: false } ask)
            return true;
        ask.Ask(UnsavedLeaveDialog.Leaving.Quit, FailureKey!, Quit);
        return false;
    }

    /// <summary>
    /// Saves the island now. A save that cannot write changes nothing in memory; the player is told on
    /// screen, and the next occasion tries again.
    /// </summary>
    public bool TrySave()
    {
        bool written;
        try
        {
            written = SaveIsland();
        }
        catch (IslandSaveException e)
        {
            FailureKey = e.ReasonKey;
            Log.Error("island: the save failed, the island stays as it is in memory", e);
            island.gameObject.Engine.Slot<SaveNotice>()?.Failed(FailureKey);
            Saved?.Invoke(false);
            return false;
        }
        if (FailureKey != null)
            Log.Info("island: saved again after a failed save");
        FailureKey = null;
        // With saving off (a data folder that cannot be written) the lobby has said so: no word here.
        if (written)
            island.gameObject.Engine.Slot<SaveNotice>()?.Succeeded();
        Saved?.Invoke(true);
        return true;
    }

    /// <summary>
    /// Saves the island as one moment: the player, the zombies, the chapter's record, a waiting thumbnail
    /// and the device values changed since the last save all reach the disk together, or none does.
    /// Returns false when saving is off (the data folder cannot be written).
    /// </summary>
    /// <exception cref="IslandSaveException">Nothing was saved and nothing in memory was lost; try again later.</exception>
    public bool SaveIsland()
    {
        var storage = island.Storage;
        return IslandSave.Save(storage, () =>
        {
            island.player.GetFromScene(island);
            if (island.SkyController is { } sky)
                storage.Day = sky.day;
            storage.SaveAll();
            island.zombies.Save(storage);
            PlotAllControl.OnGameSceneSave();
        });
    }

    private void GoToLobby()
    {
        _leaving = true;
        island.gameObject.Engine.RequestScene("MainScene");
    }

    private void Quit()
    {
        _leaving = true;
        island.gameObject.Engine.RequestQuit();
    }
}
