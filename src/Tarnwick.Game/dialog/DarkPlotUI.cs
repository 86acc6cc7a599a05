using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.Dialogs;
using Color = Tarnwick.Engine.Color;

/// <summary>
/// The full-screen narration and question player: black backdrop, typed text, up to four answers.
/// While it shows, the player cannot move, unless the request is transparent.
/// </summary>
public sealed class DarkPlotUI : PlotPlayer, IPointerClickHandler
{
    public static DarkPlotUI? instance
    {
        get => SceneSlots.Slot<DarkPlotUI>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>The backdrop.</summary>
    public Image? image;

    internal volatile bool __sharedmemory_is_transparent;

    public static void ShowDialog(Dialog dialogInfo) =>
        (instance ?? throw new InvalidOperationException("the scene has no dark dialog player")).Enqueue(dialogInfo);

    /// <summary>Shown and opaque: the in-game player under it gives up the keys.</summary>
    internal bool CoversScreen => IsPlaying && Current is { Transparent: false };

    protected override void OnCreate() => gameObject.Engine.SetSlot<DarkPlotUI>(this);

    // The current request decides, not the last one the worker took: the head may be waiting its turn.
    protected override bool AllowsControl(bool shown) => !shown || Current is { Transparent: true };

    protected override void OnTake(Dialog dialog) => __sharedmemory_is_transparent = dialog.Transparent;

    protected override void OnSetButtonInfo()
    {
        if (image == null)
            return;
        bool clear = __sharedmemory_is_transparent;
        image.color = clear ? Color.Clear : Color.Black;
        // A transparent request leaves the world its taps.
        image.raycastTarget = !clear;
    }
}
