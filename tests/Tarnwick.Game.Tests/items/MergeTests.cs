/*
 * Exercises merging of inventory items on a real island scene, from item records through the merge
 * panel to the experience and dialogs that come out. A test adds records, moves their units over
 * with PushOne or PushAll, and then merges, resets, or leaves the island and returns. Results are
 * read from two views of the same blocks, the stored Items.MergeBlocks and the panel's
 * Merge.Blocks, which must agree. A record leaves the inventory with its last unit, so indexes
 * into Items.Items shift between pushes.
 */
using Tarnwick.Engine;
using Tarnwick.Island.Player;

namespace Tarnwick.Game.Tests.Items;

public sealed class MergeTests : ScreenHost
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each one begins on a newly made
    /// island.
    /// </summary>
    public MergeTests() => Enter();

    [Fact]
    public void Pushing_a_stack_of_three_leaves_no_record_and_one_block_of_three()
    {
        // Wood stacks, so the three returned entries are one record holding three units, and three
        // pushes use it up.
        var stack = Add(Wood, 3)[0];
        for (int i = 0; i < 3; i++)
            Merge.PushOne(stack);
        Merge.PushOne(stack); // a disposed record moves nothing
        Assert.Empty(Items.Items);
        Assert.True(stack.IsDisposed);
        Assert.Equal("116/L0×3", Blocks(Items));
        Assert.Single(Merge.Blocks);
        Assert.Same(Items.MergeBlocks.Blocks[0], Merge.Blocks[0].BlockInfo);
    }

    [Fact]
    public void Blocks_group_by_type_level_and_the_description_object_itself()
    {
        // Two descriptions with the same key are still two objects: the plain pair shares one
        // block, while the two special level-2 swords get one each.
        var fire = new lstr("ITEM_113_DESC");
        Add(Sword, 2, level: 2);
        Add(Sword, 1, level: 2, special: fire);
        Add(Sword, 1, level: 2, special: new lstr("ITEM_113_DESC"));
        Add(Sword, 1, level: 3);
        PushAll();
        Assert.Equal("113/L2×2 113/L2×1 113/L2×1 113/L3×1", Blocks(Items));
        Assert.Same(fire, Items.MergeBlocks.Blocks[1].SpecDesc);
    }

    /// <summary>
    /// Each unit yields base × (level² + 1) experience, the base being 1000 for sword and charm,
    /// 3000 for star sword and 100 for wood: three level-2 swords give 3 × 1000 × 5 = 15000. A pair
    /// makes one item of the next level, an odd unit leaves only experience, and a level-9 pair
    /// makes no item. Nineteen wood is one short of a tool.
    /// </summary>
    public static TheoryData<string, (int Type, int Level, int Units)[], string, long> Merges => new()
    {
        { "two level-2 swords", [(Sword, 2, 2)], "113/L3", 2 * 1000 * 5 },
        { "three level-2 swords", [(Sword, 2, 3)], "113/L3", 3 * 1000 * 5 },
        { "two level-8 swords", [(Sword, 8, 2)], "113/L9", 2 * 1000 * 65 },
        { "two level-9 swords", [(Sword, 9, 2)], "", 2 * 1000 * 82 },
        { "a level-0 charm and two level-1 star swords", [(Charm, 0, 1), (StarSword, 1, 2)], "114/L2", 1000 + 2 * 3000 * 2 },
        { "19 wood", [(Wood, 0, 19)], "", 19 * 100 },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Merging_turns_pairs_into_the_next_level_and_everything_into_experience(string what, (int Type, int Level, int Units)[] put, string left, long exp)
    {
        foreach (var (type, level, units) in put)
            Add(type, units, level);
        long allBefore = PlayerInfo.AllExp;
        PushAll();
        Merge.Merge();
        Assert.True(left == Describe(Items), $"{what}: {Describe(Items)}");
        Assert.Equal(exp, Island.player.EXP);
        Assert.Equal(allBefore + exp, PlayerInfo.AllExp);
        Assert.Empty(Merge.Blocks);
        Assert.Empty(Items.MergeBlocks.Blocks);
        Assert.Equal(lstr.Translate("MERGE_SUCC", exp.ToString()), Dialogs[^1].Text);
    }

    /// <summary>
    /// Tools come from whole twenties: 39 wood gives 39 / 20 = 1 tool and 40 gives 2, but the
    /// leftover 19 still count for experience, 3900 in all.
    /// </summary>
    [Theory]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    public void Every_full_twenty_wood_makes_one_random_tool(int wood, int tools)
    {
        Add(Wood, wood);
        PushAll();
        Merge.Merge();
        Assert.Equal(tools, Items.Items.Count);
        Assert.All(Items.Items, i =>
        {
            Assert.Contains(i.ItemType, new[] { Sword, StarSword, Axe });
            Assert.InRange(i.ItemExtra!.Level, 1, 3);
        });
        Assert.Equal(tools + 2, Dialogs.Count); // the tools, the first merge's notice, the summary
        Assert.Equal(wood * 100L, Island.player.EXP);
    }

    /// <summary>
    /// Columns are type, level of the pair put in, the achievement earned and one that must not be.
    /// The award follows the level made, so a level-7 pair gives a level-8 award; a null in the
    /// third column means that no listed achievement may progress.
    /// </summary>
    public static TheoryData<int, int, string?, string?> Awards => new()
    {
        { Sword, 7, "gotlv8nsword", null },
        { Sword, 8, "gotlv9nsword", "gotlv8nsword" },
        { StarSword, 7, null, "gotlv9ssword" },
        { StarSword, 8, "gotlv9ssword", null },
        { Axe, 7, "gotlv8axe", "gotlv9axe" },
        { Axe, 8, "gotlv9axe", "gotlv8axe" },
    };

    [Theory]
    [MemberData(nameof(Awards))]
    public void A_pair_merged_to_level_8_or_9_earns_the_achievement_of_that_level(int type, int level, string? awarded, string? notAwarded)
    {
        Add(type, 2, level);
        PushAll();
        Merge.Merge();
        foreach (var name in new[] { "gotlv8nsword", "gotlv9nsword", "gotlv9ssword", "gotlv8axe", "gotlv9axe" })
            Assert.Equal(name == awarded ? 1 : 0, ACHVManager.GetACHVProgress(name));
        Assert.NotEqual(awarded, notAwarded);
    }

    [Fact]
    public void Two_pairs_of_level_7_axes_give_two_axes_one_dialog_and_one_award()
    {
        // Four axes form two pairs; both results share one dialog with count 2, and the award's
        // progress still goes up by only 1.
        Add(Axe, 4, level: 7);
        PushAll();
        Assert.Equal("117/L7×4", Blocks(Items));
        Merge.Merge();
        Assert.Equal("117/L8 117/L8", Describe(Items));
        string title = lstr.Translate("ITEM_117_TITLE");
        var parts = Dialogs.Where(d => d.Text == lstr.Translate("MERGE_ITEM_PART", "2", "8", title)).ToList();
        Assert.Single(parts);
        Assert.Equal(Color.Cyan, parts[0].Color);
        Assert.Equal(1, ACHVManager.GetACHVProgress("gotlv8axe"));
        // outputs first, then the first-merge notice, the summary last
        Assert.Equal([lstr.Translate("MERGE_ITEM_PART", "2", "8", title), lstr.Translate("MERGE_FIRST"), lstr.Translate("MERGE_SUCC", (4L * 800 * 50).ToString())],
            Dialogs.Select(d => d.Text));
    }

    [Fact]
    public void Reset_gives_the_units_back_to_the_first_stack_with_room()
    {
        var stacks = Add(Wood, 21).Distinct().ToList(); // 16 and 5
        for (int i = 0; i < 5; i++)
            Merge.PushOne(stacks[1]);
        Merge.PushOne(stacks[0]);
        Add(Sword, 2, level: 4);
        Merge.PushOne(Items.Items[^1]);
        Assert.Equal("116/L0×6 113/L4×1", Blocks(Items));
        Merge.ResetAll();
        // Six wood return: one tops the first stack up from 15 to 16, the other five start a new
        // record behind the sword that was never pushed, and the pushed sword comes last.
        Assert.Equal("116×16 113/L4 116×5 113/L4", Describe(Items));
        Assert.Empty(Merge.Blocks);
        Assert.Empty(Items.MergeBlocks.Blocks);
        Assert.Equal(0, Island.player.EXP);
    }

    [Fact]
    public void Blocks_on_the_panel_survive_leaving_the_island()
    {
        var fire = new lstr("ITEM_113_DESC");
        Add(Sword, 3, level: 2, special: fire);
        Add(Wood, 3);
        Merge.PushOne(Items.Items[0]);
        // The first sword's record is gone by now, so index 0 is the next sword.
        Merge.PushOne(Items.Items[0]);
        Merge.PushOne(Items.Items[^1]);
        Reenter();
        Assert.Equal("113/L2×2 116/L0×1", Blocks(Items));
        Assert.Equal(2, Merge.Blocks.Count);
        Assert.Equal(Items.MergeBlocks.Blocks, Merge.Blocks.Select(b => b.BlockInfo!));
        // the sword left behind still shares its description with the block, so it joins it
        Merge.PushOne(Items.Items.Single(i => i.ItemType == Sword));
        Assert.Equal("113/L2×3 116/L0×1", Blocks(Items));
        Screen.Open();
        Host.RunFrames(2);
        Assert.True(Shown("MergePanel"));
        // One active object per block, however many units it holds: two for the four units here.
        Assert.Equal(2, Host.Scene.AllObjects().Count(o => o.activeInHierarchy && o.GetComponent<MergeBlock>() != null));
    }

    [Fact]
    public void The_panel_and_its_buttons_show_only_while_blocks_are_on_it()
    {
        Screen.Open();
        Host.RunFrame();
        var area = Tarnwick.Engine.UI.RectTransform.Of(Named("ItemArea"));
        Assert.False(Shown("MergePanel"));
        Assert.Equal(new System.Numerics.Vector2(-300, 0), area.sizeDelta);
        Add(Wood, 2);
        Merge.PushOne(Items.Items[0]);
        Host.RunFrames(2);
        Assert.True(Shown("MergePanel") && Shown("MergeButton") && Shown("MergeReset") && Shown("MergeTitle"));
        Assert.Equal(new System.Numerics.Vector2(-300, -95.2945f), area.sizeDelta);
        Assert.Equal(new System.Numerics.Vector2(-150, 47.6f), area.anchoredPosition);
        Host.Click("MergeButton");
        Host.RunFrame();
        Assert.False(Shown("MergePanel"));
        Assert.Equal(100, Island.player.EXP);
    }

    [Fact]
    public void The_first_merge_notice_comes_once_per_device()
    {
        Add(Wood, 1);
        PushAll();
        Merge.Merge();
        Add(Wood, 1);
        PushAll();
        Merge.Merge();
        Assert.Single(Dialogs, d => d.Text == lstr.Translate("MERGE_FIRST"));
        // The notice is remembered under a Prefs key rather than on the island, so the first merge
        // on a new island shows only the summary.
        LeaveAndReopen(Island);
        Enter(name: "Another island");
        Add(Wood, 1);
        PushAll();
        Merge.Merge();
        Assert.Equal(1, Prefs.HasKey(MergeManager.MergeFirstKey) ? 1 : 0);
        Assert.Equal([lstr.Translate("MERGE_SUCC", "100")], Dialogs.Select(d => d.Text));
    }
}
