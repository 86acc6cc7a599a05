using System.Diagnostics;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Runs the real window program and collects what it printed: under a virtual X display where
/// <c>xvfb-run</c> is installed, otherwise on the display the tests were started from.
/// </summary>
internal static class WindowProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    private static readonly bool HasXvfb = OnPath("xvfb-run") && OnPath("xauth");

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable { get; } = FindWhyUnavailable();

    private static string? FindWhyUnavailable()
    {
        if (HasXvfb || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        // CI installs the packages; there a missing display must fail the run, not thin it out.
        if (Environment.GetEnvironmentVariable("TARNWICK_WINDOW_TESTS") == "required")
            return null;
        return "no display and no xvfb-run: install the packages xvfb and xauth (apt-get install xvfb xauth) to run the window tests";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    public static Result Run(string dataDir, params string[] args) => Run(dataDir, null, args);

    /// <summary>Runs the window with some variables of its environment set (a sound output to play into).</summary>
    public static Result Run(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "tarnwick.dll");
        Assert.True(File.Exists(program), $"the window program is not built at {program}");
        return RunOnDisplay(["dotnet", program, "--data-dir", dataDir, .. args], AppContext.BaseDirectory, environment);
    }

    /// <summary>Runs a command that opens a window (the first word is the program), on the virtual display where there is one.</summary>
    public static Result RunOnDisplay(string[] command, string workingDirectory, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(HasXvfb ? "xvfb-run" : command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        string[] display = HasXvfb ? ["-a", "-s", "-screen 0 1920x1080x24", command[0]] : [];
        foreach (var a in (string[])[.. display, .. command[1..]])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the window did not exit within 3 minutes");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
