using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>
/// A quiet word in the island's corner: "Saved" for a moment after each save, and, after a save that
/// failed, why, in red, until a save goes through again, so the player knows the walk is not on disk yet.
/// </summary>
public sealed class SaveNotice : Component
{
    public static SaveNotice? instance
    {
        get => SceneSlots.Slot<SaveNotice>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>How long "Saved" stays, in real seconds (the paused island shows it too).</summary>
    public const float ShownSeconds = 1.5f;

    private static readonly Color Calm = new(0.97f, 0.96f, 0.92f, 0.9f);
    private static readonly Color Alarm = new(1f, 0.45f, 0.4f);

    public Text? Label;

    private float _hideAt = float.MaxValue;
    private string? _failure;

    /// <summary>The reason key of the failure now shown, or null.</summary>
    public string? ShownFailure => _failure;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<SaveNotice>(this);
        Label?.gameObject.SetActive(false);
    }

    public void Succeeded()
    {
        _failure = null;
        Show(lstr.Translate("UI_SAVED"), Calm);
        _hideAt = Time.unscaledTime + ShownSeconds;
        InterfaceSounds.Saved();
    }

    public void Failed(string reasonKey)
    {
        _failure = reasonKey;
        Show(lstr.Translate("UI_SAVE_FAILED", lstr.Translate(reasonKey)), Alarm);
        _hideAt = float.MaxValue;
    }

    protected override void OnFrame()
    {
        if (Label is { } label && label.gameObject.activeSelf && Time.unscaledTime >= _hideAt)
            label.gameObject.SetActive(false);
    }

    private void Show(string text, Color colour)
    {
        if (Label is null)
            return;
        Label.text = text;
        Label.color = colour;
        Label.gameObject.SetActive(true);
    }
}
