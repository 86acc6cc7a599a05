using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Physics;
using Tarnwick.Game.Lobby;
using Tarnwick.Game.Scenes;
using Tarnwick.Game.Scenes.Island;
using Tarnwick.Game.UI;
using Tarnwick.Game.World;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.World;

/// <summary>What decides the island's sounds, without a sound device: the ground under a step, where a sound is from.</summary>
public sealed class SoundChoiceTests
{
    [Theory]
    // feet height, slope in degrees (the sea at 12) → the ground a step sounds of
    [InlineData(11.7f, 0f, Ground.Shallows)]
    [InlineData(12.02f, 0f, Ground.Sand)]      // on the wet edge, feet above the water
    [InlineData(16f, 0f, Ground.Sand)]
    [InlineData(40f, 0f, Ground.Grass)]
    [InlineData(40f, 40f, Ground.Rock)]        // steep ground is painted rock
    [InlineData(130f, 5f, Ground.Grass)]       // the middle heights' grass
    [InlineData(230f, 0f, Ground.Rock)]        // the bare heights
    public void A_step_sounds_of_the_ground_painted_under_it(float feet, float slope, Ground ground) =>
        Assert.Equal(ground, Footing.Of(feet, slope, 12f));

    [Theory]
    // a sound at (x, z) from ears at the origin facing +z → the words of the caption
    [InlineData(0, 10, "CAPTION_AHEAD")]
    [InlineData(6, 6, "CAPTION_AHEAD_RIGHT")]
    [InlineData(10, 1, "CAPTION_RIGHT")]
    [InlineData(-5, -5, "CAPTION_BEHIND_LEFT")]
    [InlineData(1, -10, "CAPTION_BEHIND")]
    [InlineData(-10, 0.5f, "CAPTION_LEFT")]
    public void A_caption_says_which_way_the_sound_came_from(float x, float z, string key) =>
        Assert.Equal(key, SoundDirection.KeyOf(new Vector3(x, 3, z), Vector3.UnitX, Vector3.UnitZ));

    [Fact]
    public void The_colour_blind_preset_moves_red_and_green_and_leaves_the_rest()
    {
        using var host = new Tarnwick.Engine.Hosting.HeadlessHost();
        var yellow = new Color(1f, 0.92f, 0.02f);
        Assert.Equal(Color.Red, Palette.Pair(Color.Red));
        Prefs.Set(Settings.ColourBlind, true);
        Assert.Equal([Palette.SafeRed, Palette.SafeGreen, yellow, Color.White], new[] { Color.Red, Color.Green, yellow, Color.White }.Select(Palette.Pair));
        // The health bar's blend runs between the stand-ins: half way is neither red nor green.
        var half = ColorBlend.At(Color.Red, Color.Green, 0.5f);
        Assert.True(half.B > 0.4f, $"the half-full bar is {half}");
    }
}

/// <summary>The island heard: the body's steps, a zombie behind, the companion's voice, the lobby giving way to the island.</summary>
public sealed class IslandSoundTests : IslandHost
{
    private const float Meadow = 40f;

    private AudioSystem Audio => Host.Engine.Service<AudioSystem>();

    private FirstPersonMovement Stand()
    {
        MakeIsland((_, _, _, _) => Meadow);
        var island = Join();
        Hush();
        var body = FirstPersonMovement.instance!;
        body.GetComponent<Rigidbody>()!.Teleport(new Vector3(0, Meadow, 0));
        body.transform.rotation = Quaternion.Identity;
        body.ResyncLook();
        // The companion is sent off, so it neither talks nor stands in the way.
        NPCGrover.instance!.GetComponent<NPCFollow>()!.enabled = false;
        NPCGrover.instance.GetComponent<Rigidbody>()!.Teleport(new Vector3(60, Meadow, 60));
        Host.RunSeconds(1f);
        Audio.History.Clear();
        return body;
    }

    private int Count(IEnumerable<AudioClip> clips) => Audio.History.Count(r => clips.Contains(r.Clip));

    [Fact]
    public void Steps_are_paced_by_the_walk_and_the_sprint_and_stop_with_them()
    {
        Stand();
        var grass = BodySoundClips.AllSteps[(int)Ground.Grass];
        Host.RunSeconds(3f);
        Assert.Equal(0, Count(grass));

        FirstPersonMovement.MobileInput = new Vector2(0, 1);
        Host.RunSeconds(4f);
        int walked = Count(grass);
        FirstPersonMovement.MobileInput = Vector2.Zero;
        Host.RunSeconds(0.5f);
        int settled = Count(grass);
        Host.RunSeconds(3f);
        Assert.Equal(settled, Count(grass));
        // 8 units a second over strides of 3.2: about ten steps in four seconds.
        Assert.InRange(walked, 7, 13);
        Assert.All(Audio.History.Where(r => grass.Contains(r.Clip)), r => Assert.Equal(AudioChannel.Effects, r.Channel));

        Audio.History.Clear();
        Host.Input.KeyDown(Key.LeftShift);
        FirstPersonMovement.MobileInput = new Vector2(0, 1);
        Host.RunSeconds(4f);
        Host.Input.KeyUp(Key.LeftShift);
        Assert.True(Count(grass) > walked * 1.3f, $"{Count(grass)} steps sprinting against {walked} walking");
    }

