using System.Diagnostics;

namespace Tarnwick.Desktop.Tests;

/// <summary>Runs the real window program under a virtual X display and collects what it printed.</summary>
internal static class WindowProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(string dataDir, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "tarnwick.dll");
        Assert.True(File.Exists(program), $"the window program is not built at {program}");
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1920x1080x24", "dotnet", program, "--data-dir", dataDir, .. args])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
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
