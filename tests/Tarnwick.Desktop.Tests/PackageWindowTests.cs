using System.Diagnostics;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// The Linux package as a player gets it: built by tools/package, unpacked from its archive, added to the
/// application menu by its own script, and started through that desktop entry with no .NET on PATH.
/// </summary>
public sealed class PackageWindowTests : WindowTest
{
    [WindowFact]
    public void The_unpacked_linux_build_starts_from_its_desktop_entry_without_dotnet_and_draws_the_lobby()
    {
        string root = RepositoryRoot();
        string built = Path.Combine(Dir, "dist");
        var package = Command(root, ["bash", Path.Combine(root, "tools", "package"), "--out", built, "linux-x64"], TimeSpan.FromMinutes(10));
        string archive = Path.Combine(built, "tarnwick-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), $"no archive at {archive}\n{package}");

        string unpacked = Path.Combine(Dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        Command(Dir, ["tar", "-xzf", archive, "-C", unpacked]);
        string folder = Path.Combine(unpacked, "tarnwick-linux-x64");
        // A build that leans on an installed runtime would still find the one in /usr/share/dotnet here,
        // PATH or not: it must name the runtime it carries, and carry it and the Raylib library.
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(folder, "tarnwick.runtimeconfig.json")));
        foreach (var file in (string[])["libcoreclr.so", "libhostfxr.so", "libraylib.so", "assets"])
            Assert.True(Path.Exists(Path.Combine(folder, file)), $"the package lacks {file}");

        string share = Path.Combine(Dir, "share");
        Command(Dir, ["sh", Path.Combine(folder, "install-desktop-entry.sh")], environment: new() { ["XDG_DATA_HOME"] = share });
        var entry = File.ReadAllLines(Path.Combine(share, "applications", "tarnwick.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        string Key(string key) => entry.Single(l => l.StartsWith(key + "="))[(key.Length + 1)..];
        Assert.Equal("Application", Key("Type"));
        string exec = Key("Exec").Trim('"').Replace("\\\\", "\\");
        Assert.Equal(Path.Combine(folder, "tarnwick"), exec);
        var icon = Png.TryLoad(Key("Icon"));
        Assert.NotNull(icon);
        Assert.Equal((256, 256), (icon.Width, icon.Height));

        // PATH leads nowhere and DOTNET_ROOT is gone: the program must bring its own runtime.
        string nowhere = Path.Combine(Dir, "empty-path");
        Directory.CreateDirectory(nowhere);
        var shot = Path.Combine(Dir, "lobby.png");
        var run = WindowProcess.RunOnDisplay(
            ["/usr/bin/env", "-u", "DOTNET_ROOT", "PATH=" + nowhere, exec,
             "--data-dir", Path.Combine(Dir, "data"), "--lang", "10", "--frames", "60", "--screenshot", shot, "--script", "print:NewIsland@50"],
            workingDirectory: Dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("widget NewIsland: rect=", run.Output);
        var picture = Png.TryLoad(shot);
        Assert.NotNull(picture);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var colours = new HashSet<int>();
        for (int y = 0; y < picture.Height; y += 5)
        {
            for (int x = 0; x < picture.Width; x += 5)
            {
                var c = picture.GetPixel(x, y);
                colours.Add(c.R8 << 16 | c.G8 << 8 | c.B8);
            }
        }
        Assert.True(colours.Count > 100, $"the lobby behind the cards should be a drawn island, the frame had {colours.Count} colours");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no repository above {AppContext.BaseDirectory}");
    }

    /// <summary>Runs a command to its end and returns what it printed; a failure fails the test.</summary>
    private static string Command(string workingDirectory, string[] command, TimeSpan? limit = null, Dictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in command[1..])
            start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? [])
            start.Environment[name] = value;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit ?? TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{string.Join(' ', command)} did not finish in time");
        }
        string printed = output.Result + errors.Result;
        Assert.True(p.ExitCode == 0, $"{string.Join(' ', command)}: exit {p.ExitCode}\n{printed}");
        return printed;
    }
}
