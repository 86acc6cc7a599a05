/*
 * Drives the inventory screen with clicks, keys and touches on a headless host, then checks the
 * records, dialogs, labels and shown objects that result. A typical test adds records, selects
 * one, triggers an action and runs frames before reading what is drawn. Reenter returns to the
 * same island to see what was kept, while LeaveAndReopen followed by Enter with a new name starts
 * a second island to see what must not carry over.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Tests.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Player;

namespace Tarnwick.Game.Tests.Items;

public sealed class InventoryScreenTests : ScreenHost
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one begins on a freshly entered
    /// island.
    /// </summary>
    public InventoryScreenTests() => Enter();

    /// <summary>
    /// A level 0 vial is worth 10: at 87.5 health it gives the full amount, at 95 it gives 5
    /// because health stops at 100. The dialog must name the amount gained, not the worth of the
    /// vial.
    /// </summary>
    [Theory]
    [InlineData(90f, 2, 100f, "10")]
    [InlineData(87.5f, 0, 97.5f, "10")]
    [InlineData(95f, 0, 100f, "5")]
    [InlineData(60.5f, 3, 90.5f, "30")]
    public void Using_a_vial_heals_by_its_level_up_to_100(float hp, int level, float after, string gained)
    {
        var vial = Add(Vial, 1, level)[0];
        Island.player.HP = hp;
        Select(vial);
        Host.Click("UseItem");
        Assert.Equal(after, Island.player.HP);
        Assert.True(vial.IsDisposed);
        Assert.Equal(lstr.Translate("ACCEPTUSEBLOOD", gained), Dialogs.Single().Text);
    }

    [Fact]
    public void At_full_health_the_vial_stays_and_other_types_ignore_use()
    {
        var vial = Add(Vial, 1, 2)[0];
        Island.player.HP = 100;
        Select(vial);
        Screen.Use();
        Assert.False(vial.IsDisposed);
        Assert.Equal(lstr.Translate("NOTACCEPTUSEBLOOD"), Dialogs.Single().Text);
        var charm = Add(Charm, 1)[0];
        // Health is lowered so that a refusal cannot be put down to full health: the charm must be
        // ignored because of its type.
        Island.player.HP = 50;
        Select(charm);
        Screen.Use();
        Assert.False(charm.IsDisposed);
        Assert.Equal(50, Island.player.HP);
    }

    /// <summary>
    /// An equipped record can be neither thrown nor merged until it is taken off. Level 9 is the
    /// top level and loses the same two actions, while level 8 still has both.
    /// </summary>
    public static TheoryData<int, int, bool, string> Buttons => new()
    {
        // type, level, equipped → the actions shown: Use Equip Throw Merge
        { Sword, 3, false, "-E T M" },
        { Sword, 3, true, "-E - -" },
        { Sword, 9, false, "-E - -" },
        { Axe, 8, false, "-E T M" },
        { Vial, 2, false, "U - T M" },
        { Wood, 0, false, "- - T M" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_pane_offers_only_the_actions_the_record_allows(int type, int level, bool equipped, string expected)
    {
        var item = Add(type, 1, level)[0];
        Select(item);
        if (equipped)
            Host.Click("EquipItem");
        Host.RunFrame();
        // A shown Equip is written as E and a hidden one as a space and a dash, so a plain sword
        // reads "-E T M" and a vial "U - T M". The Replace below drops the dash before E on both
        // sides alike.
        string shown = $"{(Shown("UseItem") ? "U" : "-")}{(Shown("EquipItem") ? "E" : " -")} {(Shown("ThrowItem") ? "T" : "-")} {(Shown("ComposeItem") ? "M" : "-")}";
        Assert.Equal(expected.Replace("-E", "E", StringComparison.Ordinal), shown.Replace("-E", "E", StringComparison.Ordinal));
        // TextName holds the language key rather than the translated text, so the check does not
        // depend on the language in use.
        if (equipped)
            Assert.Equal("ItemUI_NotTake", Screen.EquipButtonText!.TextName);
        else if (Shown("EquipItem"))
            Assert.Equal("ItemUI_Take", Screen.EquipButtonText!.TextName);
    }

    [Fact]
    public void Nothing_selected_shows_the_empty_pane_and_no_actions()
    {
        Screen.Open();
        Host.RunFrame();
        Assert.Equal(lstr.Translate("TITLE_NOTHINGSELECT"), Screen.ItemTitle!.text);
        Assert.Equal(lstr.Translate("TEXT_NOTHINGSELECT"), Screen.ItemDesc!.text);
        Assert.All(new[] { "UseItem", "EquipItem", "ThrowItem", "ComposeItem" }, n => Assert.False(Shown(n)));
    }

    [Fact]
    public void The_description_adds_the_level_the_stack_and_the_special_line()
    {
        var sword = Add(Sword, 1, 4, new lstr("ITEM_114_TITLE"))[0];
        Select(sword);
        // Level 4 puts 40 into the description. The level line follows, then a blank line and the
        // special line with its star.
        Assert.Equal(lstr.Translate("ITEM_113_DESC", "40") + "\n" + lstr.Translate("LEVELTEXT", "4") + "\n\n* " + lstr.Translate("ITEM_114_TITLE"),
            Screen.ItemDesc!.text);
        var wood = Add(Wood, 3)[0];
        Select(wood);
        // Wood at level 0 with no special text gets neither of those lines, just the units in the
        // stack.
        Assert.Equal(lstr.Translate("ITEM_116_DESC") + "\n" + lstr.Translate("Stackable", "3"), Screen.ItemDesc!.text);
    }

    [Fact]
    public void Equipping_is_kept_with_the_island_and_unequipping_too()
    {
        var sword = Add(Sword, 1, 3)[0];
        Select(sword);
        Host.Click("EquipItem");
        Assert.Same(sword, ItemManager.EquippedItem);
        Assert.Equal(sword.ItemId, Items.EquipItemId);
        Reenter();
        // After coming back the record is matched by id, as the reloaded inventory need not hold
        // the same object.
        Assert.Equal(sword.ItemId, ItemManager.EquippedItem!.ItemId);
        Select(ItemManager.EquippedItem);
        // The same button takes the item off again, and -1 in EquipItemId stands for nothing
        // equipped.
        Host.Click("EquipItem");
        Assert.Null(ItemManager.EquippedItem);
        Assert.Equal(-1, Items.EquipItemId);
        Reenter();
        Assert.Null(ItemManager.EquippedItem);
    }

    [Fact]
    public void A_new_island_starts_with_nothing_equipped()
    {
        var sword = Add(Sword, 1, 3)[0];
        Select(sword);
        Screen.Equip();
        // EquippedItem is static, so the sword of the first island would still be there if
        // entering another island did not reset it.
        LeaveAndReopen(Island);
        Enter(name: "Second island");
        Assert.Null(ItemManager.EquippedItem);
        Host.RunFrame();
        Assert.Equal(lstr.Translate("TEXT_NONE"), Named("EquippedText").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_equipped_box_shows_the_item_and_hides_under_the_lock_and_cut_scenes()
    {
        var axe = Add(Axe, 1, 5)[0];
        Select(axe);
        Screen.Equip();
        Screen.Close();
        Host.RunFrames(3);
        Assert.True(Shown("EquippedBox"));
        Assert.Equal("(+5) " + lstr.Translate("ITEM_117_TITLE"), Named("EquippedText").GetComponent<Text>()!.text);
        Host.Click("EquippedBox");
        Host.RunFrames(2);
        Assert.True(Screen.IsOpen);
        // Opening the screen takes the player's control away, and the box hides for as long as
        // that lasts. Closing gives both back.
        Assert.False(CanControl.CurrentCanControl);
        Assert.False(Shown("EquippedBox"));
        Screen.Close();
        Host.RunFrames(2);
        Assert.True(CanControl.CurrentCanControl);
        Assert.True(Shown("EquippedBox"));
        // The screen is closed and control is free at this point, so it is the cut scene alone
        // that hides the box.
        CGManager.instance!.IsPlaying = true;
        Host.RunFrame();
        Assert.False(Shown("EquippedBox"));
    }

    [Fact]
    public void Throwing_takes_one_unit_of_a_stack_or_the_whole_record_and_warns_once()
    {
        var wood = Add(Wood, 5)[0];
        var sword = Add(Sword, 1, 2)[0];
        Select(wood);
        Host.Click("ThrowItem");
        Assert.Equal(4, wood.StackedCount);
        Select(sword);
        // The tile is looked up before the throw, because afterwards it is destroyed and could no
        // longer be found through its record.
        var tile = Host.Scene.AllObjects().Single(o => o.GetComponent<ItemBlock>()?.ptrShowingItem == sword);
        Host.Click("ThrowItem");
        Assert.True(sword.IsDisposed);
        // The tile goes a little later than the record, so frames must run before it is checked.
        Host.RunFrames(2);
        Assert.True(tile.IsDestroyed);
        // Two throws were made but one dialog is expected: the first stores ThrowFirstKey in
        // Prefs, and that silences the second.
        var warning = Assert.Single(Dialogs);
        Assert.Equal(lstr.Translate("THROW_FIRST"), warning.Text);
        Assert.Equal(Color.Red, warning.Color);
        Assert.True(Prefs.HasKey(ItemManager.ThrowFirstKey));
    }

    [Fact]
    public void Holding_the_merge_button_moves_a_stack_of_16_onto_the_panel()
    {
        var wood = Add(Wood, 16)[0];
        Select(wood);
        var centre = Tarnwick.Engine.Hosting.HeadlessHost.CentreOf(Named("ComposeItem"));
        Host.TouchDown(centre.X, centre.Y);
        // Holding repeats the push, and 2.5 seconds must be enough for all 16 units. The further
        // second after release lets the last ones settle on the panel.
        Host.RunSeconds(2.5f);
        Host.TouchUp(centre.X, centre.Y);
        Host.RunSeconds(1f);
        Assert.True(wood.IsDisposed);
        Assert.Equal("116/L0×16", Blocks(Items));
    }

    [Fact]
    public void A_click_on_a_tile_selects_it_and_the_merge_button_pushes_one_unit()
    {
        Add(Wood, 3);
        Screen.Open();
        Host.RunFrames(2);
        var tile = Host.Scene.AllObjects().Single(o => o.GetComponent<ItemBlock>() != null);
        Host.Click(tile);
        Assert.Same(Items.Items[0], Screen.ptrShowingItem);
        Host.RunFrame();
        // HoldBg marks the tile of the selected record, and it is switched on in the frame after
        // the click.
        Assert.True(tile.transform.Find("HoldBg")!.gameObject.activeSelf);
        Host.Click("ComposeItem");
        Host.RunSeconds(0.6f); // a click is told from a double click after half a second
        Assert.Equal("116/L0×1", Blocks(Items));
        Assert.Equal(2, Items.Items[0].StackedCount);
    }

    /// <summary>
    /// A single unit shows no number, whether the type stacks or not. The level label is separate:
    /// the sword at level 2 shows +2 and wood at level 0 stays blank.
    /// </summary>
    [Theory]
    [InlineData(Wood, 1, "")]
    [InlineData(Wood, 2, "2")]
    [InlineData(Wood, 16, "16")]
    [InlineData(Sword, 1, "")]
    public void A_tile_shows_the_units_of_a_stack_from_two_on(int type, int units, string text)
    {
        Add(type, units, type == Sword ? 2 : 0);
        Screen.Open();
        Host.RunFrames(2);
        var tile = Host.Scene.AllObjects().Single(o => o.GetComponent<ItemBlock>() != null).GetComponent<ItemBlock>()!;
        Assert.Equal(text, tile.UIItemCount!.text);
        Assert.Equal(type == Sword ? "+2" : "", tile.LevelCount!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_first_close_on_an_island_tells_the_story_once_and_Escape_closes_before_the_menu()
    {
        Screen.Open();
        Host.RunFrames(2);
        Host.Press(Key.Escape); // the merge help, shown with the screen the first time, goes first
        Host.Release(Key.Escape);
        Assert.False(Shown("MergeHelp"));
        Assert.True(Screen.IsOpen);
        Host.Click("CloseInventory");
        Screen.Open();
        Host.RunFrame();
        Host.Press(Key.Escape);
        Host.Release(Key.Escape);
        Host.RunFrame();
        Assert.False(Screen.IsOpen);
        // The Escape that closes the screen must be used up by it and not open the island menu as
        // well.
        Assert.False(Shown("IslandMenu"));
        // The screen has now been closed twice, by button and by key, yet the story ran once. The
        // flag on the player is kept with the island, so the close after Reenter does not run it
        // again.
        Assert.Equal(1, Story.FirstCloses);
        Assert.True(Island.player.firstClosedItemManager);
        Reenter();
        Screen.Open();
        Host.RunFrame();
        Screen.Close();
        Assert.Equal(1, Story.FirstCloses);
    }

    [Fact]
    public void I_and_Tab_open_and_close_the_screen_and_its_keys_press_its_buttons()
    {
        var wood = Add(Wood, 4)[0];
        Host.Press(Key.I);
        Host.Release(Key.I);
        Assert.True(Screen.IsOpen);
        // With the record selected, Q throws one unit away and M pushes one to the merge panel, so
        // the stack goes from 4 to 3 to 2.
        Screen.ptrShowingItem = wood;
        Host.RunFrame();
        Host.Press(Key.Q);
        Host.Release(Key.Q);
        Assert.Equal(3, wood.StackedCount);
        Host.Press(Key.M);
        Host.Release(Key.M);
        Assert.Equal(2, wood.StackedCount);
        Host.Press(Key.Tab);
        Host.Release(Key.Tab);
        Assert.False(Screen.IsOpen);
    }

    [Fact]
    public void The_merge_help_opens_with_the_screen_until_closed_once_on_the_device()
    {
        Screen.Open();
        Host.RunFrame();
        Assert.True(Shown("MergeHelp"));
        Host.Click("CloseMergeHelp");
        Assert.False(Shown("MergeHelp"));
        Assert.True(Prefs.HasKey(ItemManager.HelpReadKey));
        // The button opens the help even though it has been marked as read; the mark just stops it
        // from opening by itself.
        Host.Click("ShowMergeHelp");
        Assert.True(Shown("MergeHelp"));
        LeaveAndReopen(Island);
        Enter(name: "Second island");
        Screen.Open();
        Host.RunFrame();
        // The mark is in Prefs, which belong to the device, so a new island does not show the help
        // again.
        Assert.False(Shown("MergeHelp"));
    }

    [Fact]
    public void Getting_an_item_is_told_in_the_message_log()
    {
        var wood = Add(Wood, 3)[0];
        ItemManager.SayPlayerGot(wood);
        var sword = ItemManager.AddItem(Sword, new StorItemExtra(4, null));
        ItemManager.SayPlayerGot(sword);
        string log = GameMessage.instance!.uitext!.text;
        Assert.Contains(lstr.Translate("SAYPLAYERGOT", "3", "0", lstr.Translate("ITEM_116_TITLE")) + "\n", log);
        // The arguments are units, level and title. A sword does not stack and has a StackedCount
        // of 0, but the message must still say 1.
        Assert.Contains(lstr.Translate("SAYPLAYERGOT", "1", "4", lstr.Translate("ITEM_113_TITLE")) + "\n", log);
    }
}
