/*
 * Checks StorItems, the list of records behind the inventory: how units stack, how they are
 * counted, removed and saved, and when tiles are asked for. Most tests fill Island, which the
 * fixture also installs as the player's inventory, act on it and compare the short text from
 * Describe, where 0:116×16 means record 0 of type 116 with 16 units. Counting and removing are
 * tables of a fill action, a request and the expected outcome. Each row runs on a new fixture, so
 * ids start again from 0.
 */
using Tarnwick.Engine;
using Tarnwick.Game.Tests.Storage;
using Tarnwick.Island.Player;

namespace Tarnwick.Game.Tests.Items;

public sealed class InventoryTests : InventoryFixture
{
    [Fact]
    public void A_fresh_inventory_equips_nothing_and_gives_out_id_0_first()
    {
        var items = new StorItems();
        // A new record takes LastAddId plus one, so -1 makes the first id 0. As 0 is a real id,
        // nothing equipped has to be -1 as well.
        Assert.Equal((-1, -1), (items.EquipItemId, items.LastAddId));
        Assert.Empty(items.Items);
        Assert.Empty(items.MergeBlocks.Blocks);

        var first = items.AddItem(Sword);
        Assert.Equal(0, first.ItemId);
        Assert.NotNull(first.ItemExtra);
        // Adding without an extra still gives the record one, at level 0 and with no special
        // description.
        Assert.Equal((0, null), (first.ItemExtra.Level, first.ItemExtra.SpecDescription));
    }

    [Fact]
    public void Seventeen_units_of_a_stacking_type_fill_one_stack_and_start_a_second()
    {
        Add(Island, Wood, 17);

        Assert.Equal("0:116×16 1:116×1", Describe(Island));
        // Ids are given to records, not units: 17 units make two records, so the last id is 1.
        Assert.Equal(1, Island.LastAddId);
        // A tile is made when a record is created. The units that join an existing stack ask for
        // none.
        Assert.Equal(Island.Items, Tiles.Made);
    }

    [Fact]
    public void A_stack_keeps_the_level_and_description_of_its_first_unit()
    {
        var first = new lstr("FIRST");
        var stack = Island.AddItem(Wood, new StorItemExtra(2, first));
        // This unit joins the open stack although its level differs, so its own extra is dropped
        // and no new id is used.
        var again = Island.AddItem(Wood, new StorItemExtra(5, new lstr("SECOND")));

        Assert.Same(stack, again);
        Assert.Equal((2, 2), (stack.StackedCount, stack.ItemExtra!.Level));
        Assert.Same(first, stack.ItemExtra.SpecDescription);
        Assert.Equal(0, Island.LastAddId);
        Assert.Single(Tiles.Made);
    }

    [Fact]
    public void A_type_the_catalogue_does_not_know_shows_ITEMNF_and_never_stacks()
    {
        Add(Island, Missing, 2);

        // An unknown type counts as one that does not stack, so two units become two records
        // without a unit count.
        Assert.Equal("0:999 1:999", Describe(Island));
        var type = Island.Items[0].Type;
        Assert.True(type.IsNotFounded);
        Assert.Equal(("Unknown item", "Unknown item"), (type.ItemTitleTranslated, type.ItemDescriptionTranslated(0)));
        Assert.Same(DefaultSprite, type.ItemSprite);
        Assert.Equal((false, false, false, 0), (type.CanStack, type.CanUse, type.CanEquip, type.MergeExp));
        Assert.False(Catalogue[Sword].IsNotFounded);
    }

    [Fact]
    public void Descriptions_show_the_value_of_the_level_only_for_types_with_levels()
    {
        var sword = Island.AddItem(Sword, new StorItemExtra(3, null));

        // The level is the index into SwordDamage: index 3 holds 30, and index 9, the last one,
        // holds 150.
        Assert.Equal(30, sword.LevelReplaceds);
        Assert.Equal(("Sword", "Deals 30 damage."), (sword.Type.ItemTitleTranslated, sword.Type.ItemDescriptionTranslated(3)));
        Assert.Equal("Deals 150 damage.", Catalogue[Sword].ItemDescriptionTranslated(9));
        // without levels the placeholder stays as written
        Assert.Equal("Burns well {0}.", Catalogue[Wood].ItemDescriptionTranslated(0));
        // A record without an extra reads as level 0 instead of failing.
        Assert.Equal(0, Island.AddItem(Sword, null).Level);
    }

