using Tarnwick.Engine;
using Tarnwick.Island.Player;

namespace Tarnwick.Game.Items;

/// <summary>
/// Where the inventory model asks for an item's tile. Every record gets exactly one tile, made when
/// the record is added (<see cref="StorItems.AddItem"/>) or, for a loaded inventory, by
/// <see cref="StorItems.InitOldItems"/>; a tile removes itself once its record is disposed.
///
/// The inventory screen derives from this component, overrides <see cref="MakeTile"/> (one tile from
/// its tile template, in its tile container, pointing at the record) and calls base.OnCreate() from its
/// own OnCreate. Until a scene carries one, adding items makes no tiles and nothing else changes.
/// </summary>
public abstract class ItemTiles : Component
{
    public static ItemTiles? instance
    {
        get => SceneSlots.Slot<ItemTiles>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>Makes the tile that shows <paramref name="item"/>; called in the order the records are listed.</summary>
    public abstract void MakeTile(StorItem item);

    /// <summary>Asks the scene's tile maker, if there is one, for the tile of <paramref name="item"/>.</summary>
    public static void Make(StorItem item)
    {
        if (instance is { IsDestroyed: false } tiles)
            tiles.MakeTile(item);
    }

    protected override void OnCreate() => gameObject.Engine.SetSlot<ItemTiles>(this);

    protected override void OnDestroyed()
    {
        gameObject.Engine.ClearSlot<ItemTiles>(this);
    }
}
