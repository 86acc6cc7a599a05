using Tarnwick.Game.UI;

namespace Tarnwick.Game.Tests.UI;

/// <summary>The data folder is shown by the system's file manager, its name handed over whole, never read by a shell.</summary>
public sealed class DataFolderOpenerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("opener-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_folder_name_a_shell_would_act_on_reaches_the_file_manager_as_one_argument()
    {
        if (OperatingSystem.IsWindows())
            Assert.Fail("this stands in for xdg-open; on Windows the file manager is explorer.exe");
        // A stand-in for the file manager that writes down what it was given, one argument a line.
        string bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        string record = Path.Combine(_root, "args.txt");
        string fake = Path.Combine(bin, OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string folder = Path.Combine(_root, "my data; touch pwned $(touch pwned2) 'quoted'");

        var start = DataFolderOpener.Command(folder);
        start.FileName = fake;
        using (var process = System.Diagnostics.Process.Start(start)!)
            process.WaitForExit();

        Assert.False(start.UseShellExecute);
        Assert.Equal([folder], File.ReadAllLines(record));
        Assert.False(File.Exists("pwned") || File.Exists("pwned2") || File.Exists(Path.Combine(_root, "pwned")));
    }
}
