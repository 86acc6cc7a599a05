using Tarnwick.Engine;
using static Tarnwick.Tools.TerrainLayers.TileNoise;

namespace Tarnwick.Tools.TerrainLayers;

/// <summary>The five ground pictures as functions of the tile position (u, v in 0..1).</summary>
internal static class Ground
{
    /// <summary>Meadow grass broken by patches of bare brown earth.</summary>
    public static Color Meadow(double u, double v)
    {
        double patches = Fbm(u, v, 5, 5, seed: 1);
        double earth = 0.8 * SmoothStep(0.55, 0.7, patches);
        var green = Mix(Rgb(0.31, 0.42, 0.16), Rgb(0.43, 0.51, 0.21), Fbm(u, v, 8, 4, seed: 2));
        green = Shade(green, 0.85 + 0.3 * Fbm(u, v, 32, 3, seed: 3));
        var soil = Mix(Rgb(0.36, 0.27, 0.17), Rgb(0.48, 0.38, 0.25), Fbm(u, v, 12, 4, seed: 4));
        soil = Shade(soil, 0.9 + 0.2 * (Pebbles(u, v, 48, seed: 5) - 0.82) / 0.3);
        // Grass thins out towards the earth with a ragged edge.
        double edge = earth + 0.25 * (Fbm(u, v, 40, 2, seed: 6) - 0.5);
        return Mix(green, soil, Math.Clamp(edge, 0, 1));
    }

    /// <summary>Grey-brown rock in tilted bands with dark cracks.</summary>
    public static Color Rock(double u, double v)
    {
        double bands = Noise(u * 3 + v * 0, v * 14 + 2.0 * Fbm(u, v, 2, 3, seed: 7), 3, 14);
        var stone = Mix(Rgb(0.40, 0.38, 0.35), Rgb(0.56, 0.53, 0.48), bands);
        stone = Shade(stone, 0.75 + 0.5 * Fbm(u, v, 4, 6, seed: 8));
        double cracks = Ridged(u, v, 4, 3, seed: 9);
        stone = Shade(stone, 1 - 0.3 * SmoothStep(0.7, 0.95, cracks));
        // Lit upper edges of the cracks give the surface some relief.
        stone = Shade(stone, 1 + 0.12 * SmoothStep(0.55, 0.7, Ridged(u, v + 1.5 / 256, 4, 3, seed: 9)) * (1 - SmoothStep(0.7, 0.95, cracks)));
        stone = Shade(stone, 0.94 + 0.12 * CellValue((int)(u * 128), (int)(v * 128), 128));
        double lichen = SmoothStep(0.64, 0.74, Fbm(u, v, 7, 4, seed: 10));
        return Mix(stone, Rgb(0.42, 0.45, 0.30), 0.45 * lichen);
    }

    /// <summary>Pale shore sand: fine grain, soft wind ripples and a few darker damp patches.</summary>
    public static Color Sand(double u, double v)
    {
        var sand = Mix(Rgb(0.76, 0.68, 0.50), Rgb(0.86, 0.79, 0.60), Fbm(u, v, 4, 4, seed: 11));
        double ripple = Math.Sin(Math.Tau * (v * 18 + 1.5 * Fbm(u, v, 2, 3, seed: 12)));
        sand = Shade(sand, 1 + 0.035 * ripple);
        sand = Shade(sand, 0.94 + 0.12 * CellValue((int)(u * 256), (int)(v * 256), 256));
        double damp = SmoothStep(0.6, 0.72, Fbm(u, v, 3, 4, seed: 13));
        return Mix(sand, Rgb(0.66, 0.59, 0.43), 0.35 * damp);
    }

    /// <summary>Lush lowland grass: streaks of blades in light and dark greens.</summary>
    public static Color Grass(double u, double v)
    {
        var grass = Mix(Rgb(0.20, 0.40, 0.12), Rgb(0.33, 0.55, 0.18), Fbm(u, v, 4, 4, seed: 14));
        // Short strokes: noise squeezed along one axis, in two directions over each other.
        double strokes = 0.5 * Noise(u * 96 + 0.5, v * 24, 96, 24) + 0.5 * Noise(u * 28 + 3, v * 88 + 1, 28, 88);
        grass = Shade(grass, 0.72 + 0.56 * strokes);
        double clover = SmoothStep(0.66, 0.76, Fbm(u, v, 10, 3, seed: 15));
        grass = Mix(grass, Rgb(0.30, 0.50, 0.20), 0.5 * clover);
        double sun = SmoothStep(0.6, 0.75, Fbm(u, v, 5, 3, seed: 16));
        return Mix(grass, Rgb(0.46, 0.56, 0.22), 0.35 * sun);
    }

    /// <summary>Snow lying on dark rock, the rock showing through in ridges.</summary>
    public static Color Snow(double u, double v)
    {
        double cover = Fbm(u, v, 5, 5, seed: 17) + 0.15 * (Ridged(u, v, 8, 2, seed: 18) - 0.5);
        double snow = SmoothStep(0.33, 0.42, cover);
        var rock = Mix(Rgb(0.42, 0.42, 0.45), Rgb(0.58, 0.57, 0.58), Fbm(u, v, 10, 4, seed: 19));
        rock = Shade(rock, 1 - 0.25 * SmoothStep(0.75, 0.92, Ridged(u, v, 8, 2, seed: 20)));
        var white = Mix(Rgb(0.80, 0.85, 0.92), Rgb(0.95, 0.96, 0.98), Fbm(u, v, 6, 5, seed: 21));
        white = Shade(white, 0.97 + 0.06 * CellValue((int)(u * 128), (int)(v * 128), 128));
        return Mix(rock, white, snow);
    }

    /// <summary>Brightness from small stones: lighter tops, darker gaps.</summary>
    private static double Pebbles(double u, double v, int cells, int seed)
    {
        double n = Fbm(u, v, cells, 2, seed);
        return 0.82 + 0.3 * SmoothStep(0.45, 0.7, n);
    }

    private static Color Rgb(double r, double g, double b) => new((float)r, (float)g, (float)b);

    private static Color Mix(Color a, Color b, double t) => Color.Lerp(a, b, (float)t);

    private static Color Shade(Color c, double k) =>
        new((float)Math.Clamp(c.R * k, 0, 1), (float)Math.Clamp(c.G * k, 0, 1), (float)Math.Clamp(c.B * k, 0, 1));

    private static double SmoothStep(double a, double b, double x)
    {
        double t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
