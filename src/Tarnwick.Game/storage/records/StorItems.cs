using Tarnwick.Game.Items;

namespace Tarnwick.Island.Player;

// These three classes are a saved file format: the record codec reads and writes their fields by name
// and in this order, and the reader builds them with the parameterless constructors. Keep both.

/// <summary>The saved inventory.</summary>
public sealed class StorItems
{
    public List<StorItem> Items = new();
    public StorMergeBlocks MergeBlocks = new();
    public int EquipItemId = -1;
    public int LastAddId = -1;

    /// <summary>Units one record of a stacking type holds at most (the inventory screen shows the same limit).</summary>
    public const int MaxStackCount = 16;

    /// <summary>An empty inventory: no records, an empty merge panel, nothing equipped, the first id to give out is 0.</summary>
    public StorItems()
    {
    }

    /// <summary>The first record with <paramref name="id"/>, or null.</summary>
    public StorItem? GetStorItem(int id)
    {
        foreach (var item in Items)
        {
            if (item.ItemId == id)
                return item;
        }
        return null;
    }

    /// <summary>
    /// Adds one unit of <paramref name="type"/>. A stacking type tops up its first stack with room and
    /// returns it, keeping that stack's level and description (<paramref name="extra"/> is dropped);
    /// otherwise a new record with a new id and its inventory tile is made. Without an extra the unit is
    /// level 0 with no special description.
    /// </summary>
    public StorItem AddItem(int type, StorItemExtra? extra = null)
    {
        bool stacks = ItemTypeStructure.Current[type].CanStack;
        if (stacks)
        {
            foreach (var item in Items)
            {
                if (item.ItemType == type && item.StackedCount < MaxStackCount)
                {
                    item.StackedCount++;
                    return item;
                }
            }
        }

        LastAddId++;
        var added = new StorItem(type, LastAddId, extra ?? new StorItemExtra(0, null));
        if (stacks)
            added.StackedCount = 1;
        Items.Add(added);
        ItemTiles.Make(added);
        return added;
    }

    /// <summary>Gives every record of a loaded inventory its tile, in list order (the island scene calls it once after loading).</summary>
    public void InitOldItems()
    {
        foreach (var item in Items)
            ItemTiles.Make(item);
    }

    /// <summary>
    /// Units of the requested type: the stacked units of a stacking type whatever their level, else one
    /// per record, of the requested level only when the request restricts it.
    /// </summary>
    public int TypeCount(TypeNeeds requests)
    {
        bool stacks = ItemTypeStructure.Current[requests.NeedType].CanStack;
        int count = 0;
        foreach (var item in Items)
        {
            if (item.ItemType != requests.NeedType)
                continue;
            if (stacks)
                count += item.StackedCount;
            else if (!requests.RestrictionLevel || item.Level == requests.RequestLevel)
                count++;
        }
        return count;
    }

    public bool IsEnough(TypeNeeds requests) => TypeCount(requests) >= requests.NeedCount;

    /// <summary>
    /// Whether the island player holds every requirement (true for none). Like the requirement's own
    /// <see cref="TypeNeeds.IsEnough"/> it asks the island's inventory, whichever inventory it is called on:
    /// only one is in play at a time.
    /// </summary>
    public bool IsEnough(TypeNeeds[] requests)
    {
        foreach (var r in requests)
        {
            if (!r.IsEnough)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the requested units away, oldest qualifying records first (for a stacking type the oldest
    /// stack, full or not). Refuses, changing nothing, when there are not enough.
    /// </summary>
    public bool RemoveItem(TypeNeeds requests)
    {
        if (!IsEnough(requests))
            return false;
        if (requests.NeedCount < 1)
            return true;
        bool stacks = ItemTypeStructure.Current[requests.NeedType].CanStack;
        for (int pass = 0; pass < requests.NeedCount; pass++)
        {
            var item = FirstQualifying(requests, stacks);
            if (item is null)
                return false;
            if (stacks)
            {
                item.StackedCount--;
                if (item.StackedCount <= 0)
                    item.DisposeFrom(this);
            }
            else
            {
                item.DisposeFrom(this);
            }
        }
        return true;
    }

    private StorItem? FirstQualifying(TypeNeeds requests, bool stacks)
    {
        foreach (var item in Items)
        {
            if (item.ItemType == requests.NeedType
                && (stacks || !requests.RestrictionLevel || item.Level == requests.RequestLevel))
                return item;
        }
        return null;
    }

    /// <summary>
    /// Throws <paramref name="count"/> units of a stack away: the whole record when that is all of it,
    /// nothing (false) when the stack holds fewer. Only for stacking types.
    /// </summary>
    public bool RemoveWithStacks(StorItem firstRem, int count)
    {
        if (!firstRem.Type.CanStack)
            throw new InvalidOperationException($"item type {firstRem.ItemType} does not stack");
        if (count < firstRem.StackedCount)
        {
            firstRem.StackedCount -= count;
            return true;
        }
        if (count == firstRem.StackedCount)
        {
            firstRem.DisposeFrom(this);
            return true;
        }
        return false;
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

    public StorItem()
    {
    }

    public StorItem(int type, int id, StorItemExtra? extra)
    {
        ItemType = type;
        ItemId = id;
        ItemExtra = extra;
    }

    /// <summary>The catalogue entry of this item's type.</summary>
    public ItemTypeStructure.TypedItem Type => ItemTypeStructure.Current[ItemType];

    /// <summary>The item's level; records read from old files may carry no extra, which means level 0.</summary>
    internal int Level => ItemExtra?.Level ?? 0;

    /// <summary>The value of this item's level: a weapon's damage, an axe's wood bonus in percent, a vial's healing.</summary>
    public int LevelReplaceds =>
        Type.Replaceds is { } values ? values[Level] : throw new InvalidOperationException($"item type {ItemType} has no levels");

    /// <summary>Takes the record out of <paramref name="from"/> and marks it, so tiles and slots that still hold it let go.</summary>
    public void DisposeFrom(StorItems from)
    {
        from.Items.Remove(this);
        IsDisposed = true;
    }
}

/// <summary>What only some items carry: a level and a described speciality.</summary>
public sealed class StorItemExtra
{
    public int Level;
    public lstr? SpecDescription;

    public StorItemExtra()
    {
    }

    public StorItemExtra(int lvl, lstr? specdesc)
    {
        Level = lvl;
        SpecDescription = specdesc;
    }
}
