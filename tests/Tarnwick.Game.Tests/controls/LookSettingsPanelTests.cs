/*
 * Opens the controls tab of the lobby's settings and checks that the look speed slider and the
 * invert toggle agree with their preference entries and with the values LookSettings derives from
 * them.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Controls;
using Tarnwick.Game.Tests.Lobby;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Tests.Controls;

public sealed class LookSettingsPanelTests : LobbyHost
{
    private UISettings Panel => Find<UISettings>();

    /// <summary>
    /// A frame follows each click, so that the panel is up before its tab is clicked.
    /// </summary>
    private void OpenSettings()
    {
        OpenLobby();
        Host.Click("OpenSettings");
        Host.RunFrame();
        Host.Click("TabControls");
        Host.RunFrame();
    }

    [Fact]
    public void Without_entries_the_view_turns_at_plain_speed_the_right_way_up()
    {
        OpenSettings();
        Assert.Equal(100f, Panel.LookSpeed!.value);
        Assert.False(Panel.InvertLook!.isOn);
        Assert.Equal("View turning speed: 100%", Named("LookSpeedValue").GetComponent<Text>()!.text);
        Assert.Equal((1f, false), (LookSettings.Sensitivity, LookSettings.Inverted));
    }

    [Fact]
    public void The_slider_and_the_toggle_write_their_entries_at_once()
    {
        // Written before the panel opens, since the slider takes its start from the entry.
        Prefs.SetInt(Settings.LookSpeed.Key, 180);
        OpenSettings();
        Assert.Equal(180f, Panel.LookSpeed!.value);

        Panel.LookSpeed.value = 140;
        Host.Click(Panel.InvertLook!);
        // A second store on the same file sees only what was really saved, not what the running
        // one holds in memory.
        var onDisk = new PreferenceStore(Host.Engine.Preferences.FilePath);
        Assert.Equal(140, onDisk.GetInt(Settings.LookSpeed.Key));
        Assert.Equal(1, onDisk.GetInt(Settings.LookInvert.Key));
        // The entry is a percentage and the sensitivity a factor: 140 gives 1.4.
        Assert.Equal((1.4f, true), (LookSettings.Sensitivity, LookSettings.Inverted));
    }
}
