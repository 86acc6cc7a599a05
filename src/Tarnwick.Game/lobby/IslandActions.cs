/*
 * Runs a lobby panel that acts on one island folder at a time. Show stores the folder and opens
 * the panel, and the button handlers wired in OnCreate then work on that stored folder. Each
 * handler hides the panel first, then opens the earlier saves, exports or duplicates; the last two
 * report success or a caught failure through LobbyNotice.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Lobby;

/// <summary>What can be done with an island besides playing it: its earlier saves, export to one file, a copy beside it.</summary>
public sealed class IslandActions : Component
{
    public static IslandActions? instance
    {
        get => SceneSlots.Slot<IslandActions>();
        set => SceneSlots.SetSlot(value);
    }

    public Text? Title;
    public Button? EarlierSavesButton;
    public Button? ExportButton;
    public Button? DuplicateButton;
    public Button? Close;

    /// <summary>
    /// Empty until the first Show. Hiding the panel leaves it set, which the handlers rely on: they
    /// hide the panel before they read it.
    /// </summary>
    private string _dir = "";

    public bool IsOpen => gameObject.activeSelf;

    /// <summary>Where exports go: a folder of the data directory, which the settings can open.</summary>
    public static string ExportFolder => Path.Combine(DataDirectory.Path, "exports");

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<IslandActions>(this);
        EarlierSavesButton?.onClick.AddListener(() =>
        {
            gameObject.SetActive(false);
            gameObject.Engine.Slot<EarlierSavesView>()?.Show(_dir);
        });
        ExportButton?.onClick.AddListener(Export);
        DuplicateButton?.onClick.AddListener(Duplicate);
        Close?.onClick.AddListener(() => gameObject.SetActive(false));
        // Hidden once wired, so the panel stays out of sight until Show activates it.
        gameObject.SetActive(false);
    }

    public void Show(string islandDir)
    {
        _dir = islandDir;
        if (Title != null)
            Title.text = StorageManager.GetStoragedSceneName(islandDir);
        gameObject.SetActive(true);
    }

    private void Export()
    {
        gameObject.SetActive(false);
        string name = StorageManager.GetStoragedSceneName(_dir);
        string file = Path.Combine(ExportFolder, IslandArchive.FileNameFor(name));
        try
        {
            IslandArchive.Export(_dir, file);
            // The notice carries the full path, so the player can find the file.
            LobbyNotice.Tell("UI_EXPORT_DONE", name, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"lobby: could not export {_dir}: {e.Message}");
            LobbyNotice.Tell("UI_EXPORT_FAILED", name, e.Message);
        }
    }

    private void Duplicate()
    {
        gameObject.SetActive(false);
        try
        {
            string copy = IslandArchive.Duplicate(_dir, StorageManager.StoragedFileDir);
            // The copy is new on disk, so the list is loaded again before Reveal is asked for its
            // folder.
            gameObject.Engine.Slot<IslandManager>()?.LoadAll();
            gameObject.Engine.Slot<IslandManager>()?.Reveal(copy);
            LobbyNotice.Tell("UI_DUPLICATE_DONE", StorageManager.GetStoragedSceneName(copy));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IslandImportException)
        {
            // IslandImportException is caught here but not in Export; exception types outside the
            // filter pass through to the caller.
            Log.Warning($"lobby: could not copy {_dir}: {e.Message}");
            LobbyNotice.Tell("UI_DUPLICATE_FAILED", e.Message);
        }
    }
}
