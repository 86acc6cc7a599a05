using System.Text.Json.Nodes;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Desktop.Tests;

public sealed class SoundWindowTests : WindowTest
{
    /// <summary>One sample step of 16-bit sound: a recording of silence stays below it.</summary>
    private const float Lsb = 1f / 32768f;

    [WindowSoundFact]
    public void The_island_is_heard_on_the_sound_output_and_a_volume_of_zero_silences_it()
    {
        var made = Run("--lang", "10", "--frames", "100", "--script", "click:NewIsland@5; click:NameInput@10; type:Sound Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        using var sink = new NullSink();

        // Surf, wind and birds fade in over a few seconds; the whole recording is well above silence
        // (about 0.015 RMS, peaks near 0.1, at full volume).
        var (rms, peak) = Listen(sink);
        Assert.True(rms > 0.003f && peak > 0.02f, $"the island is not heard: RMS {rms:0.00000}, peak {peak:0.00000}");

        foreach (var key in (string[])[AudioSystem.MasterVolumeKey, AudioSystem.AmbienceVolumeKey])
        {
            SetPreference(key, 0);
            (rms, peak) = Listen(sink);
            Assert.True(peak < 2 * Lsb, $"with {key} at 0 the island is still heard: RMS {rms:0.00000}, peak {peak:0.00000}");
            SetPreference(key, 100);
        }
    }

    /// <summary>Stands on the island for about six seconds while the output's monitor records.</summary>
    private (float Rms, float Peak) Listen(NullSink sink)
    {
        sink.Record();
        var run = WindowProcess.Run(Dir, sink.Environment, "--lang", "10", "--join", "Sound Isle", "--frames", "240");
        var samples = sink.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("no sound device", run.Output);
        Assert.True(samples.Length > NullSink.Rate, $"only {samples.Length} samples were recorded");
        double sum = 0;
        float peak = 0f;
        foreach (float s in samples)
        {
            sum += s * s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return ((float)Math.Sqrt(sum / samples.Length), peak);
    }

    private void SetPreference(string key, int value)
    {
        var path = Path.Combine(Dir, "prefs.json");
        var prefs = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!.AsObject() : [];
        prefs[key] = value;
        File.WriteAllText(path, prefs.ToJsonString());
    }
}
