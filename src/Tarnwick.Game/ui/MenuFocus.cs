using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Dialogs;

namespace Tarnwick.Game.UI;

/// <summary>
/// Tells the interface where the arrow keys, Tab and a pad's D-pad move the focus: a dialog's answers
/// while it asks, else the panel on top, else <see cref="Home"/> (the lobby's own screen). On the open
/// island there is none: there the arrows walk.
/// </summary>
public sealed class MenuFocus : Component
{
    public GameObject? Home;

    protected override void OnFrame()
    {
        if (InterfaceSystem.Current is { } ui)
            ui.Navigation.Scope = Scope();
    }

    private GameObject? Scope()
    {
        if ((Asking(gameObject.Engine.Slot<DarkPlotUI>()) ?? Asking(gameObject.Engine.Slot<IngamePlotUI>())) is { } question)
            return question;
        var open = OpenPanels.Of(gameObject.Engine).Open;
        return open.Count > 0 ? open[^1].gameObject : Home;
    }

    private static GameObject? Asking(PlotPlayer? player) =>
        player is { IsDestroyed: false } p && p.gameObject.activeInHierarchy && p.Current is { HasQuestion: true } ? p.gameObject : null;
}

/// <summary>
/// Leaving the game from the lobby: Escape (or a pad's B) with nothing open over the lobby, or the small
/// Quit button, asks first; the answer quits or stays.
/// </summary>
public sealed class LobbyQuit : Component
{
    public GameObject? Question;
    public Button? Ask;
    public Button? Yes;
    public Button? No;

    public bool IsAsking => Question is { activeSelf: true };

    protected override void OnCreate()
    {
        Ask?.onClick.AddListener(Show);
        Yes?.onClick.AddListener(() => gameObject.Engine.RequestQuit());
        No?.onClick.AddListener(() => Question?.SetActive(false));
        Question?.SetActive(false);
    }

    public void Show() => Question?.SetActive(true);

    protected override void OnFrame()
    {
        if (IsAsking || InputField.AnyFocused || !GameInput.GetButtonDown("Cancel"))
            return;
        var panels = OpenPanels.Of(gameObject.Engine);
        if (panels.TakesCancel(Time.frameCount))
            return;
        // The press that asks must not also answer.
        panels.HandledFrame = Time.frameCount;
        Show();
    }
}