    /// <summary>
    /// A request names the type, the units needed and, optionally, that one level is wanted. Twenty
    /// wood at level 3 lie in stacks of 16 and 4 and count as 20 even when level 0 is asked for,
    /// because stacks ignore the level.
    /// </summary>
    public static TheoryData<string, Action<StorItems>, TypeNeeds, int> Counts => new()
    {
        { "non-stacking records count one each though StackedCount is 0", s => Add(s, Sword, 3), new TypeNeeds(Sword, 1), 3 },
        { "a level restriction counts only that level", s => { Add(s, Sword, 2, 1); Add(s, Sword, 3, 4); }, new TypeNeeds(Sword, 1, true, 4), 3 },
        { "stacks count their units and ignore the restriction", s => { Add(s, Wood, 20, 3); }, new TypeNeeds(Wood, 1, true, 0), 20 },
        { "other types are not counted", s => { Add(s, Wood, 5); Add(s, Vial, 1); }, new TypeNeeds(Sword, 1), 0 },
        { "unknown types count one a record", s => Add(s, Missing, 4), new TypeNeeds(Missing, 1), 4 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void TypeCount_counts_units(string why, Action<StorItems> fill, TypeNeeds request, int expected)
    {
        fill(Island);
        Assert.True(expected == Island.TypeCount(request), why);
        // IsEnough must agree with the count. Each row needs one unit, so just the row that counts
        // 0 expects false.
        Assert.Equal(expected >= request.NeedCount, Island.IsEnough(request));
    }

    /// <summary>
    /// A request may run across stacks: with 2 and 16 units, taking 3 empties the older stack and
    /// leaves 15 in the newer. Where too few units match, the list must stay as it was, so the
    /// amount has to be known before the first record is touched.
    /// </summary>
    public static TheoryData<string, Action<StorItems>, TypeNeeds, bool, string> Removals => new()
    {
        {
            "the oldest stack goes first, even when it is not full",
            s => TwoStacks(s, 2, 16),
            new TypeNeeds(Wood, 3), true, "1:116×15"
        },
        {
            "a level restriction skips other levels and takes the oldest of the wanted one",
            s => { Add(s, Sword, 1, 1); Add(s, Sword, 1, 3); Add(s, Sword, 1, 1); Add(s, Sword, 1, 3); },
            new TypeNeeds(Sword, 1, true, 3), true, "0:113/L1 2:113/L1 3:113/L3"
        },
        {
            "without a restriction the oldest records go whatever their level",
            s => { Add(s, Sword, 1, 4); Add(s, Vial, 1); Add(s, Sword, 1, 1); Add(s, Sword, 1, 2); },
            new TypeNeeds(Sword, 2), true, "1:104 3:113/L2"
        },
        {
            "too few of the wanted level: nothing is taken",
            s => { Add(s, Sword, 1, 3); Add(s, Sword, 2, 1); },
            new TypeNeeds(Sword, 2, true, 3), false, "0:113/L3 1:113/L1 2:113/L1"
        },
        {
            "too few stacked units: nothing is taken",
            s => Add(s, Wood, 4),
            new TypeNeeds(Wood, 5), false, "0:116×4"
        },
        {
            "a stack's units go whatever the requested level",
            s => Add(s, Wood, 3, 2),
            new TypeNeeds(Wood, 3, true, 7), true, ""
        },
        {
            "asking for none succeeds and takes none",
            s => Add(s, Vial, 1),
            new TypeNeeds(Vial, 0), true, "0:104"
        },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemoveItem_takes_whole_requests_or_nothing(string why, Action<StorItems> fill, TypeNeeds request, bool removed, string left)
    {
        fill(Island);
        Assert.True(removed == Island.RemoveItem(request), why);
        // The remaining records are compared as well as the result, so a refusal that had already
        // taken something would be caught.
        Assert.Equal(left, Describe(Island));
    }

    [Fact]
    public void Removed_records_are_marked_disposed_and_their_ids_never_come_back()
    {
        TwoStacks(Island, 2, 16);
        Island.AddItem(Vial);
        var first = Island.Items[0];
        Assert.Equal("0:116×2 1:116×16 2:104", Describe(Island));

        Assert.True(Island.RemoveItem(new TypeNeeds(Wood, 3)));

        // Code that still holds a removed record can tell from IsDisposed that it has left the
        // inventory.
        Assert.True(first.IsDisposed);
        Assert.DoesNotContain(first, Island.Items);
        Assert.Equal("1:116×15 2:104", Describe(Island));
        // Ids run on from the last one given, 2, although 0 is free again. An id held elsewhere,
        // such as EquipItemId, therefore cannot come to mean another record.
        Assert.Equal(3, Island.AddItem(Vial).ItemId);
        Assert.Null(Island.GetStorItem(0));
        // The lookup goes by id and not by position: id 1 is now at index 0.
        Assert.Same(Island.Items[0], Island.GetStorItem(1));
    }

    /// <summary>Two stacks of wood, the older holding <paramref name="older"/> units and the newer <paramref name="newer"/>.</summary>
    private static void TwoStacks(StorItems s, int older, int newer)
    {
        // both fill up in turn; taking units empties the older one first
        Add(s, Wood, StorItems.MaxStackCount + newer);
        // For 2 and 16, 32 units are added as two full stacks and 14 are taken from the older.
        // Both numbers must lie between 1 and 16: an older count of 0 would remove that stack, and
        // a newer count above 16 would start a third.
        Assert.True(s.RemoveItem(new TypeNeeds(Wood, StorItems.MaxStackCount - older)));
    }

    /// <summary>
    /// Taking all five units disposes of the stack, while asking for six is refused and leaves the
    /// five in place.
    /// </summary>
    [Theory]
    [InlineData(1, true, 4)]
    [InlineData(5, true, 0)]
    [InlineData(6, false, 5)]
    public void RemoveWithStacks_throws_units_of_one_stack_away(int count, bool removed, int left)
    {
        Add(Island, Wood, 5);
        var stack = Island.Items[0];

        Assert.Equal(removed, Island.RemoveWithStacks(stack, count));

        Assert.Equal(left == 0, stack.IsDisposed);
        Assert.Equal(left == 0 ? "" : $"0:116×{left}", Describe(Island));
    }

    [Fact]
    public void RemoveWithStacks_of_a_type_that_does_not_stack_is_a_fault()
    {
        var sword = Island.AddItem(Sword);
        // The call throws instead of returning false, since a record without units has no stack to
        // take from, and the sword must be left as it was.
        Assert.Throws<InvalidOperationException>(() => Island.RemoveWithStacks(sword, 1));
        Assert.False(sword.IsDisposed);
    }

    [Fact]
    public void Requirements_ask_and_take_from_the_island_players_inventory()
    {
        // This inventory has three vials and the island has one, so a request for two vials shows
        // which of them was asked.
        var elsewhere = new StorItems();
        Add(elsewhere, Vial, 3);
        Add(Island, Wood, 2);
        Island.AddItem(Vial);

        Assert.True(new TypeNeeds(Wood, 2).IsEnough);
        Assert.False(new TypeNeeds(Vial, 2).IsEnough);
        // the array form asks the island too, whichever inventory it is called on
        Assert.False(elsewhere.IsEnough([new TypeNeeds(Wood, 1), new TypeNeeds(Vial, 2)]));
        Assert.True(elsewhere.IsEnough([new TypeNeeds(Wood, 1), new TypeNeeds(Vial, 1)]));
        // An empty list of requirements counts as met.
        Assert.True(elsewhere.IsEnough([]));

        Assert.True(new TypeNeeds(Vial, 1).Remove());
        Assert.False(new TypeNeeds(Wood, 3).Remove());
        Assert.Equal("0:116×2", Describe(Island));
        // Remove on a request also works on the island, so the three vials here are untouched.
        Assert.Equal(3, elsewhere.Items.Count);
    }

    [Fact]
    public void A_loaded_inventory_gets_its_tiles_in_list_order_and_no_scene_tiles_means_none()
    {
        // Built by hand as a loaded inventory would be. Id 7 comes before id 2, so tiles made in
        // id order would differ from the list order expected here.
        var loaded = new StorItems { LastAddId = 7 };
        loaded.Items.Add(new StorItem(Sword, 7, null));
        loaded.Items.Add(new StorItem(Wood, 2, new StorItemExtra(0, null)) { StackedCount = 3 });

        loaded.InitOldItems();
        Assert.Equal(loaded.Items, Tiles.Made);

        Tiles.Made.Clear();
        GameObject.Destroy(Tiles);
        // Destroy takes effect as the frame runs, so the tiles are gone for the scene only after
        // this step.
        Host.RunFrame();
        loaded.InitOldItems();
        // Adding must work without tiles in the scene, and the id goes on from the loaded
        // LastAddId of 7.
        Assert.Equal(8, loaded.AddItem(Sword).ItemId);
        Assert.Empty(Tiles.Made);
    }

    [Fact]
    public void A_saved_inventory_reads_back_whole_keeps_counting_ids_and_gets_its_tiles_again()
    {
        // One gift object is shared by the vials and the wood, so that the check after loading can
        // tell whether sharing survives.
        var gift = new lstr("SENDFROMGROVER");
        Add(Island, Vial, 2, 2, gift);
        Add(Island, Wood, 17, 0, gift);
        Island.AddItem(Sword, new StorItemExtra(5, null));
        Assert.True(Island.RemoveItem(new TypeNeeds(Vial, 1)));
        // Vials took ids 0 and 1, wood 2 and 3, so 4 is the sword. Removing one vial took the
        // oldest, id 0.
        Island.EquipItemId = 4;

        var read = RecordFixtures.RoundTrip(new PlayerInfo { Items = Island }).Items!;

        Assert.Equal("1:104/L2 2:116×16 3:116×1 4:113/L5", Describe(read));
        Assert.Equal((4, 4), (read.EquipItemId, read.LastAddId));
        Assert.Equal("SENDFROMGROVER", read.Items[0].ItemExtra!.SpecDescription!.NameString);
        // Both records must point to one description object after loading, not to two equal
        // copies.
        Assert.Same(read.Items[0].ItemExtra!.SpecDescription, read.Items[1].ItemExtra!.SpecDescription);

        // The recorder still holds the tiles made while Island was filled, so it is emptied before
        // the loaded records ask for theirs.
        Tiles.Made.Clear();
        read.InitOldItems();
        Assert.Equal(read.Items, Tiles.Made);
        Assert.Equal(5, read.AddItem(Vial).ItemId);
    }
}
