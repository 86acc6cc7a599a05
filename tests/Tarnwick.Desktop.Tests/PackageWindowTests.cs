/*
 * Builds the Linux, Windows and macOS packages once and checks them as a player's system would
 * meet them. BuiltPackages runs the packaging script into a temporary folder, and xUnit hands that
 * one instance to the tests and disposes it after the last. The tests unpack, install or parse the
 * results, working in their own Dir and leaving the shared build as it is. Outside programs go
 * through Command, which fails the test on a bad exit, or through Dpkg, which can wait for a lock;
 * both rest on Try. Installing also needs InstallLock, because the machine has one package
 * database.
 */
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Tarnwick.Engine.Imaging;
using Tarnwick.Tools.PackageFiles;

namespace Tarnwick.Desktop.Tests;

/// <summary>The three systems' packages, made once by tools/package for every test here (a Release publish each).</summary>
public sealed class BuiltPackages : IDisposable
{
    public string Root { get; } = RepositoryRoot();
    /// <summary>
    /// The GUID keeps test runs going on at the same time out of each other's packages.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "tarnwick-packages-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// What the packaging script printed. The tests add it to their messages, so that a missing
    /// package can be traced to its build.
    /// </summary>
    public string Output { get; }

    /// <summary>
    /// Runs before the first test of the class. If the script fails, Command throws here and the
    /// tests that need the packages fail with its output.
    /// </summary>
    public BuiltPackages()
    {
        // Without a display the tests here are skipped, and nothing needs building.
        if (WindowProcess.Unavailable != null)
        {
            Output = "";
            return;
        }
        // The limit is given because Command's own default of one minute is far too short for
        // three publishes.
        Output = PackageWindowTests.Command(Root, ["bash", Path.Combine(Root, "tools", "package"), "--out", Dir, "linux-x64", "win-x64", "osx-arm64"],
            TimeSpan.FromMinutes(15));
    }

    /// <summary>
    /// Taken from the project file, so the tests follow a version change by themselves. Without a
    /// &lt;Version&gt; element the match fails and this is an empty string.
    /// </summary>
    public string Version => System.Text.RegularExpressions.Regex.Match(
        File.ReadAllText(Path.Combine(Root, "src", "Tarnwick.Desktop", "Tarnwick.Desktop.csproj")), "<Version>(.*)</Version>").Groups[1].Value;

    /// <summary>
    /// The folder does not exist when the build was skipped, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(Dir))
            Directory.Delete(Dir, recursive: true);
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Tarnwick.slnx. At the top of the
    /// file system Parent is null, the loop ends and the method throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no repository above {AppContext.BaseDirectory}");
    }
}

/// <summary>
/// The packages as players get them: the Linux archive unpacked and started through its own menu entry,
/// the Debian package installed, started from PATH and removed, and the Windows program and the macOS
/// bundle read as their systems would read them (neither can run here).
/// </summary>
public sealed class PackageWindowTests(BuiltPackages built) : WindowTest, IClassFixture<BuiltPackages>
{
    /// <summary>
    /// Names the menu entry, the metainfo file and the theme icons alike, so changing it in the
    /// packages means changing it here.
    /// </summary>
    private const string AppId = "org.tarnwick.Island";

