using System.Text.Json;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;

namespace TarnwickServer.Terrain.Gen;

/// <summary>
/// The noise pictures the lobby hands to the store (its NoisePam) and the creation slider's range,
/// read from assets/noise/noise.json and the PNG files it lists, in its order.
/// </summary>
public sealed class NoisePictureSet
{
    public static string DefaultDirectory => Path.Combine(Assets.InstallFolder, "assets", "noise");

    public int DifficultyMin { get; }
    public int DifficultyMax { get; }
    public int DifficultyDefault { get; }
    public IReadOnlyList<string> Files { get; }
    public Picture[] Pictures { get; }

    private NoisePictureSet(int min, int max, int def, IReadOnlyList<string> files, Picture[] pictures)
    {
        DifficultyMin = min;
        DifficultyMax = max;
        DifficultyDefault = def;
        Files = files;
        Pictures = pictures;
    }

    /// <summary>Reads the set; a missing file, a picture that does not decode or a bad range is an error.</summary>
    public static NoisePictureSet Load(string? directory = null)
    {
        directory ??= DefaultDirectory;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(directory, "noise.json")));
        var root = doc.RootElement;
        var difficulty = root.GetProperty("difficulty");
        int min = difficulty.GetProperty("min").GetInt32();
        int max = difficulty.GetProperty("max").GetInt32();
        int def = difficulty.GetProperty("default").GetInt32();
        if (min > def || def > max)
            throw new InvalidDataException($"noise.json: difficulty default {def} is not within {min}..{max}");

        var files = root.GetProperty("pictures").EnumerateArray().Select(e => e.GetString()!).ToArray();
        var pictures = new Picture[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            string path = Path.Combine(directory, files[i]);
            pictures[i] = Png.TryLoad(path) ?? throw new InvalidDataException($"noise picture {path} is missing or does not decode");
        }
        return new NoisePictureSet(min, max, def, files, pictures);
    }

    // The shipped set and its stamps are read once per process and only ever read after that.
    private static readonly Lazy<NoisePictureSet> ShippedSet = new(() => Load());
    private static readonly Lazy<NoiseMap2D[]> ShippedStamps = new(() => Array.ConvertAll(ShippedSet.Value.Pictures, ToNoiseMap));

    /// <summary>The set the game ships, shared by every game in the process.</summary>
    public static NoisePictureSet Shipped => ShippedSet.Value;

    /// <summary>The stamps of these pictures; the shipped pictures give the shared stamps, decoded once.</summary>
    public static NoiseMap2D[] StampsOf(Picture[] pictures) =>
        ShippedSet.IsValueCreated && ReferenceEquals(pictures, ShippedSet.Value.Pictures)
            ? ShippedStamps.Value
            : Array.ConvertAll(pictures, ToNoiseMap);

    /// <summary>
    /// One stamp from one picture: Map[px, py] is the red channel at column px, row py (row 0 at the
    /// bottom). The side is the picture's width, so a picture taller than wide fails its index check.
    /// </summary>
    public static NoiseMap2D ToNoiseMap(Picture picture)
    {
        var map = new NoiseMap2D(picture.Width);
        for (int px = 0; px < picture.Width; px++)
            for (int py = 0; py < picture.Height; py++)
                map.Map[px, py] = picture.Red(px, py);
        return map;
    }
}
