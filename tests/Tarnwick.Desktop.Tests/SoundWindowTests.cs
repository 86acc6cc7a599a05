using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Desktop.Tests;

public sealed partial class SoundWindowTests : WindowTest
{
    /// <summary>One sample step of 16-bit sound: a recording of silence stays below it.</summary>
    private const float Lsb = 1f / 32768f;

    /// <summary>The recording is judged in windows of this many seconds.</summary>
    private const float Window = 0.05f;

    // Opens the island's pause menu and its settings once the ambience has faded in. Space first closes
    // the controls card that the device's first island shows (elsewhere it is only a jump).
    /// <summary>An island whose start has no zombie within earshot, so standing still is quiet.</summary>
    private const string QuietSeed = "7";

    private const string OpenSettings = "key:Space@230; key:Escape@240; click:OpenSettings@260; click:TabSound@265";

    [WindowSoundFact]
    public void The_island_is_heard_and_the_volumes_silence_it_from_the_preferences_and_at_once_from_the_pause_menu()
    {
        var made = Run("--lang", "10", "--frames", "100", "--script", "click:NewIsland@5; click:NameInput@10; type:Sound Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        using var sink = new NullSink();

        // A master volume of 0 stored before the start: nothing is heard.
        SetPreference(AudioSystem.MasterVolume.Key, 0);
        var (quiet, run) = Listen(sink, 320, $"{OpenSettings}; print:AmbienceVolumeSlider@300");
        float peak = quiet.Max(MathF.Abs);
        Assert.True(peak < 2 * Lsb, $"with the master volume at 0 the island is still heard: peak {peak:0.00000}");
        SetPreference(AudioSystem.MasterVolume.Key, 100);

        // At full volume surf, wind and birds are heard (about 0.015 RMS, peaks near 0.1). The ambience
        // slider of the pause menu's settings is then pulled to its left end, and later to its right:
        // the sound stops at once and comes back.
        var slider = Rect(run.Output, "AmbienceVolumeSlider");
        float y = slider.Y + slider.H / 2f;
        var (samples, _) = Listen(sink, 680, $"{OpenSettings}; tap:{slider.X + 1},{y}@320; tap:{slider.X + slider.W - 1},{y}@520");
        var loud = WindowLevels(samples).Select(l => l.Rms > 0.003f).ToArray();
        var silent = WindowLevels(samples).Select(l => l.Peak < 2 * Lsb).ToArray();
        string levels = string.Join(" ", WindowLevels(samples).Where((_, i) => i % 10 == 0).Select(l => l.Rms.ToString("0.000", CultureInfo.InvariantCulture)));
        int firstLoud = Array.IndexOf(loud, true);
        Assert.True(firstLoud >= 0, $"the island is not heard at full volume: {levels}");
        // The longest stretch of silence after the sound began, and whether it is heard again after it.
        int bestStart = -1, bestLength = 0;
        for (int i = firstLoud; i < silent.Length;)
        {
            int j = i;
            while (j < silent.Length && silent[j])
                j++;
            if (j - i > bestLength)
                (bestStart, bestLength) = (i, j - i);
            i = j + 1;
        }
        Assert.True(bestLength * Window >= 1.5f, $"the ambience slider at 0 did not silence the island: {levels}");
        Assert.True(loud.Skip(bestStart + bestLength).Any(l => l), $"the sound did not come back with the slider: {levels}");
    }

    [WindowSoundFact]
    public void Walking_is_heard_and_standing_is_not_a_zombie_behind_on_the_left_is_heard_there_and_captioned_and_the_wheel_takes_the_sword()
    {
        var made = Run("--lang", "10", "--seed", QuietSeed, "--frames", "100", "--script", "click:NewIsland@5; click:NameInput@10; type:Sound Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        // The companion's greeting first (Space hurries each line, 2 answers); the island is saved with it done.
        var greeting = string.Join("; ", Enumerable.Range(0, 60).Select(k => $"key:{(k % 2 == 0 ? "Space" : "Alpha2")}@{20 + 15 * k}"));
        var greeted = Run("--lang", "10", "--seed", QuietSeed, "--join", "Sound Isle", "--frames", "910", "--script", greeting);
        Assert.True(greeted.ExitCode == 0, $"exit {greeted.ExitCode}\n{greeted.Output}\n{greeted.Errors}");

        // Only the effects are heard: the island's background is turned off.
        SetPreference(AudioSystem.AmbienceVolume.Key, 0);
        SetPreference("fps", 60);
        using var sink = new NullSink();
        // Captions on: a failure then says what was heard meanwhile.
        SetPreference(Tarnwick.Game.UI.Settings.Captions.Key, 1);
        const string heard = "print:Captions@100; print:Captions@200; print:Captions@300; print:Captions@400";
        var (standing, stood) = Listen(sink, 420, QuietSeed, $"print:Player@400; {heard}");
        var (walking, _) = Listen(sink, 420, QuietSeed, $"hold:W,360@40; print:Player@400; {heard}");
        // A step is heard at about 0.04 RMS; arriving on the island (the landing, the companion coming
        // up) stays below 0.01 and the click of leaving lasts one window. So the walk is judged by how
        // long it is clearly heard, not by its average, which the moments of arriving would blur.
        float LoudFor(float[] samples) => WindowLevels(samples).Count(l => l.Rms > 0.01f) * Window;
        float still = LoudFor(standing), walk = LoudFor(walking);
        string captions = string.Join(" | ", stood.Output.Split('\n').Where(l => l.StartsWith("widget Captions: rect")).Distinct());
        Assert.True(walk >= 2f, $"walking is not heard: {walk:0.00} s above 0.01 RMS (RMS {Rms(walking):0.00000})");
        Assert.True(still <= 0.3f, $"standing is heard for {still:0.00} s above 0.01 RMS (RMS {Rms(standing):0.00000}); captions: {captions}");

        // With captions on, the developer panel puts a zombie behind on the left and play goes on: it is
        // heard more in the left ear than the right and the caption says where it is.
        SetPreference(Tarnwick.Game.UI.Settings.Captions.Key, 1);
        SetPreference(AudioSystem.InterfaceVolume.Key, 0);
        // The developer panel is reached through the paused menu: no resting there, so its five quick
        // taps stay quick and nothing is silenced while the zombie is placed.
        SetPreference(Tarnwick.Game.UI.Settings.BackgroundFps.Key, 0);
        SetPreference(AudioSystem.BackgroundVolume.Key, 100);
        sink.Record(channels: 2);
        // The game's clock steps a fixed 1/60 s a frame, so the zombie has gone as far at each printed
        // frame however slowly a loaded machine draws them.
        var run = WindowProcess.Run(Dir, sink.Environment, "--lang", "10", "--seed", QuietSeed, "--fixed-clock", "--join", "Sound Isle", "--frames", "400", "--script",
            "key:Escape@40; click:MenuTitle@60; click:MenuTitle@64; click:MenuTitle@68; click:MenuTitle@72; click:MenuTitle@76; click:SpawnZombieBehind@100; wheel:-1@140; print:EquippedText@150; print:Captions@220; print:Captions@280");
        var stereo = sink.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // A new island's bag holds a sword first and an axe: a turn of the wheel takes the sword into the hand.
        Assert.Matches("widget EquippedText: .*text=\".*sword\"", run.Output);
        // The caption may hold the snarl before a bite as well by then, on a line of its own.
        Assert.Contains("widget Captions:", run.Output);
        Assert.True(run.Output.Contains("A zombie growls, behind you to the left") || run.Output.Contains("A zombie rears up to bite, behind you to the left"), run.Output);
        // The body's own sounds (a landing on arriving) come from the middle. The zombie's growls come
        // from the left while it is still where it was put; the companion, following a step behind,
        // may speak up from its own side meanwhile, louder than a growl from six metres, so what is
        // asked is that the left ear clearly leads for a good part of a second, not that nothing
        // else is heard off the middle.
        var leftEar = stereo.Where((_, i) => i % 2 == 0).ToArray();
        var rightEar = stereo.Where((_, i) => i % 2 == 1).ToArray();
        var windows = WindowLevels(leftEar).Zip(WindowLevels(rightEar)).Where(w => MathF.Max(w.First.Rms, w.Second.Rms) > 0.002f).ToArray();
        int onTheLeft = windows.Count(w => w.First.Rms > 1.6f * w.Second.Rms);
        int onTheRight = windows.Count(w => w.Second.Rms > 1.6f * w.First.Rms);
        Assert.True(onTheLeft * Window >= 0.3f,
            $"the zombie behind on the left is not heard there: {onTheLeft * Window:0.00} s led by the left ear, {onTheRight * Window:0.00} s by the right (RMS {Rms(leftEar):0.00000} left, {Rms(rightEar):0.00000} right)");
    }

    [WindowSoundFact]
    public void The_lobby_is_heard_and_the_interface_volume_silences_the_clicks()
    {
        using var sink = new NullSink();
        var (lobby, _) = ListenToLobby(sink, 300, "");
        var levels = WindowLevels(lobby).ToArray();
        Assert.True(levels.Count(l => l.Rms > 0.003f) * Window > 2f, $"the lobby is not heard: RMS {Rms(lobby):0.00000}");

        // With the lobby's own background off only the clicks are left.
        SetPreference(AudioSystem.LobbyVolume.Key, 0);
        string clicks = string.Join("; ", Enumerable.Range(0, 5).Select(k => $"click:OpenAchievements@{40 + 40 * k}; key:Escape@{60 + 40 * k}"));
        var (clicked, _) = ListenToLobby(sink, 260, clicks);
        Assert.True(clicked.Max(MathF.Abs) > 0.01f, $"the clicks are not heard: peak {clicked.Max(MathF.Abs):0.00000}");
        SetPreference(AudioSystem.InterfaceVolume.Key, 0);
        var (hushed, _) = ListenToLobby(sink, 260, clicks);
        Assert.True(hushed.Max(MathF.Abs) < 2 * Lsb, $"with the interface volume at 0 the clicks are still heard: peak {hushed.Max(MathF.Abs):0.00000}");
    }

    private (float[] Samples, WindowProcess.Result Run) ListenToLobby(NullSink sink, int frames, string script)
    {
        sink.Record();
        var args = new List<string> { "--lang", "10", "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        if (script.Length > 0)
            args.AddRange(["--script", script]);
        var run = WindowProcess.Run(Dir, sink.Environment, [.. args]);
        var samples = sink.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("no sound device", run.Output);
        return (samples, run);
    }

    private static float Rms(float[] samples) => samples.Length == 0 ? 0f : MathF.Sqrt(samples.Select(s => s * s).Average());

    /// <summary>Stands on the island for the given frames with a script while the output's monitor records.</summary>
    private (float[] Samples, WindowProcess.Result Run) Listen(NullSink sink, int frames, string script) => Listen(sink, frames, null, script);

    private (float[] Samples, WindowProcess.Result Run) Listen(NullSink sink, int frames, string? seed, string script)
    {
        sink.Record();
        string[] seeded = seed is null ? [] : ["--seed", seed];
        var run = WindowProcess.Run(Dir, sink.Environment, ["--lang", "10", .. seeded, "--join", "Sound Isle", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--script", script]);
        var samples = sink.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("no sound device", run.Output);
        Assert.True(samples.Length > NullSink.Rate, $"only {samples.Length} samples were recorded");
        return (samples, run);
    }

    private static IEnumerable<(float Rms, float Peak)> WindowLevels(float[] samples)
    {
        int n = (int)(Window * NullSink.Rate);
        for (int start = 0; start + n <= samples.Length; start += n)
        {
            double sum = 0;
            float peak = 0f;
            for (int i = start; i < start + n; i++)
            {
                sum += samples[i] * samples[i];
                peak = MathF.Max(peak, MathF.Abs(samples[i]));
            }
            yield return ((float)Math.Sqrt(sum / n), peak);
        }
    }

    private static (int X, int Y, int W, int H) Rect(string output, string widget)
    {
        var m = RectPattern().Match(output.Split('\n').Single(l => l.StartsWith($"widget {widget}: ")));
        Assert.True(m.Success, $"no rectangle in the line for {widget}");
        int At(string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (At("x"), At("y"), At("w"), At("h"));
    }

    [GeneratedRegex(@"rect=\(x:(?<x>-?\d+), y:(?<y>-?\d+), w:(?<w>\d+), h:(?<h>\d+)\)")]
    private static partial Regex RectPattern();

    private void SetPreference(string key, int value)
    {
        var path = Path.Combine(Dir, "prefs.json");
        var prefs = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!.AsObject() : [];
        prefs[key] = value;
        File.WriteAllText(path, prefs.ToJsonString());
    }
}
