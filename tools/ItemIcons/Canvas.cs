using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Tools.ItemIcons;

/// <summary>A signed distance in pixels from a point to a shape: negative inside.</summary>
internal delegate float Sdf(Vector2 p);

/// <summary>The colour of a shape at a point, given the point's signed distance to the shape's edge.</summary>
internal delegate Color Paint(Vector2 p, float d);

/// <summary>
/// A square RGBA canvas drawn in layers, y pointing down as in the finished PNG. Edges are smoothed from
/// the shapes' distances, so one sample a pixel is enough.
/// </summary>
internal sealed class Canvas
{
    private readonly float[] _rgba; // premultiplied

    public Canvas(int size)
    {
        Size = size;
        _rgba = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>Lays <paramref name="shape"/> over what is there, coloured by <paramref name="paint"/>.</summary>
    public void Fill(Sdf shape, Paint paint)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                if (d >= 0.5f)
                    continue;
                Blend(x, y, paint(p, d), Math.Clamp(0.5f - d, 0, 1));
            }
        }
    }

    public void Fill(Sdf shape, Color color) => Fill(shape, (_, _) => color);

    /// <summary>A band <paramref name="width"/> pixels wide around the outside of <paramref name="shape"/>.</summary>
    public void Outline(Sdf shape, float width, Color color) => Fill(Shapes.Grow(shape, width), color);

    /// <summary>A soft shadow of <paramref name="shape"/>, moved by <paramref name="offset"/> and blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(Sdf shape, Vector2 offset, float blur, float alpha)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f) - offset);
                float a = alpha * (1 - Shapes.Smooth(-blur, blur, d));
                if (a > 0)
                    Blend(x, y, new Color(0.05f, 0.04f, 0.08f), a);
            }
        }
    }

    /// <summary>A round glow around <paramref name="centre"/>, fading to nothing at <paramref name="radius"/>.</summary>
    public void Glow(Vector2 centre, float radius, Color color)
    {
        Fill(Shapes.Circle(centre, radius), (p, _) =>
        {
            float t = Vector2.Distance(p, centre) / radius;
            return color.WithAlpha(color.A * MathF.Pow(1 - Math.Clamp(t, 0, 1), 2));
        });
    }

    public Picture ToPicture()
    {
        var picture = new Picture(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                float a = _rgba[i + 3];
                var c = a <= 0 ? Color.Clear : new Color(_rgba[i] / a, _rgba[i + 1] / a, _rgba[i + 2] / a, a);
                picture.SetPixel(x, Size - 1 - y, c); // pictures keep their bottom row first
            }
        }
        return picture;
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        float a = Math.Clamp(c.A * coverage, 0, 1);
        if (a <= 0)
            return;
        int i = (y * Size + x) * 4;
        float keep = 1 - a;
        _rgba[i] = c.R * a + _rgba[i] * keep;
        _rgba[i + 1] = c.G * a + _rgba[i + 1] * keep;
        _rgba[i + 2] = c.B * a + _rgba[i + 2] * keep;
        _rgba[i + 3] = a + _rgba[i + 3] * keep;
    }
}