    [WindowFact]
    public void The_unpacked_linux_build_starts_from_its_desktop_entry_without_dotnet_and_draws_the_lobby()
    {
        string archive = Path.Combine(built.Dir, "tarnwick-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), $"no archive at {archive}\n{built.Output}");

        string unpacked = Path.Combine(Dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        Command(Dir, ["tar", "-xzf", archive, "-C", unpacked]);
        string folder = Path.Combine(unpacked, "tarnwick-linux-x64");
        // A build that leans on an installed runtime would still find the one in /usr/share/dotnet here,
        // PATH or not: it must name the runtime it carries, and carry it and the Raylib library.
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(folder, "tarnwick.runtimeconfig.json")));
        // Path.Exists accepts files and folders, which the list needs: assets is a folder.
        foreach (var file in (string[])["libcoreclr.so", "libhostfxr.so", "libraylib.so", "assets"])
            Assert.True(Path.Exists(Path.Combine(folder, file)), $"the package lacks {file}");

        string share = Path.Combine(Dir, "share");
        // XDG_DATA_HOME sends the script's menu entry into the test's folder; otherwise it would
        // land in the menu of whoever runs the tests.
        Command(Dir, ["sh", Path.Combine(folder, "install-desktop-entry.sh")], environment: new() { ["XDG_DATA_HOME"] = share });
        var entry = File.ReadAllLines(Path.Combine(share, "applications", AppId + ".desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // Gives what follows "key=" and throws if the key is missing or written twice.
        string Key(string key) => entry.Single(l => l.StartsWith(key + "="))[(key.Length + 1)..];
        Assert.Equal("Application", Key("Type"));
        // Undoes the entry's quoting, the outer quotes and the doubled backslashes, to compare
        // with the plain path. Trim does nothing when there are no quotes.
        string exec = Key("Exec").Trim('"').Replace("\\\\", "\\");
        Assert.Equal(Path.Combine(folder, "tarnwick"), exec);
        // Icon holds a full path here and not a theme name, so the file can be opened directly.
        var icon = Png.TryLoad(Key("Icon"));
        Assert.NotNull(icon);
        Assert.Equal((256, 256), (icon.Width, icon.Height));

        // PATH leads nowhere and DOTNET_ROOT is gone: the program must bring its own runtime.
        string nowhere = Path.Combine(Dir, "empty-path");
        Directory.CreateDirectory(nowhere);
        var shot = Path.Combine(Dir, "lobby.png");
        // env and the program are given by full path, because nothing can be found through the
        // empty PATH.
        var run = WindowProcess.RunOnDisplay(
            ["/usr/bin/env", "-u", "DOTNET_ROOT", "PATH=" + nowhere, exec,
             "--data-dir", Path.Combine(Dir, "data"), "--lang", "10", "--frames", "60", "--screenshot", shot, "--script", "print:NewIsland@50"],
            workingDirectory: Dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("widget NewIsland: rect=", run.Output);
        AssertDrawnLobby(shot);
    }

    [PackageInstallFact]
    public void The_debian_package_installs_starts_from_path_with_its_own_runtime_and_removes_cleanly()
    {
        // The version is part of the file name, so a package built with another version shows up
        // as missing.
        string deb = Path.Combine(built.Dir, $"tarnwick-island_{built.Version}_amd64.deb");
        Assert.True(File.Exists(deb), $"no package at {deb}\n{built.Output}");
        AssertDependsCoverWhatTheProgramLinks(deb);

        // One installation at a time on this machine, whichever test run asks.
        using var machine = InstallLock.Take();
        // dpkg changes the whole machine, so from here until the removal the lock must be held;
        // the using declaration keeps it to the end of the method.
        Dpkg("-i", deb);
        // The list has to be asked for now, since dpkg forgets the files once the package is
        // removed. It is what the check after the removal goes by.
        var installed = Command(Dir, ["dpkg-query", "-L", "tarnwick-island"]).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        try
        {
            Command(Dir, ["desktop-file-validate", $"/usr/share/applications/{AppId}.desktop"]);
            Command(Dir, ["appstreamcli", "validate", "--no-net", $"/usr/share/metainfo/{AppId}.metainfo.xml"]);
            foreach (int size in (int[])[16, 32, 48, 256])
            {
                var icon = Png.TryLoad($"/usr/share/icons/hicolor/{size}x{size}/apps/{AppId}.png");
                // The pattern is false for a null icon too, so a missing file and a wrong size
                // give the same message.
                Assert.True(icon is { Width: var w, Height: var h } && w == size && h == size, $"no {size} × {size} icon in the theme");
            }

            var shot = Path.Combine(Dir, "lobby.png");
            // Started without waiting, because the process must be looked at while it lives. It
            // prints at frame 30 of 240, which leaves time for the checks below. PATH keeps the
            // system folders, so the bare name is found as a player's shell would find it.
            using (var game = WindowProcess.StartCommand(
                ["/usr/bin/env", "-u", "DOTNET_ROOT", "PATH=/usr/bin:/bin", "tarnwick-island",
                 "--data-dir", Path.Combine(Dir, "data"), "--lang", "10", "--frames", "240", "--screenshot", shot, "--script", "print:NewIsland@30"],
                Dir, programMark: "tarnwick-island"))
            {
                // Once this line is out the runtime is loaded and the window is up, which the next
                // two checks rely on.
                game.WaitForLine("widget NewIsland:", TimeSpan.FromMinutes(2));
                // The runtime that runs is the one the package carries, not the SDK's beside it.
                var runtime = File.ReadAllLines($"/proc/{game.GamePid}/maps").Where(l => l.EndsWith("/libcoreclr.so")).Select(l => l[(l.IndexOf('/'))..]).Distinct().ToList();
                // The maps file has several lines for one library, so they are made distinct
                // first. Comparing the whole list also fails if a second runtime was loaded.
                Assert.Equal(["/opt/tarnwick-island/libcoreclr.so"], runtime);
                // A dock groups the window with the menu entry by this class.
                Assert.NotEqual("", game.Xdotool("search", "--classname", "^tarnwick-island$"));
                // The screenshot is read only after the program has ended.
                Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(2)));
            }
            AssertDrawnLobby(shot);
        }
        finally
        {
            // In a finally block, so that a failed check above does not leave the package on the
            // machine.
            Dpkg("-r", "tarnwick-island");
        }
        // Any listed file still there counts as left behind. Folders under /usr, /opt itself and
        // the root belong to the system and may stay. The program's own folder is added
        // separately, as files made there later are not in the list; Distinct keeps it from being
        // named twice.
        var left = installed.Where(p => File.Exists(p) || (Directory.Exists(p) && !p.StartsWith("/usr", StringComparison.Ordinal) && p != "/opt" && p != "/."))
            .Concat(Directory.Exists("/opt/tarnwick-island") ? ["/opt/tarnwick-island"] : []).Distinct().ToList();
        Assert.True(left.Count == 0, "left after removal: " + string.Join(", ", left));
    }

    [WindowFact]
    public void The_windows_program_is_a_window_program_with_the_games_icon_version_and_manifest()
    {
        string exe = Path.Combine(built.Dir, "tarnwick-win-x64", "tarnwick.exe");
        Assert.True(File.Exists(exe), $"no program at {exe}\n{built.Output}");
        // binutils reads the headers and the resource tree as a second opinion on the layout.
        string headers = Command(Dir, ["objdump", "-p", exe]);
        Assert.Matches(@"Subsystem\s+00000002\s+\(Windows GUI\)", headers);
        Assert.Contains("Resource Directory", headers);
        Assert.DoesNotContain("Corrupt", headers);

        var image = new PeImage(File.ReadAllBytes(exe));
        var resources = image.ReadResources();
        // Looks a resource up by numeric type and name, and throws unless exactly one fits.
        Resource Find(ushort type, ushort name) => resources.Single(r => r.Type.Id == type && r.Name.Id == name);

        var group = Find(PeImage.GroupIcon, 1).Data;
        // An icon group starts with six bytes, the last two being the number of entries. Entries
        // of 14 bytes follow, so the second begins at 20.
        int count = BitConverter.ToUInt16(group, 4);
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            int at = 6 + i * 14;
            // The size is a single byte, which cannot hold 256, so the format writes 0 for it.
            int size = group[at] == 0 ? 256 : group[at];
            // The entry does not hold the picture but the number of the Icon resource that does,
            // at its offset 12. The length at offset 8 must agree with that resource.
            var picture = Find(PeImage.Icon, BitConverter.ToUInt16(group, at + 12)).Data;
            Assert.Equal(BitConverter.ToInt32(group, at + 8), picture.Length);
            // The first bytes tell the two kinds of icon picture apart: PNG data, or a bitmap
            // without a file header.
            if (picture.AsSpan().StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']))
            {
                var png = Png.TryDecode(picture);
                Assert.True(png is not null && png.Width == size && png.Height == size, $"the {size} icon is not a {size} × {size} PNG");
            }
            else
            {
                // A bitmap icon says twice its height: its colours, then the transparency mask.
                Assert.Equal((40, size, size * 2, (short)32), (BitConverter.ToInt32(picture, 0), BitConverter.ToInt32(picture, 4), BitConverter.ToInt32(picture, 8), BitConverter.ToInt16(picture, 14)));
                // A header of 40 bytes, four bytes a pixel, and a mask of one bit a pixel whose
                // rows are padded to 32 bits. At 48 pixels a mask row takes 8 bytes, so the whole
                // is 40 + 9216 + 384 = 9640.
                Assert.Equal(40 + size * size * 4 + (size + 31) / 32 * 4 * size, picture.Length);
            }
            sizes.Add(size);
        }
        // The first set must be contained in the second: these sizes are required, and others may
        // be there as well.
        Assert.Superset(new HashSet<int> { 16, 24, 32, 48, 256 }, sizes.ToHashSet());

        // The version block mixes numbers with UTF-16 text. Decoding all of it as text is enough
        // to search for the names and values.
        string version = Encoding.Unicode.GetString(Find(PeImage.Version, 1).Data);
        foreach (var text in (string[])["VS_VERSION_INFO", "ProductName\0Tarnwick Island", "ProductVersion\0" + built.Version, "FileDescription\0Tarnwick Island"])
            Assert.Contains(text, version);

        // The runtime host's manifest (long paths, the Windows versions it knows) is kept as it was.
        var original = Directory.EnumerateFiles(Path.Combine(built.Dir, ".build", "win-x64"), "apphost.exe", SearchOption.AllDirectories).First();
        var before = new PeImage(File.ReadAllBytes(original)).ReadResources().Single(r => r.Type.Id == PeImage.Manifest);
        // Compared byte for byte, so rewriting the resources for the icon and version must carry
        // the manifest over unchanged.
        Assert.Equal(before.Data, resources.Single(r => r.Type.Id == PeImage.Manifest).Data);
    }

    [WindowFact]
    public void The_mac_archive_holds_a_bundle_whose_plist_icon_program_and_assets_are_where_it_says()
    {
        string unpacked = Path.Combine(Dir, "mac");
        Directory.CreateDirectory(unpacked);
        Command(Dir, ["tar", "-xzf", Path.Combine(built.Dir, "tarnwick-osx-arm64.tar.gz"), "-C", unpacked]);
        // Exactly one entry: a stray file beside the bundle would also be unpacked into the
        // player's folder.
        Assert.Equal(["Tarnwick Island.app"], Directory.GetFileSystemEntries(unpacked).Select(Path.GetFileName));
        string contents = Path.Combine(unpacked, "Tarnwick Island.app", "Contents");

        var plist = Plist(Path.Combine(contents, "Info.plist"));
        Assert.Equal("org.tarnwick.Island", plist["CFBundleIdentifier"]);
        Assert.Equal("Tarnwick Island", plist["CFBundleName"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(built.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        Assert.StartsWith("public.app-category.", plist["LSApplicationCategoryType"]);

        // The program's name comes from the plist, so a wrong CFBundleExecutable fails when the
        // file is read.
        string program = Path.Combine(contents, "MacOS", plist["CFBundleExecutable"]);
        var bytes = File.ReadAllBytes(program);
        Assert.True(BitConverter.ToUInt32(bytes, 0) == 0xFEEDFACF && BitConverter.ToUInt32(bytes, 4) == 0x0100000C, "the program is not a 64-bit Arm Mach-O file");
        // tar brings the mode back from the archive, so this tests what was packed. Windows has no
        // such modes and the call is not supported there, so it is passed over.
        Assert.True(OperatingSystem.IsWindows() || File.GetUnixFileMode(program).HasFlag(UnixFileMode.OtherExecute), "the program is not executable");
        // The system must be new enough for every library the program loads, Raylib's among them.
        var minimum = Version.Parse(plist["LSMinimumSystemVersion"]);
        foreach (var library in Directory.GetFiles(Path.Combine(contents, "MacOS"), "*.dylib"))
            Assert.True(MachO.MinimumSystem(File.ReadAllBytes(library)) <= minimum, $"{Path.GetFileName(library)} needs a newer system than {minimum}");

        Assert.True(File.Exists(Path.Combine(contents, "Resources", "assets", "fonts", "DejaVuSans.ttf")), "the assets are not in Contents/Resources");
        Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", "assets")));
        AssertIcns(Path.Combine(contents, "Resources", plist["CFBundleIconFile"]));
    }

    /// <summary>An icns file's entries fill it exactly, and each is a PNG of the size its type stands for.</summary>
    private static void AssertIcns(string path)
    {
        var icns = File.ReadAllBytes(path);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the header counts the whole file, its own eight bytes included.
        Assert.Equal(icns.Length, BigEndian(icns, 4));
        // The pixel size of each type. Some sizes have two types, the second being the
        // double-density picture of a smaller icon: ic11 is 32 pixels, like icp5. A type not
        // listed here fails the test.
        var expected = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256 };
        var seen = new List<string>();
        int at = 8;
        while (at < icns.Length)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BigEndian(icns, at + 4);
            // An entry's length includes its own eight-byte header, so it must be more than 8.
            // This also guarantees that the loop moves forward and ends.
            Assert.True(length > 8 && at + length <= icns.Length, $"the {type} entry runs past the file");
            var png = Png.TryDecode(icns[(at + 8)..(at + length)]);
            Assert.True(png is not null && expected.TryGetValue(type, out int size) && png.Width == size && png.Height == size, $"{type} is not a PNG of its size");
            seen.Add(type);
            at += length;
        }
        Assert.Superset(new HashSet<string> { "ic07", "ic08", "icp4", "icp5" }, seen.ToHashSet());
    }

    /// <summary>
    /// Reads four bytes with the highest first, as icns stores them, whatever the machine's own
    /// order: 0, 0, 1, 44 gives 300. A first byte of 128 or more gives a negative number.
    /// </summary>
    private static int BigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

    /// <summary>
    /// A plist's dict is a flat row of key, value, key, value, so the loop goes in steps of two.
    /// Booleans are empty elements, &lt;true/&gt;, so their name is taken as the value. A repeated
    /// key keeps its last value.
    /// </summary>
    private static Dictionary<string, string> Plist(string path)
    {
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
            values[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        return values;
    }

    /// <summary>Every library a shipped program or library links against is in the system's packages the .deb depends on, or in the .deb.</summary>
    private void AssertDependsCoverWhatTheProgramLinks(string deb)
    {
        string control = Command(Dir, ["dpkg-deb", "-f", deb, "Depends"]);
        // Keeps the bare package names: "libc6 (>= 2.34), libx11-6" gives libc6 and libx11-6. Of
        // alternatives written with a bar, the first is kept.
        var depends = control.Split(',').Select(d => d.Trim().Split(' ')[0]).ToHashSet();
        string opened = Path.Combine(Dir, "deb");
        Command(Dir, ["dpkg-deb", "-x", deb, opened]);
        var files = Directory.GetFiles(Path.Combine(opened, "opt", "tarnwick-island"));
        var shipped = files.Select(Path.GetFileName).ToHashSet();
        foreach (var file in files.Where(f => File.ReadAllBytes(f).AsSpan().StartsWith("\x7FELF"u8)))
        {
            foreach (var needed in Command(Dir, ["objdump", "-p", file]).Split('\n').Where(l => l.TrimStart().StartsWith("NEEDED")).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]))
            {
                if (shipped.Contains(needed))
                    continue;
                string owner = Command(Dir, ["dpkg-query", "-S", "*/" + needed]).Split(':')[0];
                Assert.True(depends.Contains(owner), $"{Path.GetFileName(file)} links {needed}, from {owner}, which Depends lacks ({control.Trim()})");
            }
        }
    }

    private static void AssertDrawnLobby(string shot)
    {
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
        // Every fifth pixel of every fifth row is 256 × 144 samples. Plain cards on a flat
        // background would give few distinct colours.
        Assert.True(colours.Count > 100, $"the lobby behind the cards should be a drawn island, the frame had {colours.Count} colours");
    }

    /// <summary>dpkg, waiting its turn while another program (an apt run) holds the package database.</summary>
    private void Dpkg(params string[] args)
    {
        // Tries again only while the output speaks of a lock, and at most 300 times, which is
        // about a minute of waiting. Any other failure ends the test at once.
        for (int attempt = 0; ; attempt++)
        {
            // Try and not Command, because a failed exit has to be examined before it may fail the
            // test.
            var (code, printed) = Try(Dir, ["dpkg", .. args], TimeSpan.FromMinutes(3), null);
            if (code == 0)
                return;
            Assert.True(printed.Contains("lock", StringComparison.Ordinal) && attempt < 300, $"dpkg {string.Join(' ', args)}: exit {code}\n{printed}");
            Thread.Sleep(200);
        }
    }

    /// <summary>Runs a command to its end and returns what it printed; a failure fails the test.</summary>
    internal static string Command(string workingDirectory, string[] command, TimeSpan? limit = null, Dictionary<string, string>? environment = null)
    {
        var (code, printed) = Try(workingDirectory, command, limit ?? TimeSpan.FromMinutes(1), environment);
        Assert.True(code == 0, $"{string.Join(' ', command)}: exit {code}\n{printed}");
        return printed;
    }

    private static (int Code, string Printed) Try(string workingDirectory, string[] command, TimeSpan limit, Dictionary<string, string>? environment)
    {
        // Arguments go in one by one and no shell is involved, so paths with spaces need no
        // quoting.
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in command[1..])
            start.ArgumentList.Add(a);
        // These are added to the inherited environment and replace variables of the same name;
        // null means no changes.
        foreach (var (name, value) in environment ?? [])
            start.Environment[name] = value;
        using var p = Process.Start(start)!;
        // Both streams are read from the start, side by side. Waiting first, or reading one after
        // the other, could hang: a child that fills an unread pipe stops until someone empties it.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // The whole tree is killed, since a script's own children would otherwise run on.
            // Assert.Fail then throws, so the exit code below is read only from a process that has
            // ended.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{string.Join(' ', command)} did not finish in time");
        }
        // Result waits until each stream is closed. The errors come after all of the output, not
        // in the order they were printed.
        return (p.ExitCode, output.Result + errors.Result);
    }
}

