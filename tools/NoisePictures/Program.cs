using System.Text.Json;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Noise;

// Writes the island's noise stamps (square grayscale pictures; only red is read) and noise.json into
// src/Tarnwick.Game/assets/noise. Run from anywhere inside the repository:
//   dotnet run --project tools/NoisePictures [-- OUTPUT_DIR]
//
// Height budget: a stamp adds 0.05 x red of the full height (600 units), so at most 30 units, and
// about a fifth of the default 90 stamps overlap the island's middle. Every picture is exactly zero
// on and outside its inscribed circle, so a stamp never leaves a step, and the big ones keep most of
// their weight near their middle so the far coast, which the widest stamps reach, stays low.
// The slider stops at 20: from about 25 the highest overlaps begin to pass the full height.

string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "src", "Tarnwick.Game", "assets", "noise");
Directory.CreateDirectory(outDir);

var pictures = new (string Name, int Size, Func<double, double, double> Height)[]
{
    ("dome_257.png", 257, Shapes.Dome),
    ("knolls_385.png", 385, Shapes.Knolls),
    ("mesa_513.png", 513, Shapes.Mesa),
    ("crater_641.png", 641, Shapes.Crater),
    ("ridges_769.png", 769, Shapes.Ridges),
    ("rolling_897.png", 897, Shapes.Rolling),
    ("plateau_1025.png", 1025, Shapes.Plateau),
    ("massif_1281.png", 1281, Shapes.Massif),
};

foreach (var (name, size, height) in pictures)
{
    var picture = new Picture(size, size);
    double mean = 0;
    for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            // u, v in [-1, 1] across the picture; the inscribed circle is r = 1.
            double u = 2.0 * px / (size - 1) - 1, v = 2.0 * py / (size - 1) - 1;
            double h = Math.Clamp(height(u, v), 0, 1);
            float g = (float)h;
            picture.SetPixel(px, py, new Color(g, g, g));
            mean += picture.Red(px, py);
        }
    File.WriteAllBytes(Path.Combine(outDir, name), Png.Encode(picture));
    Console.WriteLine($"{name,-18} {size,5} px  mean red {mean / ((double)size * size):F3}");
}

var data = new
{
    difficulty = new { min = 1, max = 20, @default = 10 },
    pictures = pictures.Select(p => p.Name).ToArray(),
};
File.WriteAllText(Path.Combine(outDir, "noise.json"),
    JsonSerializer.Serialize(data, new JsonSerializerOptions { WriteIndented = true }) + "\n");
Console.WriteLine($"wrote {pictures.Length} pictures and noise.json to {outDir}");

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.slnx")))
            return dir.FullName;
    throw new InvalidOperationException("run inside the repository or pass the output directory");
}

internal static class Shapes
{
    private static double R(double u, double v) => Math.Sqrt(u * u + v * v);

    // 1 inside `inner`, easing to exactly 0 at r = 1 with zero slope at both ends.
    private static double Fall(double r, double inner)
    {
        if (r <= inner)
            return 1;
        if (r >= 1)
            return 0;
        double t = (r - inner) / (1 - inner);
        return 1 - t * t * t * (t * (t * 6 - 15) + 10);
    }

    private static double SmoothStep(double a, double b, double x)
    {
        double t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // Fractal sum of Perlin octaves around 0.5; the offset picks a different patch of noise per picture.
    private static double Fbm(double u, double v, double freq, int octaves, double offset)
    {
        double sum = 0, amp = 0.5, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Perlin.Noise((float)(u * freq + offset), (float)(v * freq + offset * 0.7));
            norm += amp;
            amp *= 0.5;
            freq *= 2;
        }
        return sum / norm;
    }

    // Ridged noise: sharp crests where the noise crosses its middle, rounded valleys between.
    private static double Ridged(double u, double v, double freq, int octaves, double offset)
    {
        double sum = 0, amp = 0.5, norm = 0, weight = 1;
        for (int o = 0; o < octaves; o++)
        {
            double n = 1 - Math.Abs(2 * Perlin.Noise((float)(u * freq + offset), (float)(v * freq - offset)) - 1);
            n *= n * weight;
            weight = Math.Clamp(n * 1.5, 0, 1);
            sum += amp * n;
            norm += amp;
            amp *= 0.5;
            freq *= 2;
        }
        return sum / norm;
    }

    public static double Dome(double u, double v)
    {
        double r = R(u, v);
        return r >= 1 ? 0 : 0.9 * Math.Pow(1 - r * r, 2);
    }

    public static double Knolls(double u, double v)
    {
        (double X, double Y, double H, double W)[] bumps =
            [(-0.3, -0.2, 0.7, 0.25), (0.25, -0.3, 0.55, 0.2), (0.1, 0.3, 0.8, 0.28), (-0.35, 0.35, 0.45, 0.18)];
        double h = 0;
        foreach (var b in bumps)
        {
            double dx = u - b.X, dy = v - b.Y;
            h = Math.Max(h, b.H * Math.Exp(-(dx * dx + dy * dy) / (b.W * b.W)));
        }
        h += 0.12 * (Fbm(u, v, 5, 4, 11.3) - 0.5);
        return h * Fall(R(u, v), 0.45);
    }

    public static double Mesa(double u, double v)
    {
        // an irregular outline: the radius wobbles with low-frequency noise
        double r = R(u, v) * (1 + 0.35 * (Fbm(u, v, 2.5, 3, 37.1) - 0.5));
        double top = 0.7 + 0.06 * (Fbm(u, v, 8, 3, 5.9) - 0.5);
        return top * (1 - SmoothStep(0.45, 0.7, r)) * Fall(R(u, v), 0.75);
    }

    public static double Crater(double u, double v)
    {
        double r = R(u, v);
        double rim = 0.85 * Math.Exp(-Math.Pow((r - 0.5) / 0.17, 2));
        double floor = 0.2 * (1 - SmoothStep(0.3, 0.5, r)) + 0.2 * SmoothStep(0, 0.5, r);
        double h = Math.Max(rim, r < 0.5 ? floor : 0) + 0.08 * (Fbm(u, v, 6, 4, 71.7) - 0.5);
        return h * Fall(r, 0.7);
    }

    public static double Ridges(double u, double v)
    {
        double r = R(u, v);
        return (0.3 * (1 - r) + 0.95 * Ridged(u, v, 3, 5, 19.4)) * Fall(r, 0.35);
    }

    public static double Rolling(double u, double v)
    {
        double r = R(u, v);
        return (0.12 + 0.5 * Fbm(u, v, 4, 5, 53.2)) * Fall(r, 0.45);
    }

    public static double Plateau(double u, double v)
    {
        double r = R(u, v);
        double shelf = 0.4 * (1 - SmoothStep(0.5, 0.8, r * (1 + 0.3 * (Fbm(u, v, 2, 3, 91.5) - 0.5))));
        return (shelf + 0.25 * (Fbm(u, v, 7, 5, 23.8) - 0.3)) * Fall(r, 0.6);
    }

    public static double Massif(double u, double v)
    {
        double r = R(u, v);
        double body = Math.Pow(Math.Max(0, 1 - r / 0.95), 1.3);
        return (0.6 * body + 0.6 * Ridged(u, v, 2.5, 6, 7.7) * body + 0.08) * Fall(r, 0.3);
    }
}
