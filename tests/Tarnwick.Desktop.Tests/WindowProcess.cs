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
        if (Required)
            return null;
        return "no display and no xvfb-run: install the packages xvfb and xauth (apt-get install xvfb xauth) to run the window tests";
    }

    private static bool Required => Environment.GetEnvironmentVariable("TARNWICK_WINDOW_TESTS") == "required";

    /// <summary>Why a test that runs <paramref name="program"/> is skipped here, or null when it runs (always under CI, where a missing program fails it).</summary>
    public static string? MissingTool(string program) =>
        OnPath(program) || Required ? null : $"{program} is not installed: apt-get install {program} to run this window test";

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    public static Result Run(string dataDir, params string[] args) => Run(dataDir, null, args);

    /// <summary>Whether <c>xdotool</c> is here to move the keyboard focus between windows.</summary>
    public static bool HasXdotool { get; } = OnPath("xdotool");

    /// <summary>Starts the window program and leaves it running, for tests that act on it from outside.</summary>
    public static Running Start(string dataDir, params string[] args) =>
        new(StartInfo([.. Program(), "--data-dir", dataDir, .. args], AppContext.BaseDirectory, null), HasXvfb, ProgramMark);

    /// <summary>
    /// The window program: the build beside the tests, or the published program TARNWICK_PROGRAM names
    /// (a trimmed, ahead-of-time compiled package), so the same tests can play either.
    /// </summary>
    private static string[] Program()
    {
        if (Environment.GetEnvironmentVariable("TARNWICK_PROGRAM") is { Length: > 0 } published)
        {
            Assert.True(File.Exists(published), $"TARNWICK_PROGRAM names {published}, which is not there");
            return [published];
        }
        var program = Path.Combine(AppContext.BaseDirectory, "tarnwick.dll");
        Assert.True(File.Exists(program), $"the window program is not built at {program}");
        return ["dotnet", program];
    }

    private static string ProgramMark =>
        Environment.GetEnvironmentVariable("TARNWICK_PROGRAM") is { Length: > 0 } published ? published : "tarnwick.dll";

    /// <summary>Starts a command that opens the game's window (an installed build), on the virtual display where there is one.</summary>
    public static Running StartCommand(string[] command, string workingDirectory, string programMark) =>
        new(StartInfo(command, workingDirectory, null), HasXvfb, programMark);

    /// <summary>Runs the window with some variables of its environment set (a sound output to play into).</summary>
    public static Result Run(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        RunOnDisplay([.. Program(), "--data-dir", dataDir, .. args], AppContext.BaseDirectory, environment);

    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(8);

    /// <summary>Runs a command that opens a window (the first word is the program), on the virtual display where there is one.</summary>
    public static Result RunOnDisplay(string[] command, string workingDirectory, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = StartInfo(command, workingDirectory, environment);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A guard against a hung window, not a measure of speed: the longest scripted run plays about three
        // minutes on a quiet machine, and a loaded one may take twice that.
        if (!process.WaitForExit(HangGuard))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window did not exit within {HangGuard.TotalMinutes} minutes");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    private static ProcessStartInfo StartInfo(string[] command, string workingDirectory, IReadOnlyDictionary<string, string>? environment)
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
        return start;
    }
}

/// <summary>
/// The window program running: its output line by line as it comes, signals sent to the game itself
/// (not to the display wrapper around it) and xdotool run on its display.
/// </summary>
internal sealed class Running : IDisposable
{
    private readonly Process _process;
    private readonly bool _wrapped;
    private readonly List<string> _lines = [];
    private readonly System.Text.StringBuilder _errors = new();

    private readonly string _programMark;

    /// <param name="programMark">What the game's own command line holds, to tell it from its wrapper's children.</param>
    public Running(ProcessStartInfo start, bool wrapped, string programMark = "tarnwick.dll")
    {
        _wrapped = wrapped;
        _programMark = programMark;
        _process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_errors)
                _errors.AppendLine(e.Data);
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_lines)
                return string.Join('\n', _lines);
        }
    }

    public string Errors
    {
        get
        {
            lock (_errors)
                return _errors.ToString();
        }
    }

    /// <summary>Waits until a line of the output starts with <paramref name="prefix"/> and gives it.</summary>
    public string WaitForLine(string prefix, TimeSpan within, int skip = 0)
    {
        var end = DateTime.UtcNow + within;
        lock (_lines)
        {
            while (true)
            {
                var found = _lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Skip(skip).FirstOrDefault();
                if (found != null)
                    return found;
                // Lines may still come in for a moment after the program has ended.
                if (_process.HasExited && end > DateTime.UtcNow + TimeSpan.FromSeconds(3))
                    end = DateTime.UtcNow + TimeSpan.FromSeconds(3);
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    throw new TimeoutException($"no line starting '{prefix}' came\n{string.Join('\n', _lines)}\n{Errors}");
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(500, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>The game's own process: under xvfb-run a child of the wrapper.</summary>
    public int GamePid
    {
        get
        {
            if (!_wrapped)
                return _process.Id;
            foreach (var dir in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid))
                    continue;
                try
                {
                    string cmd = File.ReadAllText(Path.Combine(dir, "cmdline"));
                    // The wrapper's own command line names the program too; the game is below it.
                    if (pid != _process.Id && cmd.Contains(_programMark, StringComparison.Ordinal) && IsDescendant(pid, _process.Id))
                        return pid;
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
            return _process.Id;
        }
    }

    private static bool IsDescendant(int pid, int ancestor)
    {
        for (int i = 0; i < 8 && pid > 1; i++)
        {
            if (pid == ancestor)
                return true;
            // The parent is the fourth field of stat, after the name in brackets.
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            pid = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        return pid == ancestor;
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, GamePid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Runs xdotool on the game's display (read from the game's own environment).</summary>
    public string Xdotool(params string[] args)
    {
        Assert.True(WindowProcess.HasXdotool, "xdotool is not installed (apt-get install xdotool): this test acts on the window through it");
        var env = File.ReadAllText($"/proc/{GamePid}/environ").Split('\0')
            .Select(e => e.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        foreach (var key in (string[])["DISPLAY", "XAUTHORITY"])
        {
            if (env.TryGetValue(key, out var v))
                start.Environment[key] = v;
        }
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>Waits for the program to end and gives its exit code.</summary>
    public int WaitForExit(TimeSpan within)
    {
        if (!_process.WaitForExit(within))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window did not exit\n{Output}\n{Errors}");
        }
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
