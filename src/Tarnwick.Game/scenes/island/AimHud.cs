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
