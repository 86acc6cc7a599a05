using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Game.Dialogs;

/// <summary>
/// The player for characters who talk in the world: a text box over the lower part of the view. While
/// it shows, the player cannot move. Taps reach it through the box's own <see cref="PlotPanelTap"/>.
/// </summary>
public sealed class IngamePlotUI : PlotPlayer
{
    public static IngamePlotUI? instance
    {
        get => SceneSlots.Slot<IngamePlotUI>();
        set => SceneSlots.SetSlot(value);
    }

    public static void ShowDialog(Dialog dialogInfo) =>
        (instance ?? throw new InvalidOperationException("the scene has no in-game dialog player")).Enqueue(dialogInfo);

    protected override void OnCreate() => gameObject.Engine.SetSlot<IngamePlotUI>(this);

    protected override bool AllowsControl(bool shown) => !shown;

    // A dark panel over the whole screen is what the player reads: the keys are its.
    protected override bool TakesKeys => gameObject.Engine.Slot<DarkPlotUI>() is not { IsDestroyed: false } dark || !dark.CoversScreen;
}
