using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Tests.Lobby;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.Tests.UI;

public sealed class SettingsTests : LobbyHost
{
    private UISettings Panel => Find<UISettings>();

    /// <summary>The colour of the chosen button in a row of choices.</summary>
    private static readonly Color Chosen = new(0.18f, 0.55f, 0.42f);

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
        Assert.Equal(1, new PreferenceStore(Host.Engine.Preferences.FilePath).GetInt(Settings.FixedDay.Key));
    }

    [Fact]
    public void A_frame_rate_cap_is_stored_and_applied_at_once_without_leaving_the_panel()
    {
        OpenSettings();
        // Without a stored cap a headless game runs at 40; a window offers its display's rate instead.
        Assert.Equal(40, Time.targetFrameRate);
        Assert.Equal(Chosen, Named("FrameRate40").GetComponent<Image>()!.color);
        var old = IslandManager.instance;
        Host.Click("FrameRate60");
        Host.RunFrames(2);
        Assert.Equal(60, new PreferenceStore(Host.Engine.Preferences.FilePath).GetInt("fps"));
        Assert.Equal(60, Time.targetFrameRate);
        Assert.Same(old, IslandManager.instance);
        Assert.True(Panel.gameObject.activeSelf);
        Host.Click("FrameRate0");
        Host.RunFrame();
        Assert.Equal((DeviceSettings.Uncapped, DeviceSettings.Uncapped), (Prefs.GetInt("fps"), Time.targetFrameRate));
    }

    [Fact]
    public void With_no_stored_cap_the_display_rate_is_the_one_in_force()
    {
        Host.Engine.Service<DisplayInfo>().DefaultFrameRate = 120;
        OpenSettings();
        Assert.Equal(120, Time.targetFrameRate);
        Assert.Equal(Chosen, Named("FrameRate120").GetComponent<Image>()!.color);
        Assert.False(Prefs.HasKey("fps"));
    }

    [Fact]
    public void Volumes_window_quality_v_sync_and_autosave_write_their_keys_at_once()
    {
        OpenSettings();
        Assert.All(new[] { "MasterVolumeSlider", "AmbienceVolumeSlider", "EffectsVolumeSlider" },
            n => Assert.Equal(100f, Named(n).GetComponent<Slider>()!.value));
        Named("AmbienceVolumeSlider").GetComponent<Slider>()!.value = 0;
        Named("MasterVolumeSlider").GetComponent<Slider>()!.value = 35;
        Host.Click("WindowMode2");
        Host.Click("Quality0");
        Host.Click(Named("Vsync"));
        Host.Click("Autosave600");
        var onDisk = new PreferenceStore(Host.Engine.Preferences.FilePath);
        Assert.Equal((0, 35, false), (onDisk.GetInt(AudioSystem.AmbienceVolume.Key), onDisk.GetInt(AudioSystem.MasterVolume.Key),
            onDisk.HasKey(AudioSystem.EffectsVolume.Key)));
        Assert.Equal((DeviceSettings.Borderless, 0, 0),
            (onDisk.GetInt(Settings.WindowMode.Key), onDisk.GetInt(Settings.Quality.Key), onDisk.GetInt(Settings.Vsync.Key)));
        Assert.Equal(600, onDisk.GetInt(Settings.AutosaveSeconds.Key));
    }

    [Fact]
    public void The_size_arrows_step_through_the_screens_sizes_and_stop_at_the_ends()
    {
        Host.Engine.Service<DisplayInfo>().Resolutions = [new(1024, 600), new(1280, 720), new(1920, 1080)];
        OpenSettings();
        Assert.Equal("1280 × 720", TextOf(Named("Resolution").transform.Find("Control")!.Find("Size")!.gameObject));
        Host.Click("LargerWindow");
        Host.Click("LargerWindow");
        Assert.Equal("1920x1080", Prefs.GetString(Settings.Resolution.Key));
        Host.Click("SmallerWindow");
        Host.Click("SmallerWindow");
        Host.Click("SmallerWindow");
        Assert.Equal("1024x600", Prefs.GetString(Settings.Resolution.Key));
    }

    [Fact]
    public void Choosing_a_language_switches_the_labels_at_once_and_the_system_choice_follows_the_device()
    {
        UseWindowFont(SystemLanguage.English);
        OpenSettings();
        Assert.Equal("Settings", TextOf(Named("SettingsTitle")));
        Host.Click("Language40");
        Host.RunFrame();
        Assert.Equal("设置", TextOf(Named("SettingsTitle")));
        Assert.Equal(SystemLanguage.ChineseSimplified, Prefs.GetInt(Settings.Language.Key));
        Host.Click("Language0");
        Host.RunFrame();
        Assert.Equal("Settings", TextOf(Named("SettingsTitle")));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Restarting_the_story_is_offered_only_in_chapter_three(int state, bool shown)
    {
        SetChapter(state);
        OpenSettings();
        Assert.Equal(shown, Panel.ResetAll!.gameObject.activeSelf);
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
        Assert.Equal(1, PlotAllControl.StoragedState);
        Assert.False(IslandManager.instance!.CanAddNew);
        Assert.Equal(Color.Red, Camera.main!.clearColor);

        Host.Click("OpenSettings");
        Host.RunFrame();
        title = Find<UISettings>().transform.Find("Panel")!.Find("SettingsTitle")!.gameObject;
        for (int i = 0; i < 5; i++)
            Host.Click(title);
        Host.RunFrames(2);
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
