/*
 * Steers the lobby with key presses and checks which panel is open, where the focus is and whether
 * the engine was asked to quit. The lobby is opened first in each test, and panels are then
 * watched through their active state.
 */
using Tarnwick.Engine.Input;

namespace Tarnwick.Game.Tests.Lobby;

/// <summary>The lobby from the keyboard: Escape asks before quitting, and the focus walks its buttons.</summary>
public sealed class LobbyKeysTests : LobbyHost
{
    /// <summary>
    /// This method hides the enum's short name in expressions, hence the full names at the calls.
    /// </summary>
    private void Key(Key k)
    {
        Host.Press(k);
        Host.Release(k);
    }

    [Fact]
    public void Escape_or_the_quit_button_asks_first_and_only_the_answer_quits()
    {
        OpenLobby();
        var question = Named("QuitQuestion");
        Key(Tarnwick.Engine.Input.Key.Escape);
        Assert.True(question.activeSelf);
        Key(Tarnwick.Engine.Input.Key.Escape);
        Assert.False(question.activeSelf);
        Assert.False(Host.Engine.QuitRequested);

        Host.Click("Quit");
        Assert.True(question.activeSelf);
        Host.Click("QuitNo");
        Assert.False(question.activeSelf);

        // Escape inside another panel closes that panel, not the lobby.
        Host.Click("OpenSettings");
        Key(Tarnwick.Engine.Input.Key.Escape);
        Assert.False(question.activeSelf);

        Key(Tarnwick.Engine.Input.Key.Escape);
        // Enter goes to the question that Escape has just opened, and answers it with yes.
        Key(Tarnwick.Engine.Input.Key.Enter);
        Assert.True(Host.Engine.QuitRequested);
    }

    [Fact]
    public void Tab_walks_the_lobby_and_enter_presses_what_has_the_focus()
    {
        OpenLobby();
        var nav = Host.Interface.Navigation;
        var seen = new List<string>();
        // Twelve presses are the limit. The walk stops at OpenSettings, so the other two buttons
        // must come before it.
        for (int i = 0; i < 12 && !seen.Contains("OpenSettings"); i++)
        {
            Key(Tarnwick.Engine.Input.Key.Tab);
            seen.Add(nav.Focused!.name);
        }
        Assert.Contains("NewIsland", seen);
        Assert.Contains("Quit", seen);
        Assert.Equal("OpenSettings", seen[^1]);
        Key(Tarnwick.Engine.Input.Key.Enter);
        Assert.True(Named("Settings").activeSelf);
    }
}
