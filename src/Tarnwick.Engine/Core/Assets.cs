namespace Tarnwick.Engine;

/// <summary>The game's shipped content, copied next to the program under "assets".</summary>
public static class Assets
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= System.IO.Path.Combine(InstallFolder, "assets");
        set => _root = value;
    }

    /// <summary>Where the program's own files (the assets, its icon) lie; see <see cref="FindInstallFolder"/>.</summary>
    public static string InstallFolder { get; } = FindInstallFolder(AppContext.BaseDirectory);

    /// <summary>
    /// Beside the program, except in a macOS app bundle: there the program is in Contents/MacOS and its
    /// files in Contents/Resources, as the system expects of a bundle.
    /// </summary>
    public static string FindInstallFolder(string programFolder)
    {
        var program = new DirectoryInfo(programFolder);
        if (program.Name == "MacOS" && program.Parent is { Name: "Contents" } contents)
        {
            string resources = System.IO.Path.Combine(contents.FullName, "Resources");
            if (Directory.Exists(System.IO.Path.Combine(resources, "assets")))
                return resources;
        }
        return program.FullName;
    }

    /// <summary>Full path of an asset given by its path under the asset root ("lang/en.txt").</summary>
    public static string Path(string relative) => System.IO.Path.Combine(Root, relative);

    public static bool Exists(string relative) => File.Exists(Path(relative));

    public static string ReadText(string relative) => File.ReadAllText(Path(relative));

    public static byte[] ReadBytes(string relative) => File.ReadAllBytes(Path(relative));

    /// <summary>Every text asset below a folder, for the font atlas to collect characters from.</summary>
    public static IEnumerable<string> AllTextFiles(string folder = "")
    {
        var dir = Path(folder);
        if (!Directory.Exists(dir))
            yield break;
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var ext = System.IO.Path.GetExtension(file);
            if (ext is ".txt" or ".json" or "")
                yield return file;
        }
    }
}
