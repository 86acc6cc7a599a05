using Tarnwick.Engine;
using Tarnwick.Game;

/// <summary>The loading overlay shown from a tap on an island until the island scene replaces the lobby.</summary>
public sealed class LOADUI : Component
{
    public static LOADUI? instance
    {
        get => SceneSlots.Slot<LOADUI>();
        set => SceneSlots.SetSlot(value);
    }

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<LOADUI>(this);
        gameObject.SetActive(false);
    }
}
