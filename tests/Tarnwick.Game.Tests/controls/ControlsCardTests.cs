/*
 * Drives the controls card, the pause menu and a dialog's answers with simulated key presses on a
 * hosted island. The constructor makes the island and each test joins it. The card tests delete
 * the card's preference entry before joining, so the join counts as the device's first; the menu
 * and dialog tests call Hush after joining, before they touch a key. Results are read from which
 * objects are active, from the preference entry and from the focus the navigation holds.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Tests.World;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Tests.Controls;

/// <summary>The controls card on a device's first island, and the pause menu and a dialog's answers driven from the keyboard.</summary>
public sealed class ControlsCardTests : IslandHost
{
    public ControlsCardTests() => MakeIsland(Sea);

    /// <summary>
    /// Searched afresh on each read, so after a leave and rejoin it gives the card of the scene in
    /// play. First throws when there is none, so a missing card cannot pass for a closed one.
    /// </summary>
    private GameObject Card => Host.Scene.AllObjects().First(o => o.name == "ControlsCard");
    private GameObject Menu => Host.Find("IslandMenu")!;
    private Navigation Nav => Host.Interface.Navigation;

    /// <summary>
    /// Shares its name with the enum, which is why expressions in this class spell the enum out in
    /// full.
    /// </summary>
    private void Key(Key k)
    {
        Host.Press(k);
        Host.Release(k);
    }

    [Fact]
    public void The_first_island_of_the_device_shows_the_card_holding_the_controls_once_and_never_again()
    {
        Prefs.DeleteKey(ControlsCard.ShownKey);
        var island = Join();
        Host.RunFrame();
        Assert.True(Card.activeSelf);
        Assert.True(Prefs.HasKey(ControlsCard.ShownKey));
        Assert.False(CanControl.CurrentCanControl);
        Host.Click("ControlsOk");
        Assert.False(Card.activeSelf);

        // The entry written by the first showing is left in place, and it is what keeps the card
        // closed on this second join.
        LeaveAndReopen(island);
        Join();
        Host.RunFrame();
        Assert.False(Card.activeSelf);
    }

    [Theory]
    [InlineData(Tarnwick.Engine.Input.Key.Escape)]
    [InlineData(Tarnwick.Engine.Input.Key.Enter)]
    [InlineData(Tarnwick.Engine.Input.Key.Space)]
    public void The_keys_a_newcomer_tries_first_close_the_card(Key key)
    {
        Prefs.DeleteKey(ControlsCard.ShownKey);
        Join();
        Host.RunFrame();
        Key(key);
        Assert.False(Card.activeSelf);
        // The card has to use the key up: an Escape that also reached the island would open the
        // menu.
        Assert.False(Menu.activeSelf);
    }

    [Fact]
    public void The_menu_is_walked_with_the_arrows_enter_opens_the_card_over_it_and_escape_steps_back_out()
    {
        Join();
        Hush();
        Key(Tarnwick.Engine.Input.Key.Escape);
        Assert.True(Menu.activeSelf);
        // With no focus yet, the first arrow lands on the first entry instead of moving past it.
        Key(Tarnwick.Engine.Input.Key.DownArrow);
        Assert.Equal("Resume", Nav.Focused?.name);
        Key(Tarnwick.Engine.Input.Key.DownArrow);
        Assert.Equal("OpenSettings", Nav.Focused?.name);
        Key(Tarnwick.Engine.Input.Key.DownArrow);
        Assert.Equal("ShowControls", Nav.Focused?.name);
        Key(Tarnwick.Engine.Input.Key.Enter);
        Assert.True(Card.activeSelf);
        Assert.True(Menu.activeSelf);

        Key(Tarnwick.Engine.Input.Key.Escape);
        Assert.False(Card.activeSelf);
        Assert.True(Menu.activeSelf);
        Key(Tarnwick.Engine.Input.Key.Escape);
        Assert.False(Menu.activeSelf);
        // On the open island the arrows walk again: nothing holds a focus.
        Key(Tarnwick.Engine.Input.Key.DownArrow);
        Assert.Null(Nav.Focused);
    }

    [Fact]
    public void A_dialogs_answers_take_the_focus_and_enter_answers_with_the_one_in_focus()
    {
        Join();
        Hush();
        int chosen = 0;
        new global::Dialog("?") { Ques01 = "yes", Ques02 = "no", Action = n => chosen = n }.ShowAsDarkPlot();
        Host.RunUntil(() => DarkPlotUI.instance!.btn02!.gameObject.activeInHierarchy, 600, "the answers");
        Host.RunFrame();
        // The first Tab enters the answers and the second moves on to btn02, so Enter has to
        // report 2; chosen starts at 0, which no answer here reports.
        Key(Tarnwick.Engine.Input.Key.Tab);
        Key(Tarnwick.Engine.Input.Key.Tab);
        Assert.Equal(DarkPlotUI.instance!.btn02, Nav.Focused);
        Key(Tarnwick.Engine.Input.Key.Enter);
        Assert.Equal(2, chosen);
    }
}