/// <summary>
/// A window test that installs a package on this machine: it needs root and dpkg. Without them it is
/// skipped with the reason, except where CI requires the window tests, where it fails instead.
/// </summary>
public sealed class PackageInstallFactAttribute : FactAttribute
{
    public PackageInstallFactAttribute()
    {
        bool required = Environment.GetEnvironmentVariable("TARNWICK_WINDOW_TESTS") == "required";
        // A null Skip means the test runs. The display is asked about first, so its reason is the
        // one shown when both are lacking.
        if (WindowProcess.Unavailable is { } why)
            Skip = why;
        else if (!required && (Environment.UserName != "root" || !File.Exists("/usr/bin/dpkg")))
            Skip = "installing the Debian package needs root and dpkg (CI runs as root)";
    }
}

/// <summary>Holds this machine's package installation for one test at a time, across test runs.</summary>
internal static class InstallLock
{
    /// <summary>
    /// The open stream is the lock, and the caller holds it until disposing it. The system closes
    /// it when a process dies, so a crashed run does not block the next; the file itself stays and
    /// is opened again.
    /// </summary>
    public static FileStream Take()
    {
        string path = Path.Combine(Path.GetTempPath(), "tarnwick-package-install.lock");
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(10);
        while (true)
        {
            try
            {
                // FileShare.None makes a second open fail with an IOException while the first
                // stream lives.
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                // Once ten minutes are over the filter no longer matches, and the IOException
                // reaches the test and fails it.
                Thread.Sleep(200);
            }
        }
    }
}
