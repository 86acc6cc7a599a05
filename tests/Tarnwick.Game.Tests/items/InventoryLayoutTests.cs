/*
 * Takes the inventory screen through its states in turn: help open, merge panel filled, each item
 * selected, and closed with the equipped box left. Overflows from each state go into one list,
 * labelled by state, and are asserted together at the end.
 */
using Tarnwick.Engine;
using Tarnwick.Game.Tests.UI;
using Tarnwick.Island.Player;

namespace Tarnwick.Game.Tests.Items;

/// <summary>The inventory, its merge panel, its help and the equipped box at both window sizes in both languages: every text inside its box.</summary>
public sealed class InventoryLayoutTests : ScreenHost
{
    [Theory]
    [InlineData(SystemLanguage.English, 1280, 720)]
    [InlineData(SystemLanguage.English, 1920, 1080)]
    [InlineData(SystemLanguage.ChineseSimplified, 1280, 720)]
    [InlineData(SystemLanguage.ChineseSimplified, 1920, 1080)]
    public void Every_text_of_the_inventory_stays_in_its_box(int language, int width, int height)
    {
        // Language, font and window size are set before Enter, so the scene is built with them.
        TextFit.UseWindowFont(Host, language, width, height);
        Enter();
        // High levels, a special text and nine digits of experience make the texts long.
        var star = Add(StarSword, 1, 8, new lstr("ITEM_111_DESC"))[0];
        Add(Wood, 16);
        Add(Axe, 1, 9);
        Add(Vial, 1, 2);
        Add(Charm, 2);
        Island.player.EXP = 123_456_789;
        Select(star);
        Screen.Equip();
        Host.RunFrames(2);
        var faults = TextFit.Overflows(Host, "screen with help");
        Screen.CloseHelp();
        Merge.PushOne(Items.Items[1]);
        Merge.PushOne(Items.Items[2]);
        Host.RunFrames(2);
        faults.AddRange(TextFit.Overflows(Host, "screen with the merge panel"));
        // Loops over a copy, so a change to the bag during the frames cannot break the
        // enumeration.
        foreach (var item in Items.Items.ToList())
        {
            Screen.ptrShowingItem = item;
            Host.RunFrames(2);
            faults.AddRange(TextFit.Overflows(Host, $"item {item.ItemType}"));
        }
        Screen.Close();
        Host.RunFrames(3);
        faults.AddRange(TextFit.Overflows(Host, "equipped box"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
