using Tarnwick.Engine.Imaging;
using Tarnwick.Tools.PackageFiles;

// Makes the files each system's package needs from the game's icon picture:
//   package-files exe ICON.png PROGRAM.exe VERSION PRODUCT DESCRIPTION   icon and version into a Windows program
//   package-files ico ICON.png OUT.ico                                 a multi-size Windows icon
//   package-files icns ICON.png OUT.icns                               a macOS icon
//   package-files icons ICON.png DIR NAME                              DIR/NxN/apps/NAME.png for an icon theme
//   package-files macos-minimum FILE...                                the newest macOS the files ask for
try
{
    switch (args.FirstOrDefault())
    {
        case "exe" when args.Length == 6:
            WindowsProgram.Dress(args[2], Icon(args[1]), Version.Parse(args[3]), args[4], args[5]);
            break;
        case "ico" when args.Length == 3:
            File.WriteAllBytes(args[2], new WindowsIcon(Icon(args[1])).ToIcoFile());
            break;
        case "icns" when args.Length == 3:
            File.WriteAllBytes(args[2], MacIcon.ToIcnsFile(Icon(args[1])));
            break;
        case "icons" when args.Length == 4:
            var picture = Icon(args[1]);
            foreach (int size in ThemeSizes.Where(s => s <= picture.Width))
            {
                string folder = Path.Combine(args[2], $"{size}x{size}", "apps");
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(Path.Combine(folder, args[3] + ".png"), Png.Encode(size == picture.Width ? picture : IconSizes.Shrink(picture, size)));
            }
            break;
        case "macos-minimum" when args.Length > 1:
            var versions = args[1..].Select(f => MachO.MinimumSystem(File.ReadAllBytes(f))).OfType<Version>().ToList();
            if (versions.Count == 0)
                throw new InvalidDataException("none of the files is a macOS program or library");
            Console.WriteLine(versions.Max());
            break;
        default:
            Console.Error.WriteLine("usage: package-files exe|ico|icns|icons|macos-minimum … (see tools/PackageFiles/Program.cs)");
            return 2;
    }
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or FormatException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"package-files: {e.Message}");
    return 1;
}

static Picture Icon(string path) => Png.TryLoad(path) ?? throw new InvalidDataException($"{path} is not a picture");

internal static partial class Program
{
    private static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256];
}
