using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Game.Items;
using Tarnwick.Game.Tests.Localization;
using Tarnwick.Island.Language;
using Tarnwick.Island.Player;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Items;

/// <summary>Remembers the records it was asked to show, in order.</summary>
public sealed class RecordingTiles : ItemTiles
{
    public List<StorItem> Made { get; } = [];

    public override void MakeTile(StorItem item) => Made.Add(item);
}

/// <summary>
/// A headless scene with a small catalogue (116 stacks, 113 has levels, 104 neither), a tile recorder,
/// an island player whose inventory is <see cref="Island"/>, and language tables of our own.
/// </summary>
public abstract class InventoryFixture : LanguageScope, IDisposable
{
    public const int Wood = ItemIds.Wood, Sword = ItemIds.IronSword, Vial = ItemIds.RedVial, Missing = 999;

    protected static readonly int[] SwordDamage = [10, 15, 20, 30, 40, 55, 70, 90, 115, 150];

    protected InventoryFixture()
    {
        Language.UseTables("""
            langid 10
            ITEMNF=Unknown item
            T_SWORD=Sword
            D_SWORD=Deals {0} damage.
            T_WOOD=Wood
            D_WOOD=Burns well {0}.
            T_VIAL=Vial
            D_VIAL=Heals.
            """);
        DefaultSprite = new Picture(2, 2);
        Catalogue = new GameObject("catalogue").AddComponent<ItemTypeStructure>(c =>
        {
            c.DefaultSprite = DefaultSprite;
            c.Types =
            [
                Entry(Wood, "T_WOOD", "D_WOOD", stacks: true),
                Entry(Sword, "T_SWORD", "D_SWORD", replaceds: SwordDamage),
                Entry(Vial, "T_VIAL", "D_VIAL"),
            ];
        });
        Tiles = new GameObject("tiles").AddComponent<RecordingTiles>();
        SceneManager.instance = new SceneManager { player = new PlayerInfo { Items = Island } };
    }

    protected Picture DefaultSprite { get; }
    protected ItemTypeStructure Catalogue { get; }
    protected RecordingTiles Tiles { get; }
    protected StorItems Island { get; } = new();

    protected static ItemTypeStructure.TypedItem Entry(int type, string title, string desc, bool stacks = false, int[]? replaceds = null) =>
        new()
        {
            TypeId = type,
            ItemTitle = title,
            ItemDescription = desc,
            CanStack = stacks,
            MergeExp = 10,
            ItemSprite = new Picture(1, 1),
            Replaceds = replaceds is null ? [] : [.. replaceds],
        };

    /// <summary>Adds <paramref name="units"/> units one call at a time, as the game's gifts do.</summary>
    protected static void Add(StorItems to, int type, int units, int level = 0, lstr? special = null)
    {
        for (int i = 0; i < units; i++)
            to.AddItem(type, new StorItemExtra(level, special));
    }

    /// <summary>Each record as id:type, then /L and the level when it has one, then ×units for stacks.</summary>
    protected static string Describe(StorItems items) => string.Join(" ", items.Items.Select(i =>
        $"{i.ItemId}:{i.ItemType}{(i.ItemExtra?.Level is > 0 and var l ? $"/L{l}" : "")}{(i.StackedCount > 0 ? $"×{i.StackedCount}" : "")}"));

    // The island slot is a plain static: clear it before the language scope puts the rest back.
    void IDisposable.Dispose()
    {
        SceneManager.instance = null;
        Dispose();
    }
}
