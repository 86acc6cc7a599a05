using Tarnwick.Game.Items;
using Tarnwick.Island.Player;

/// <summary>The inventory screen. The equipped record lives in a process-wide slot that attacks and the body read.</summary>
public sealed partial class ItemManager : ItemTiles
{
    public static StorItem? EquippedItem;

    public override void MakeTile(StorItem item) { }
}
