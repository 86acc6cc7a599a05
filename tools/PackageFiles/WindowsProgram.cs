using Tarnwick.Engine.Imaging;

namespace Tarnwick.Tools.PackageFiles;

/// <summary>Gives a Windows program the game's icon and its version texts, keeping its other resources (its manifest).</summary>
internal static class WindowsProgram
{
    public static void Dress(string path, Picture icon, Version version, string product, string description)
    {
        var image = new PeImage(File.ReadAllBytes(path));
        var kept = image.ReadResources().Where(r => r.Type.Name != null || r.Type.Id is not (PeImage.Icon or PeImage.GroupIcon or PeImage.Version));
        var icons = new WindowsIcon(icon);
        var resources = kept.ToList();
        for (int i = 0; i < icons.Images.Count; i++)
            resources.Add(new Resource(PeImage.Icon, (ushort)(i + 1), 0, icons.Images[i].Image));
        // The shell shows the first icon group of the file as the program's own.
        resources.Add(new Resource(PeImage.GroupIcon, 1, 0, icons.ToGroupDirectory(1)));
        string file = Path.GetFileName(path);
        resources.Add(new Resource(PeImage.Version, 1, 0, VersionInfo.Build(version,
        [
            ("FileDescription", product),
            ("Comments", description),
            ("FileVersion", version.ToString()),
            ("InternalName", Path.GetFileNameWithoutExtension(file)),
            ("OriginalFilename", file),
            ("ProductName", product),
            ("ProductVersion", version.ToString(3)),
        ])));
        image.ReplaceResources(resources);
        File.WriteAllBytes(path, image.Bytes);
    }
}
