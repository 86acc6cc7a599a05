using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;
using Tarnwick.Game.World;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// What a fight and a click read on the island's screen: the crosshair in the middle and the red edge of
/// being hurt. Neither takes the pointer. Their pictures are drawn here, once per process; the crosshair
/// is white with a dark rim, so it reads on sky, sand and leaves alike.
/// </summary>
public static class AimHud
{
    private static readonly Lazy<Picture> Cross = new(() => CrossPicture(32));
    private static readonly Lazy<Picture> Ring = new(() => RingPicture(64));
    private static readonly Lazy<Picture> AxeRing = new(() => MarkedRing(64, AxeMark));
    private static readonly Lazy<Picture> BladeRing = new(() => MarkedRing(64, BladeMark));
    private static readonly Lazy<Picture> HandRing = new(() => MarkedRing(64, HandMark));
    private static readonly Lazy<Picture> Vignette = new(() => VignettePicture(160, 90));

    public static Crosshair AddCrosshair(Canvas canvas)
    {
        var mark = Widgets.Panel(canvas, "Crosshair", Crosshair.Idle, Cross.Value);
        mark.raycastTarget = false;
        mark.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(Crosshair.IdleSize, Crosshair.IdleSize), Vector2.Zero);
        mark.gameObject.SetActive(false);
        // On the canvas, which stays active: the mark's own object is hidden and shown by it.
        return canvas.gameObject.AddComponent<Crosshair>(c =>
        {
            c.Mark = mark;
            c.Cross = Cross.Value;
            c.Ring = Ring.Value;
            c.AxeRing = AxeRing.Value;
            c.BladeRing = BladeRing.Value;
            c.HandRing = HandRing.Value;
            // Shown while the mouse is held for looking (a pad holds it too); a free pointer or a finger aims itself.
            c.Wanted = static () => PointerCapture.Current is not { } capture || capture.Captured;
        });
    }

    public static HurtEdge AddHurtEdge(Canvas canvas)
    {
        var edge = Widgets.Panel(canvas, "HurtEdge", Color.Clear, Vignette.Value);
        edge.raycastTarget = false;
        edge.rectTransform.Stretch();
        edge.gameObject.SetActive(false);
        return canvas.gameObject.AddComponent<HurtEdge>(h => h.Edge = edge);
    }

    /// <summary>A plus with a gap in the middle, so the point aimed at stays visible.</summary>
    private static Picture CrossPicture(int size)
    {
        var p = new Picture(size, size);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x - c), dy = MathF.Abs(y - c);
                float arm = MathF.Min(dx, dy);
                float along = MathF.Max(dx, dy);
                bool inArm = along >= size * 0.14f && along <= size * 0.48f;
                float white = inArm ? Math.Clamp(size * 0.055f - arm + 0.5f, 0f, 1f) : 0f;
                float rim = along >= size * 0.1f && along <= size * 0.5f ? Math.Clamp(size * 0.11f - arm + 0.5f, 0f, 1f) : 0f;
                float a = MathF.Max(white, rim * 0.6f);
                float v = white / MathF.Max(a, 1e-3f);
                p.SetPixel(x, y, new Color(v, v, v, a));
            }
        }
        p.Apply();
        return p;
    }

    /// <summary>A ring with a dot in its middle: the cross opened up over something a click acts on.</summary>
    private static Picture RingPicture(int size)
    {
        var p = new Picture(size, size);
        float c = (size - 1) * 0.5f;
        float radius = size * 0.36f;
        float width = size * 0.07f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float band = MathF.Abs(d - radius);
                float white = MathF.Max(Math.Clamp(width * 0.5f - band + 0.5f, 0f, 1f), Math.Clamp(size * 0.05f - d + 0.5f, 0f, 1f));
                float rim = MathF.Max(Math.Clamp(width * 0.5f + size * 0.04f - band + 0.5f, 0f, 1f), Math.Clamp(size * 0.09f - d + 0.5f, 0f, 1f));
                float a = MathF.Max(white, rim * 0.55f);
                float v = white / MathF.Max(a, 1e-3f);
                p.SetPixel(x, y, new Color(v, v, v, a));
            }
        }
        p.Apply();
        return p;
    }

    /// <summary>
    /// The ring with a small mark inside instead of the dot, saying what a click will do whatever the
    /// colour: <paramref name="mark"/> tells whether a point (x, y in −1..1, y up) is on the mark.
    /// Drawn white with the same dark rim as the ring, at four by four samples a pixel.
    /// </summary>
    private static Picture MarkedRing(int size, Func<float, float, bool> mark)
    {
        var p = new Picture(size, size);
        const int n = 4;
        const float rim = 0.09f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float white = 0f, dark = 0f;
                for (int sy = 0; sy < n; sy++)
                {
                    for (int sx = 0; sx < n; sx++)
                    {
                        // Row 0 is the picture's bottom: v runs up as y does.
                        float u = (x + (sx + 0.5f) / n) / size * 2f - 1f, v = (y + (sy + 0.5f) / n) / size * 2f - 1f;
                        if (OnRing(u, v, 0f) || mark(u, v))
                            white++;
                        else if (OnRing(u, v, rim) || NearMark(mark, u, v, rim))
                            dark++;
                    }
                }
                white /= n * n;
                dark /= n * n;
                float a = white + dark * 0.55f;
                float shade = a > 0f ? white / a : 0f;
                p.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        }
        p.Apply();
        return p;
    }

    private static bool OnRing(float u, float v, float grow) => MathF.Abs(MathF.Sqrt(u * u + v * v) - 0.8f) < 0.075f + grow;

    private static bool NearMark(Func<float, float, bool> mark, float u, float v, float r)
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            if (mark(u + r * MathF.Cos(a), v + r * MathF.Sin(a)))
                return true;
        }
        return false;
    }

    /// <summary>Turns a point by an angle, so a mark can be drawn upright and shown leaning.</summary>
    private static (float X, float Y) Turn(float u, float v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return (c * u - s * v, s * u + c * v);
    }

    /// <summary>An axe, leaning: a long handle, and on its upper end a head that widens to a curved edge, with a short poll behind.</summary>
    private static bool AxeMark(float u, float v)
    {
        var (x, y) = Turn(u, v, 25f);
        bool handle = MathF.Abs(x) < 0.055f && y > -0.6f && y < 0.44f;
        float dy = y - 0.26f;
        bool blade = x < 0f && x > -0.5f + 0.9f * dy * dy && MathF.Abs(dy) < 0.08f + 0.24f * (-x / 0.5f);
        bool poll = x >= 0f && x < 0.14f && MathF.Abs(dy) < 0.08f;
        return handle || blade || poll;
    }

    /// <summary>A sword, leaning the other way: a pointed blade, a cross-guard and a grip.</summary>
    private static bool BladeMark(float u, float v)
    {
        var (x, y) = Turn(u, v, -40f);
        bool blade = y > -0.12f && y < 0.58f && MathF.Abs(x) < 0.075f * MathF.Min(1f, (0.58f - y) / 0.16f);
        bool guard = MathF.Abs(y + 0.17f) < 0.05f && MathF.Abs(x) < 0.24f;
        bool grip = MathF.Abs(x) < 0.05f && y > -0.5f && y < -0.17f;
        return blade || guard || grip;
    }

    /// <summary>An open hand: a palm, four fingers and a thumb.</summary>
    private static bool HandMark(float u, float v)
    {
        bool palm = MathF.Abs(u) < 0.24f && v > -0.42f && v < 0.04f;
        bool fingers = false;
        float[] tops = [0.3f, 0.42f, 0.38f, 0.26f];
        for (int k = 0; k < 4; k++)
        {
            float cx = -0.18f + 0.12f * k;
            fingers |= MathF.Abs(u - cx) < 0.045f && v >= 0f && v < tops[k];
        }
        var (tx, ty) = Turn(u + 0.24f, v + 0.12f, -50f);
        bool thumb = MathF.Abs(tx) < 0.05f && ty > 0f && ty < 0.26f;
        return palm || fingers || thumb;
    }

    /// <summary>Clear in the middle, deepening to red at the edges; stretched over the whole screen.</summary>
    private static Picture VignettePicture(int w, int h)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
                float d = MathF.Sqrt(u * u * 0.8f + v * v * 0.8f);
                float t = Math.Clamp((d - 0.55f) / 0.55f, 0f, 1f);
                p.SetPixel(x, y, new Color(0.75f, 0.02f, 0.02f, t * t * 0.8f));
            }
        }
        p.Apply();
        return p;
    }
}