    [Fact]
    public void A_jump_is_heard_and_a_landing_weighs_as_much_as_the_fall()
    {
        var body = Stand();
        Host.Press(Key.Space);
        Host.Release(Key.Space);
        Host.RunSeconds(2f);
        Assert.Single(Audio.History, r => r.Clip == BodySoundClips.JumpSound);
        var hop = Assert.Single(Audio.History, r => r.Clip == BodySoundClips.LightLanding || r.Clip == BodySoundClips.HeavyLanding);

        Audio.History.Clear();
        body.GetComponent<Rigidbody>()!.Teleport(new Vector3(0, Meadow + 8f, 0));
        Host.RunSeconds(3f);
        var fall = Assert.Single(Audio.History, r => r.Clip == BodySoundClips.LightLanding || r.Clip == BodySoundClips.HeavyLanding);
        Assert.Same(BodySoundClips.HeavyLanding, fall.Clip);
        Assert.True(fall.Volume > hop.Volume, $"a fall of 8 lands at {fall.Volume}, a hop at {hop.Volume}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zombie_behind_on_the_left_is_heard_there_and_captioned_when_captions_are_on(bool captions)
    {
        if (captions)
            Prefs.Set(Settings.Captions, true);
        Stand();
        // Facing +z: behind on the left is −x, −z.
        var zombie = SceneManager.instance!.zombies.AddZombie(new Vector3(-6, Meadow, -6), Vector3.Zero, 100f)!;
        Host.RunSeconds(2f);
        var growl = Audio.History.First(r => VoiceClips.Growls.Contains(r.Clip));
        Assert.True(growl.Pan < -0.4f, $"the growl is panned to {growl.Pan}");
        Assert.True(growl.Muffle > 0.2f, $"the growl from behind is dulled by {growl.Muffle}");
        string line = lstr.Translate("CAPTION_ZOMBIE_GROWL", lstr.Translate("CAPTION_BEHIND_LEFT"));
        Assert.Equal(captions ? [line] : [], Captions.instance!.Lines);

        // Captions go after a few seconds once nothing more is heard.
        GameObject.Destroy(zombie);
        Host.RunSeconds(Captions.ShownSeconds + 0.5f);
        Assert.Empty(Captions.instance.Lines);
        Assert.False(Captions.instance.Plate!.activeSelf, "an empty caption plate is left on screen");
    }

    [Fact]
    public void The_companion_is_heard_from_where_it_stands_as_its_remark_types()
    {
        Prefs.Set(Settings.Captions, true);
        Stand();
        var grover = NPCGrover.instance!;
        grover.OnClick();
        Host.RunSeconds(3.5f);
        var remark = IngamePlotUI.instance!.UIText!;
        Assert.Equal(IngamePlotUI.instance.Current!.Text, remark.Source);
        var syllables = Audio.History.Where(r => VoiceClips.Syllables.Contains(r.Clip)).ToList();
        // A syllable for every two characters typed so far.
        Assert.True(remark.ShownLength > 8, $"only {remark.ShownLength} characters typed");
        Assert.InRange(syllables.Count, remark.ShownLength / 2 - 2, remark.ShownLength / 2 + 1);
        // Heard from where it stands (it walks back to the player's side meanwhile): placed as a sound there is.
        var ears = Tarnwick.Engine.Rendering.Camera.main!.transform;
        var there = AudioSource.Place(grover.transform.position + new Vector3(0, 1.5f, 0), ears.position, ears.right, ears.forward);
        Assert.Equal(there.Pan, syllables[^1].Pan, 1);
        Assert.Equal(there.Muffle, syllables[^1].Muffle, 1);
        Assert.Contains(lstr.Translate("CAPTION_GROVER_SPEAKS"), Captions.instance!.Lines);
    }

    [Fact]
    public void The_lobby_has_its_own_background_that_dies_away_as_the_island_s_comes_up()
    {
        MakeIsland((_, _, _, _) => Meadow);
        Host.Load(MainSceneBuilder.Name);
        Host.RunSeconds(3f);
        var lobby = Audio.Loops.Where(v => v.Channel == AudioChannel.Lobby).ToList();
        Assert.Equal(3, lobby.Count);
        Assert.All(lobby, v => Assert.True(Audio.LoudnessOf(v) > 0.05f));

        Host.Load(GameSceneBuilder.Name);
        Host.RunSeconds(1f);
        Assert.All(lobby, v => Assert.True(v.IsPlaying && v.Fade < 0.8f, $"the lobby's {v.Clip.name} at {v.Fade}"));
        Host.RunSeconds(LobbyAmbience.FadeOutSeconds);
        Assert.All(lobby, v => Assert.False(v.IsPlaying));
        var island = Audio.Loops.Where(v => v.Channel == AudioChannel.Ambience).ToList();
        Assert.Equal(4, island.Count);
        Assert.True(island.Sum(Audio.LoudnessOf) > 0.05f, "the island's background has not come up");
    }

    [Fact]
    public void The_bag_and_a_save_are_heard_on_the_interface_channel()
    {
        Stand();
        var bag = ItemManager.instance!;
        bag.Open();
        Host.RunFrame();
        bag.Close();
        Host.RunFrame();
        Assert.True(SceneManager.instance!.TrySave());
        Host.RunFrame();
        var names = Audio.History.Where(r => r.Channel == AudioChannel.Interface).Select(r => r.Clip.name);
        Assert.Equal(["ui-bag-open", "ui-bag-close", "ui-saved"], names);
    }
}
