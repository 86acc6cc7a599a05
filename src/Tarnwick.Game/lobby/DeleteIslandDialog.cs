using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Lobby;

/// <summary>
/// The red cross on a card asks first: a misclick must not take an island and all its progress.
/// "Delete" deletes; "Cancel" and Escape keep it.
/// </summary>
public sealed class DeleteIslandDialog : Component
{
    public static DeleteIslandDialog? instance
    {
        get => SceneSlots.Slot<DeleteIslandDialog>();
        set => SceneSlots.SetSlot(value);
    }

    public Text? Message;
    public Button? Confirm;
    public Button? Cancel;

    private Action? _delete;

    public bool IsOpen => gameObject.activeSelf;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<DeleteIslandDialog>(this);
        Confirm?.onClick.AddListener(() =>
        {
            var delete = _delete;
            gameObject.SetActive(false);
            delete?.Invoke();
        });
        Cancel?.onClick.AddListener(() => gameObject.SetActive(false));
        gameObject.SetActive(false);
    }

    /// <summary>Asks whether to delete the island of that name; <paramref name="delete"/> runs only on "Delete".</summary>
    public void Ask(string islandName, Action delete)
    {
        _delete = delete;
        if (Message != null)
            Message.text = lstr.Translate("UI_DELETE_ASK", islandName);
        gameObject.SetActive(true);
    }

    // However it closes (a button, Escape), an answer not given is forgotten.
    protected override void OnHidden() => _delete = null;
}
