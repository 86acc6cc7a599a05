using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

/// <summary>
/// The lobby's story reset, shown after the lobby has deleted an island the god world marked, and
/// whenever the god world has no island left to go on with (the window was closed after the deletion
/// but before the reset was pressed, or the island went missing from disk): without it the story could
/// never move again, as the god world lets no new island be made.
/// </summary>
public sealed class GE_ResetButton : Component
{
    public static GE_ResetButton? instance
    {
        get => SceneSlots.Slot<GE_ResetButton>();
        set => SceneSlots.SetSlot(value);
    }

    public Button? button;

    protected override void OnCreate() => gameObject.Engine.SetSlot<GE_ResetButton>(this);

    protected override void OnFirstFrame()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(() =>
        {
            PlotAllControl.StoragedState = 0;
            PlotAllControl.IsMassacreEnd = false;
            SceneLoader.LoadScene("MainScene");
        });
        gameObject.SetActive(false);
        ShowIfStranded();
    }

    /// <summary>Shows the button when the god world holds the story and no island can be joined or is on its way out.</summary>
    public void ShowIfStranded()
    {
        if (PlotAllControl.StoragedState != 1)
            return;
        string[] dirs;
        try
        {
            dirs = StorageManager.AllStoragedSceneFiles;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lobby says the folder cannot be read; that is not a reason to offer starting over.
            return;
        }
        foreach (string dir in dirs)
        {
            if (StorageManager.GetIsGodAcceptScene(dir) || StorageManager.GetIsMarkedForDeletion(dir))
                return;
        }
        gameObject.SetActive(true);
    }
}
