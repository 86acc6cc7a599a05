using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Lobby;

/// <summary>
/// Taking an island in: a path typed (or pasted) into the dialog's field, or files dropped on the lobby's
/// window. A file that does not check out is refused with its reason and nothing is written.
/// </summary>
public sealed class IslandImport : Component
{
    public static IslandImport? instance
    {
        get => SceneSlots.Slot<IslandImport>();
        set => SceneSlots.SetSlot(value);
    }

    public InputField? PathField;
    public Button? Confirm;
    public Button? Cancel;
    public Text? Error;

    /// <summary>The dialog itself, shown over the lobby; this component lives on the lobby so drops are read while it is hidden.</summary>
    public GameObject? Dialog;

    public bool IsOpen => Dialog?.activeSelf ?? false;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<IslandImport>(this);
        Confirm?.onClick.AddListener(() =>
        {
            if (PathField is { } field && Take(field.text, fromDialog: true))
                Dialog?.SetActive(false);
        });
        Cancel?.onClick.AddListener(() => Dialog?.SetActive(false));
        Dialog?.SetActive(false);
    }

    public void Open()
    {
        if (Error != null)
            Error.text = "";
        if (PathField != null)
            PathField.text = "";
        Dialog?.SetActive(true);
    }

    protected override void OnFrame()
    {
        foreach (string path in FileDrops.Of(gameObject.Engine).Paths)
            Take(path, fromDialog: false);
    }

    /// <summary>Imports the file at <paramref name="typed"/>; true when it is in the list now.</summary>
    public bool Take(string typed, bool fromDialog)
    {
        // A path copied with its quotes, or with a "file://" in front, still names the file.
        string path = typed.Trim().Trim('"', '\'');
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            path = Uri.UnescapeDataString(path["file://".Length..]);
        if (path.StartsWith('~'))
            path = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + path[1..];
        try
        {
            string dir = IslandArchive.Import(path, StorageManager.StoragedFileDir);
            gameObject.Engine.Slot<IslandManager>()?.LoadAll();
            gameObject.Engine.Slot<IslandManager>()?.Reveal(dir);
            LobbyNotice.Tell("UI_IMPORT_DONE", StorageManager.GetStoragedSceneName(dir));
            return true;
        }
        catch (IslandImportException e)
        {
            Log.Warning($"lobby: not imported: {e.Message}");
            string why = lstr.Translate(e.ReasonKey);
            if (fromDialog && Error != null)
                Error.text = why;
            else
                LobbyNotice.Tell("UI_IMPORT_REFUSED", Path.GetFileName(path), why);
            return false;
        }
    }
}
