using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Lobby;

/// <summary>
/// Tells the player that an island could not be opened and why; the lobby stays usable behind it.
/// </summary>
public sealed class JoinFailedView : Component
{
    public static JoinFailedView? instance
    {
        get => SceneSlots.Slot<JoinFailedView>();
        set => SceneSlots.SetSlot(value);
    }

    public Text? Message;
    public Button? Back;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<JoinFailedView>(this);
        Back?.onClick.AddListener(() => gameObject.SetActive(false));
        gameObject.SetActive(false);
    }

    public void Show(string islandName, Exception error)
    {
        if (Message != null)
            Message.text = lstr.Translate("UI_OPEN_FAILED", islandName, lstr.Translate(ReasonKey(error)));
        gameObject.SetActive(true);
    }

    /// <summary>The player-facing reason: a file that is not there, or one that does not read.</summary>
    public static string ReasonKey(Exception error) => error switch
    {
        FileNotFoundException or DirectoryNotFoundException => "UI_OPEN_FAILED_NOTFOUND",
        _ => "UI_OPEN_FAILED_BROKEN",
    };
}
