using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;

namespace Tarnwick.Game.Tests.Controls;

/// <summary>The action map's bindings as the preference file holds them: defaults, the player's own, damaged values and swaps.</summary>
public sealed class BindingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bindings").FullName;
    // No engine runs here: the bindings are read with this test's own log bound to the thread.
    private readonly EngineLog _log = new();

    public void Dispose() => Directory.Delete(_dir, true);

    private string File => Path.Combine(_dir, "prefs.json");

    private InputSystem Load(string json)
    {
        System.IO.File.WriteAllText(File, json);
        var input = new InputSystem();
        using (Log.BindThread(_log))
            input.Actions.Load(new PreferenceStore(File, _log));
        return input;
    }

    private static string Keys(InputSystem input, string action) => ActionMap.Format(input.Actions.KeysOf(action));

    private static string Pad(InputSystem input, string action) => ActionMap.Format(input.Actions.PadOf(action));

    [Theory]
    // nothing stored: the defaults
    [InlineData("{}", "forward", "W,UpArrow", false)]
    [InlineData("{}", "act", "MouseLeft", false)]
    // the player's own, in any case of letters
    [InlineData("{\"bind.forward\": \"UpArrow\"}", "forward", "UpArrow", false)]
    [InlineData("{\"bind.bag\": \"b\"}", "bag", "B", false)]
    [InlineData("{\"bind.act\": \"MouseRight,F\"}", "act", "MouseRight,F", false)]
    [InlineData("{\"bind.help\": \"\"}", "help", "", false)]
    // damaged: back to the default, with a line in the log
    [InlineData("{\"bind.forward\": \"W,Nope\"}", "forward", "W,UpArrow", true)]
    [InlineData("{\"bind.forward\": \"W,S,D\"}", "forward", "W,UpArrow", true)]
    [InlineData("{\"bind.forward\": \"W,W\"}", "forward", "W,UpArrow", true)]
    [InlineData("{\"bind.forward\": \"2\"}", "forward", "W,UpArrow", true)]
    [InlineData("{\"bind.forward\": \"None\"}", "forward", "W,UpArrow", true)]
    [InlineData("{\"bind.forward\": 23}", "forward", "W,UpArrow", true)]
    public void Keys_are_read_from_the_preferences(string json, string action, string expected, bool logged)
    {
        var input = Load(json);
        Assert.Equal(expected, Keys(input, action));
        Assert.Equal(logged, _log.Contains(LogLevel.Warning, "bind." + action));
    }

    [Theory]
    [InlineData("{}", "act", "RightTrigger,X", false)]
    [InlineData("{\"pad.bag\": \"Back\"}", "bag", "Back", false)]
    [InlineData("{\"pad.bag\": \"W\"}", "bag", "Y", true)]
    [InlineData("{\"pad.bag\": \"MouseLeft\"}", "bag", "Y", true)]
    public void Pad_buttons_are_read_apart(string json, string action, string expected, bool logged)
    {
        var input = Load(json);
        Assert.Equal(expected, Pad(input, action));
        Assert.Equal(logged, _log.Contains(LogLevel.Warning, "pad." + action));
    }

    [Fact]
    public void A_key_stored_for_two_actions_stays_with_the_one_the_player_set()
    {
        // Space is jump's by default; the player gave it to forward by hand.
        var input = Load("{\"bind.forward\": \"Space\"}");
        Assert.Equal("Space", Keys(input, "forward"));
        Assert.Equal("", Keys(input, "jump"));
        Assert.True(_log.Contains(LogLevel.Warning, "both hold Space"));
    }

    [Fact]
    public void Binding_a_key_in_use_swaps_it_and_only_changes_are_stored()
    {
        var input = Load("{}");
        var map = input.Actions;
        Assert.Equal("back", map.HolderOf(Key.S, "forward"));
        map.BindKey("forward", 0, Key.S);
        Assert.Equal(("S,UpArrow", "W,DownArrow"), (Keys(input, "forward"), Keys(input, "back")));
        map.BindKey("bag", 1, Key.None);
        map.BindPad("jump", PadButton.Y); // the bag's Y: the bag takes jump's A
        Assert.Equal(("Y", "A"), (Pad(input, "jump"), Pad(input, "bag")));

        var prefs = new PreferenceStore(File);
        map.Save(prefs);
        var stored = new PreferenceStore(File);
        Assert.Equal(["bind.back", "bind.bag", "bind.forward", "pad.bag", "pad.jump"], stored.Keys.Order());
        Assert.Equal("S,UpArrow", stored.GetString("bind.forward"));
        Assert.Equal("I", stored.GetString("bind.bag"));
        Assert.False(stored.HasKey("bind.jump"));

        map.ResetAll();
        map.Save(prefs);
        Assert.Empty(new PreferenceStore(File).Keys);
    }

    [Fact]
    public void Walking_follows_the_bound_keys()
    {
        var input = Load("{\"bind.forward\": \"UpArrow\", \"bind.back\": \"DownArrow\"}");
        input.KeyDown(Key.W);
        input.BeginFrame(0.1f);
        Assert.Equal(Vector2.Zero, input.KeyMovement);
        input.KeyUp(Key.W);
        input.KeyDown(Key.UpArrow);
        input.BeginFrame(0.1f);
        Assert.Equal(new Vector2(0, 1), input.KeyMovement);
    }
}
