using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Game;

/// <summary>
/// The island's item catalogue: what every item type is called, what it does, how it looks and what it
/// is worth per level. The island scene fills <see cref="Types"/> and <see cref="DefaultSprite"/> from
/// the shipped catalogue (<see cref="Tarnwick.Game.Items.ItemCatalogue"/>) before the component is created.
/// </summary>
public sealed class ItemTypeStructure : Component
{
    /// <summary>One catalogue entry: a definition, read-only once made; what a player holds is counted in <c>StorItem</c>s.</summary>
    public readonly record struct TypedItem
    {
        /// <summary>The item type number; negative only for the entry that stands in for unknown types.</summary>
        public int TypeId { get; init; }
        public string ItemTitle { get; init; }

        /// <summary>May hold "{0}", filled with the value of the item's level.</summary>
        public string ItemDescription { get; init; }
        public bool CanStack { get; init; }
        public bool CanUse { get; init; }
        public bool CanEquip { get; init; }
        public int MergeExp { get; init; }
        public Picture? ItemSprite { get; init; }

        /// <summary>The value of each level, index = level (damage, healing, wood bonus in percent); empty without levels.</summary>
        public IReadOnlyList<int>? Replaceds { get; init; }

        public bool IsNotFounded => TypeId < 0;

        public string ItemTitleTranslated => lstr.Translate(ItemTitle);

        public string ItemDescriptionTranslated(int level) =>
            Replaceds is { Count: > 0 }
                ? lstr.Translate(ItemDescription, Replaceds[level].ToString(CultureInfo.InvariantCulture))
                : lstr.Translate(ItemDescription);
    }

    /// <summary>Title and description key of types the catalogue does not know.</summary>
    public const string NotFoundKey = "ITEMNF";

    public static ItemTypeStructure? instance
    {
        get => SceneSlots.Slot<ItemTypeStructure>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>The entries, shared read-only with every island scene of the process.</summary>
    public IReadOnlyList<TypedItem> Types = [];

    /// <summary>Shown for unknown types and for an empty equipment slot.</summary>
    public Picture? DefaultSprite;

    private TypedItem _notFounded;

    /// <summary>
    /// The first entry of <paramref name="type"/>; the "ITEMNF" entry when there is none, so a lookup
    /// always answers. This is the catalogue's default indexer (its metadata name is Item).
    /// </summary>
    public TypedItem this[int type]
    {
        get
        {
            var types = Types;
            for (int i = 0; i < types.Count; i++)
            {
                if (types[i].TypeId == type)
                    return types[i];
            }
            return _notFounded;
        }
    }

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<ItemTypeStructure>(this);
        _notFounded = new TypedItem
        {
            TypeId = -1,
            ItemTitle = NotFoundKey,
            ItemDescription = NotFoundKey,
            MergeExp = 0,
            ItemSprite = DefaultSprite,
        };
    }

    protected override void OnDestroyed()
    {
        gameObject.Engine.ClearSlot<ItemTypeStructure>(this);
    }

    /// <summary>The scene's catalogue; asking before the island scene has made one is a fault of the caller.</summary>
    internal static ItemTypeStructure Current =>
        instance is { IsDestroyed: false } catalogue ? catalogue : throw new InvalidOperationException("the scene has no item catalogue");
}
