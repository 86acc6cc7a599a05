using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Island.Plot;
using static Tarnwick.Island.Plot.StoryDialog;

/// <summary>The chest on the island's highest peak whose opening ends chapter one.</summary>
public sealed class GodBox : Component
{
    /// <summary>The box of the current island scene; a box destroyed with its scene counts as absent.</summary>
    public static GodBox? instance
    {
        get => SceneSlots.Slot<GodBox>();
        set => SceneSlots.SetSlot(value);
    }

    protected override void OnCreate() => gameObject.Engine.SetSlot<GodBox>(this);

    /// <summary>A tap on the box: asks whether to open it; only "open" hands over to the chapter.</summary>
    public void OnClick()
    {
        Say("GODBOX_TEXT" + (PlotAllControl.StoragedState + 1), Color.Yellow).Ask(Answer, "GODBOX_OPEN", "GODBOX_CANCEL").Dark();
    }

    // Leaving it changes nothing: the box can be tapped again.
    private static void Answer(int choose)
    {
        if (choose == 1)
            PlotAllControl.OnOpenGodBox();
    }
}
