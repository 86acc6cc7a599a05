/*
 * Drives the settings panel through the lobby as a player would, by clicking named controls and
 * pressing keys, then checks the widgets, the engine and the stored preferences. OpenSettings
 * brings up the lobby and the panel, and OpenPage switches to a tab. Where a test must show that a
 * setting has reached the disk, it opens a second PreferenceStore on the same file instead of
 * asking the running game's Prefs. Whatever the lobby reads while opening, such as stored
 * settings, the chapter or the display's sizes, has to be set before OpenSettings is called.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Tests.Lobby;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.Tests.UI;

public sealed class SettingsTests : LobbyHost
{
    /// <summary>
    /// Searched for on each use instead of being kept, because moving the story brings the lobby up
    /// again with a new panel.
    /// </summary>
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

    /// <summary>
    /// The tab's object name is "Tab" plus the page, so "Game" clicks "TabGame". The frame
    /// afterwards lets the page show before a test uses its controls.
    /// </summary>
    private void OpenPage(string page)
    {
        Host.Click("Tab" + page);
        Host.RunFrame();
    }

    [Fact]
    public void The_daytime_toggle_starts_off_and_writes_at_once()
    {
        OpenSettings();
        OpenPage("Game");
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
        // Kept to compare after the click: the same manager two frames later means the lobby was
        // not loaded again to apply the cap.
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
        // Must come before the lobby opens, since the rate in force is checked as soon as the
        // panel is up.
        Host.Engine.Service<DisplayInfo>().DefaultFrameRate = 120;
        OpenSettings();
        Assert.Equal(120, Time.targetFrameRate);
        Assert.Equal(Chosen, Named("FrameRate120").GetComponent<Image>()!.color);
        // Showing the display's rate as the chosen button must not store it, or the game would no
        // longer follow the display.
        Assert.False(Prefs.HasKey("fps"));
    }

    [Fact]
    public void Volumes_window_quality_v_sync_and_autosave_write_their_keys_at_once()
    {
        OpenSettings();
        OpenPage("Sound");
        Assert.All(new[] { "MasterVolumeSlider", "AmbienceVolumeSlider", "EffectsVolumeSlider" },
            n => Assert.Equal(100f, Named(n).GetComponent<Slider>()!.value));
        Named("AmbienceVolumeSlider").GetComponent<Slider>()!.value = 0;
        Named("MasterVolumeSlider").GetComponent<Slider>()!.value = 35;
        OpenPage("Display");
        Host.Click("WindowMode2");
        Host.Click(Named("Vsync"));
        OpenPage("Graphics");
        Host.Click("Quality0");
        OpenPage("Game");
        Host.Click("Autosave600");
        var onDisk = new PreferenceStore(Host.Engine.Preferences.FilePath);
        // The effects slider was shown at 100 but not moved, so its key must stay absent: a
        // default is not written merely by opening the page.
        Assert.Equal((0, 35, false), (onDisk.GetInt(AudioSystem.AmbienceVolume.Key), onDisk.GetInt(AudioSystem.MasterVolume.Key),
            onDisk.HasKey(AudioSystem.EffectsVolume.Key)));
        // One click on V-sync is expected to store 0, so the toggle starts out switched on.
        Assert.Equal((DeviceSettings.Borderless, 0, 0),
            (onDisk.GetInt(Settings.WindowMode.Key), onDisk.GetInt(Settings.Quality.Key), onDisk.GetInt(Settings.Vsync.Key)));
        Assert.Equal(600, onDisk.GetInt(Settings.AutosaveSeconds.Key));
    }

    [Fact]
    public void The_size_arrows_step_through_the_screens_sizes_and_stop_at_the_ends()
    {
        // The list is in rising order and the window starts at the middle entry, leaving one step
        // either way. Two clicks up reach 1920 and stay there; three clicks down pass 1280, reach
        // 1024 and stay.
        Host.Engine.Service<DisplayInfo>().Resolutions = [new(1024, 600), new(1280, 720), new(1920, 1080)];
        OpenSettings();
        Assert.Equal("1280 × 720", TextOf(Named("Resolution").transform.Find("Control")!.Find("Size")!.gameObject));
        Host.Click("LargerWindow");
        Host.Click("LargerWindow");
        // The stored form joins the numbers with a plain letter x, unlike the label, which shows a
        // multiplication sign between spaces.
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
        OpenPage("Game");
        Host.Click("Language40");
        Host.RunFrame();
        Assert.Equal("设置", TextOf(Named("SettingsTitle")));
        Assert.Equal(SystemLanguage.ChineseSimplified, Prefs.GetInt(Settings.Language.Key));
        // The system choice returns to the device's language, set to English at the start of the
        // test, so the title must read as it did at first.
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
        // The stored state counts from zero, so 2 is chapter three. It is set first because the
        // panel decides on opening whether to offer the restart.
        SetChapter(state);
        OpenSettings();
        OpenPage("Game");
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
        // No frame runs between the taps, so they count as quick ones. Four must not be enough;
        // the fifth, after the check, opens the panel.
        for (int i = 0; i < 4; i++)
            Host.Click(title);
        Assert.False(Named("Developer").activeSelf);
        Host.Click(title);
        Host.RunFrames(2);
        Assert.True(Named("Developer").activeSelf);
        // The stored chapter is named as the buttons name it.
        Assert.Equal(lstr.Translate("UI_DEV_STATE", lstr.Translate("UI_DEV_CHAPTER_1")), TextOf(Named("State")));

        // Chapter two is stored as 1. The red background and the refusal of new islands show that
        // the lobby itself took on the new chapter, not just the preference.
        Host.Click("GotoTwo");
        Host.RunFrames(2);
        Assert.Equal(1, PlotAllControl.StoragedState);
        Assert.False(IslandManager.instance!.CanAddNew);
        Assert.Equal(Color.Red, Camera.main!.clearColor);

        // The lobby has been rebuilt, so the settings are opened again and the title is looked up
        // afresh; the earlier object belongs to the old panel.
        Host.Click("OpenSettings");
        Host.RunFrame();
        title = Find<UISettings>().transform.Find("Panel")!.Find("SettingsTitle")!.gameObject;
        for (int i = 0; i < 5; i++)
            Host.Click(title);
        Host.RunFrames(2);
        // Gives the reset something to remove. This key ends in ".progress", not ".maxprogress",
        // so the check below fails if it survives.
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
        // The key has to come up before it can be pressed again, and the checks between the
        // presses show that one press closes only one panel.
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
        // Each pass reaches the maximum once and goes back, so that the next maximum is a change
        // again. That makes 19, and nothing may be stored yet; the single move after the loop is
        // the twentieth.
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

    /// <summary>
    /// The scale a window holds is the smaller of width / 1280 and height / 720. For 1920 by 1080
    /// that is 1.5, so all four steps are offered. For 1024 by 600 it is 0.8, yet 100 is still
    /// offered, and choosing it gives a scale of 0.8.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, new[] { 75, 100 })]
    [InlineData(1024, 600, new[] { 75, 100 })]
    [InlineData(1920, 1080, new[] { 75, 100, 125, 150 })]
    public void The_interface_sizes_offered_are_those_the_window_holds(int width, int height, int[] offered)
    {
        Host.ScreenSize = new System.Numerics.Vector2(width, height);
        OpenSettings();
        Assert.Equal(offered, InterfaceSize.Steps.Where(p => Named("InterfaceSize" + p).activeSelf));
        Host.Click("InterfaceSize" + offered[^1]);
        Host.RunFrames(2);
        // 100 % is a unit a pixel, never more than the window holds.
        float expected = MathF.Min(offered[^1] / 100f, MathF.Min(width / 1280f, height / 720f));
        Assert.Equal(expected, Named("LobbyCanvas").GetComponent<Canvas>()!.scaleFactor, 3);
    }

    [Fact]
    public void Reset_this_page_puts_back_only_the_shown_pages_settings()
    {
        // The first two settings belong to the Graphics page and the third does not, so the reset
        // must clear two and leave one.
        Prefs.Set(Settings.Fov, 90);
        Prefs.Set(Settings.Quality, 0);
        Prefs.Set(Settings.ComfortFlash, 20);
        OpenSettings();
        OpenPage("Graphics");
        Assert.Equal(90f, Named("FieldOfViewSlider").GetComponent<Slider>()!.value);
        Host.Click("ResetPage");
        Host.RunFrame();
        Assert.Equal(60f, Named("FieldOfViewSlider").GetComponent<Slider>()!.value);
        var onDisk = new PreferenceStore(Host.Engine.Preferences.FilePath);
        // Resetting removes the keys instead of storing the default values, so the settings count
        // as never chosen.
        Assert.False(onDisk.HasKey(Settings.Fov.Key) || onDisk.HasKey(Settings.Quality.Key));
        Assert.Equal(20, onDisk.GetInt(Settings.ComfortFlash.Key));
    }

    [Fact]
    public void A_slot_takes_the_next_key_a_key_in_use_is_swapped_once_confirmed_and_escape_cancels()
    {
        OpenSettings();
        OpenPage("Controls");
        var map = Host.Input.Actions;
        // A free key: bound at once, and stored.
        Host.Click("Bind_bag_0");
        Host.Press(Tarnwick.Engine.Input.Key.B);
        Host.Release(Tarnwick.Engine.Input.Key.B);
        Assert.Equal("B,Tab", ActionMap.Format(map.KeysOf("bag")));
        Assert.Equal("B,Tab", new PreferenceStore(Host.Engine.Preferences.FilePath).GetString("bind.bag"));
        Assert.Equal("B", TextOf(Named("Bind_bag_0").transform.Find("Text")!.gameObject));

        // A key another action holds: named, and swapped only on Swap.
        Host.Click("Bind_forward_0");
        Host.Press(Tarnwick.Engine.Input.Key.E);
        Host.Release(Tarnwick.Engine.Input.Key.E);
        Assert.Contains("Bag: equip", TextOf(Named("Prompt")));
        // Until Swap is clicked the map stays as it was. The swap then gives W, the key this slot
        // held, to the action that loses E.
        Assert.Equal("W,UpArrow", ActionMap.Format(map.KeysOf("forward")));
        Host.Click("SwapBinding");
        Assert.Equal(("E,UpArrow", "W"), (ActionMap.Format(map.KeysOf("forward")), ActionMap.Format(map.KeysOf("equip"))));

        // Escape gives up the wait and leaves the panel open; the next Escape closes it.
        Host.Click("Bind_jump_1");
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Host.Release(Tarnwick.Engine.Input.Key.Escape);
        Assert.True(Panel.gameObject.activeSelf);
        Assert.False(Named("BindPrompt").activeSelf);
        Assert.Equal("Space", ActionMap.Format(map.KeysOf("jump")));

        Host.Click("ResetBindings");
        Assert.False(new PreferenceStore(Host.Engine.Preferences.FilePath).HasKey("bind.forward"));
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Assert.False(Panel.gameObject.activeSelf);
    }
}
