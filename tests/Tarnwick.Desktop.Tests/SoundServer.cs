using System.Buffers.Binary;
using System.Diagnostics;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// The sound server the sound tests play into: the one PULSE_SERVER names (tools/sound-sink starts a
/// private one with a silent output). A desktop's own server is never used, so the tests neither play
/// through the speakers nor record what else the machine is playing.
/// </summary>
internal static class SoundServer
{
    public static string? Address { get; } = Environment.GetEnvironmentVariable("PULSE_SERVER");

    /// <summary>Why there is no sound server to test with, or null when there is one.</summary>
    public static string? Missing { get; } = FindWhyMissing();

    /// <summary>
    /// Why the sound tests are skipped, or null when they run. Where the window tests are required
    /// (CI) they run regardless, and a missing server fails them with <see cref="Missing"/>.
    /// </summary>
    public static string? SkipReason => Environment.GetEnvironmentVariable("TARNWICK_WINDOW_TESTS") == "required" ? null : Missing;

    private static string? FindWhyMissing()
    {
        if (string.IsNullOrEmpty(Address))
            return "no sound server to test with: run eval \"$(tools/sound-sink start)\" first (it needs the packages pulseaudio and pulseaudio-utils)";
        foreach (var tool in (string[])["pactl", "parec"])
        {
            if (!OnPath(tool))
                return $"{tool} is missing: install the package pulseaudio-utils";
        }
        var (code, output) = Pactl("info");
        return code == 0 ? null : $"the sound server at PULSE_SERVER={Address} does not answer: {output.Trim()}";
    }

    /// <summary>Fails the running test when there is no server (in CI, where it cannot be skipped).</summary>
    public static void Require() => Assert.True(Missing is null, Missing);

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    internal static (int Code, string Output) Pactl(params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            return (-1, "pactl did not answer within 20 s");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }
}

/// <summary>
/// An output of its own on the sound server, for one test: a program started with <see cref="Environment"/>
/// plays into it alone, so what its monitor records is that program's sound and no other test's.
/// </summary>
internal sealed class NullSink : IDisposable
{
    public const int Rate = 22050;

    private readonly string _module;
    private Process? _recorder;
    private MemoryStream? _recording;
    private Task? _copying;
    private Task<string>? _complaints;

    public NullSink()
    {
        SoundServer.Require();
        Name = "tarnwick_test_" + Guid.NewGuid().ToString("N")[..8];
        var (code, output) = SoundServer.Pactl("load-module", "module-null-sink", "sink_name=" + Name);
        Assert.True(code == 0, $"the sound server would not make an output: {output}");
        _module = output.Trim();
    }

    public string Name { get; }

    /// <summary>What a program needs in its environment to play into this output.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["PULSE_SINK"] = Name };

    /// <summary>Starts recording the output's monitor, 16-bit at <see cref="Rate"/>: mono, or left and right interleaved.</summary>
    public void Record(int channels = 1)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-d", Name + ".monitor", "--format=s16le", $"--channels={channels}", $"--rate={Rate}", "--latency-msec=50"])
            start.ArgumentList.Add(a);
        _recorder = Process.Start(start)!;
        _complaints = _recorder.StandardError.ReadToEndAsync();
        var recording = _recording = new MemoryStream();
        var stdout = _recorder.StandardOutput.BaseStream;
        var first = new TaskCompletionSource();
        _copying = Task.Run(async () =>
        {
            var buffer = new byte[8192];
            int n;
            while ((n = await stdout.ReadAsync(buffer)) > 0)
            {
                lock (recording)
                    recording.Write(buffer, 0, n);
                first.TrySetResult();
            }
            first.TrySetResult();
        });
        // The recorder takes a moment to connect: what plays before it does would not be heard.
        if (!first.Task.Wait(TimeSpan.FromSeconds(20)) || recording.Length == 0)
            Assert.Fail($"the recorder gave nothing within 20 s: {(_recorder.HasExited ? _complaints.Result : "")}");
    }

    /// <summary>Stops recording and returns the samples in −1..1.</summary>
    public float[] Stop()
    {
        Assert.NotNull(_recorder);
        if (_recorder.HasExited)
            Assert.Fail($"the recorder stopped by itself (exit {_recorder.ExitCode}): {_complaints!.Result}");
        _recorder.Kill();
        _recorder.WaitForExit();
        _copying!.Wait(TimeSpan.FromSeconds(10));
        byte[] bytes;
        lock (_recording!)
            bytes = _recording.ToArray();
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32768f;
        _recorder.Dispose();
        _recorder = null;
        return samples;
    }

    public void Dispose()
    {
        if (_recorder is { HasExited: false })
            _recorder.Kill();
        _recorder?.Dispose();
        SoundServer.Pactl("unload-module", _module);
    }
}

/// <summary>A test that needs the sound server (<see cref="SoundServer"/>): skipped with the way to start one where there is none.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (SoundServer.SkipReason is { } why)
            Skip = why;
    }
}

/// <summary>A window test that also needs the sound server.</summary>
public sealed class WindowSoundFactAttribute : FactAttribute
{
    public WindowSoundFactAttribute()
    {
        if ((WindowProcess.Unavailable ?? SoundServer.SkipReason) is { } why)
            Skip = why;
    }
}
