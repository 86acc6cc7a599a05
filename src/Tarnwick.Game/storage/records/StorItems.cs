namespace Tarnwick.Island.Player;

/// <summary>The saved inventory.</summary>
public sealed class StorItems
{
    public List<StorItem> Items = new();
    public StorMergeBlocks MergeBlocks = new();
    public int EquipItemId = -1;
    public int LastAddId = -1;

    /// <summary>Stand-in until the inventory lands: one new record per unit, no stacking, no tile.</summary>
    public StorItem AddItem(int type, StorItemExtra? extra)
    {
        var item = new StorItem { ItemType = type, ItemId = ++LastAddId, ItemExtra = extra ?? new StorItemExtra() };
        Items.Add(item);
        return item;
    }
}

/// <summary>One saved item.</summary>
public sealed class StorItem
{
    public int ItemType;
    public int ItemId;
    public int StackedCount;
    public bool IsDisposed;
    public StorItemExtra? ItemExtra;
}

/// <summary>What only some items carry: a level and a described speciality.</summary>
public sealed class StorItemExtra
{
    public int Level;
    public lstr? SpecDescription;
}
