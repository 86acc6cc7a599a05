/*
 * Drives the lobby's settings panel through clicks and key presses, then checks what reached the
 * preferences, the scene and the layout. OpenSettings opens the lobby and clicks the panel open.
 * Some choices reload the lobby and replace its objects, so the tests run frames after such clicks
 * and look the panel up again instead of keeping a reference. The last test leaves the panel alone
 * and works the difficulty slider of the island creation dialog.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Tests.Lobby;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.Tests.UI;

public sealed class SettingsTests : LobbyHost
{
    private UISettings Panel => Find<UISettings>();

    private void OpenSettings()
    {
        OpenLobby();
        Host.Click("OpenSettings");
        Host.RunFrame();
        Assert.True(Panel.gameObject.activeSelf);
    }

    [Fact]
    public void The_daytime_toggle_starts_off_and_writes_at_once()
    {
        OpenSettings();
        Assert.False(Panel.FixedTime!.isOn);
        Host.Click(Panel.FixedTime);
        // A new store reads the file afresh, so the value must already be on disk and not just in
        // the running engine's memory.
        Assert.Equal(1, new PreferenceStore(Host.Engine.Preferences.FilePath).GetInt(UISettings.ForcedDayKey));
    }

    [Fact]
    public void Choosing_a_frame_rate_stores_it_and_reloads_the_lobby()
    {
        OpenSettings();
        Assert.False(Named("Promotion120Hz").activeSelf);
        var old = IslandManager.instance;
        Host.Click("Good60Hz");
        Host.RunFrames(2);
        Assert.Equal(60, Prefs.GetInt("fps"));
        // A different manager instance shows that the lobby was really rebuilt.
        Assert.NotSame(old, IslandManager.instance);
        Assert.Equal(60, Time.targetFrameRate);
    }

    /// <summary>
    /// Chapters are stored from zero, so state 2 is chapter three.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Restarting_the_story_is_offered_only_in_chapter_three(int state, bool shown)
    {
        SetChapter(state);
        OpenSettings();
        Assert.Equal(shown, Panel.ResetAll!.gameObject.activeSelf);
        // The rows close up over a hidden button: the gap above the close button is the one between any two rows.
        var fps = RectTransform.Of(Named("FpsRow")).screenRect;
        var close = RectTransform.Of(Panel.CloseButton!.gameObject).screenRect;
        var panel = RectTransform.Of(Panel.transform.Find("Panel")!.gameObject).screenRect;
        float gap = fps.yMin - close.yMax;
        // y grows upwards. With the button shown, the gap holds a 16 space, the 52 high button and
        // another 16, 84 in all; hidden, a single 16 remains.
        Assert.Equal(shown ? 16 + 52 + 16 : 16, gap, 1);
        Assert.Equal(22, close.yMin - panel.yMin, 1);
        if (!shown)
            return;
        Host.Click(Panel.ResetAll);
        Host.RunFrame();
        Assert.Equal(0, PlotAllControl.StoragedState);
    }

    [Fact]
    public void Five_quick_taps_on_the_title_open_the_developer_panel_whose_buttons_move_the_story()
    {
        OpenSettings();
        var title = Panel.transform.Find("Panel")!.Find("SettingsTitle")!.gameObject;
        for (int i = 0; i < 4; i++)
            Host.Click(title);
        Assert.False(Named("Developer").activeSelf);
        Host.Click(title);
        Host.RunFrames(2);
        Assert.True(Named("Developer").activeSelf);
        // The stored chapter is named as the buttons name it.
        Assert.Equal(lstr.Translate("UI_DEV_STATE", lstr.Translate("UI_DEV_CHAPTER_1")), TextOf(Named("State")));

        Host.Click("GotoTwo");
        Host.RunFrames(2);
        // Chapter two is stored as 1; in it the reloaded lobby allows no new islands and clears
        // its camera to red.
        Assert.Equal(1, PlotAllControl.StoragedState);
        Assert.False(IslandManager.instance!.CanAddNew);
        Assert.Equal(Color.Red, Camera.main!.clearColor);

        Host.Click("OpenSettings");
        Host.RunFrame();
        // The chapter change rebuilt the lobby, so the title object found earlier is stale.
        title = Find<UISettings>().transform.Find("Panel")!.Find("SettingsTitle")!.gameObject;
        for (int i = 0; i < 5; i++)
            Host.Click(title);
        Host.RunFrames(2);
        // Planted to prove the wipe: this key ends in .progress, not .maxprogress, so the check
        // below fails if it survives.
        Prefs.SetInt("achv.x.progress", 3);
        Host.Click("Reset");
        Host.RunFrames(2);
        // Only the maxima that the achievement tiles write again when the lobby comes back.
        Assert.All(Host.Engine.Preferences.Keys, k => Assert.EndsWith(".maxprogress", k));
        Assert.Equal(0, PlotAllControl.StoragedState);
    }

    [Fact]
    public void Escape_closes_the_panel_opened_last_one_press_at_a_time()
    {
        OpenSettings();
        var title = Panel.transform.Find("Panel")!.Find("SettingsTitle")!.gameObject;
        for (int i = 0; i < 5; i++)
            Host.Click(title);
        Host.RunFrame();
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        // The key goes up between the presses to keep them separate; the first may close only the
        // developer panel.
        Host.Release(Tarnwick.Engine.Input.Key.Escape);
        Assert.False(Named("Developer").activeSelf);
        Assert.True(Panel.gameObject.activeSelf);
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Assert.False(Panel.gameObject.activeSelf);
    }

    [Fact]
    public void The_difficulty_slider_turns_red_on_its_twentieth_maximum()
    {
        OpenLobby();
        Host.Click(List.NewButton!);
        Host.RunFrame();
        var slider = CreateIslandUI.instance!.Difficulty!;
        var joke = slider.GetComponent<JOKE_Hardest>()!;
        for (int i = 0; i < 19; i++)
        {
            // Going back to the minimum makes each return to the maximum a change of value; the
            // loop stops at 19, and the assignment after it is the twentieth.
            slider.value = slider.maxValue;
            slider.value = slider.minValue;
        }
        Assert.False(Prefs.HasKey(JOKE_Hardest.HardestKey));
        slider.value = slider.maxValue;
        Assert.True(joke.userFoundedThisJoke);
        Assert.Equal(1, Prefs.GetInt(JOKE_Hardest.HardestKey));
        Assert.Equal(Color.Red, joke.SilderBackground!.color);
        Assert.Equal("SliderJokeEnable", joke.JokeText!.TextName);
        Assert.Equal(1f, Camera.main!.farClipPlane);
    }
}
