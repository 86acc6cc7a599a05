using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Tools.TerrainLayers;

// Writes the island's five ground pictures (layer_0.png … layer_4.png, 256², tileable) and two grass
// blade pictures with alpha (grass_0.png, grass_1.png, 128²) into src/Tarnwick.Game/assets/terrain.
// Run from anywhere inside the repository:
//   dotnet run --project tools/TerrainLayers [-- OUTPUT_DIR]
//
// Layer order is the paint order: 0 middle heights (meadow and bare earth), 1 steep rock, 2 shore
// sand, 3 lowland grass, 4 high rock under snow. Every noise repeats exactly once (or a whole number
// of times) across a picture, so the pictures tile without seams.

string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "src", "Tarnwick.Game", "assets", "terrain");
Directory.CreateDirectory(outDir);

const int Size = 256;
var layers = new (string Name, Func<double, double, Color> Shade)[]
{
    ("layer_0.png", Ground.Meadow),
    ("layer_1.png", Ground.Rock),
    ("layer_2.png", Ground.Sand),
    ("layer_3.png", Ground.Grass),
    ("layer_4.png", Ground.Snow),
};
foreach (var (name, shade) in layers)
{
    var picture = new Picture(Size, Size);
    Parallel.For(0, Size, y =>
    {
        for (int x = 0; x < Size; x++)
            picture.SetPixel(x, y, shade(x / (double)Size, y / (double)Size));
    });
    Save(picture, name);
}

Save(Blades.Tuft(seed: 3, blades: 13, stalks: 0), "grass_0.png");
Save(Blades.Tuft(seed: 8, blades: 8, stalks: 3), "grass_1.png");

void Save(Picture picture, string name)
{
    File.WriteAllBytes(Path.Combine(outDir, name), Png.Encode(picture));
    var mean = MeanColor(picture);
    Console.WriteLine($"{name,-12} {picture.Width} x {picture.Height}  mean ({mean.R:F2}, {mean.G:F2}, {mean.B:F2})");
}

static Color MeanColor(Picture p)
{
    double r = 0, g = 0, b = 0, a = 0;
    for (int i = 0; i < p.Pixels.Length; i += 4)
    {
        double w = p.Pixels[i + 3] / 255.0;
        r += p.Pixels[i] * w;
        g += p.Pixels[i + 1] * w;
        b += p.Pixels[i + 2] * w;
        a += w;
    }
    a = Math.Max(a, 1e-9) * 255;
    return new Color((float)(r / a), (float)(g / a), (float)(b / a));
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.slnx")))
            return dir.FullName;
    throw new InvalidOperationException("run inside the repository or pass the output directory");
}
