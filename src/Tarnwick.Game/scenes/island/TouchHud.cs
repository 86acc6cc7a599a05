using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The touch controls on the island's screen: the walking joystick in the bottom-left corner (a
/// see-through round base with a knob, kept under the message log) and the tap marker. Their pictures are drawn here, once per process.
/// </summary>
public static class TouchHud
{
    public const float JoystickSize = 190f;
    public const float KnobSize = 84f;
    public const float MarkerSize = 56f;

    private static readonly Lazy<Picture> Base = new(() => Disc(128, fill: 0.22f, rim: 0.75f, rimWidth: 0.045f));
    private static readonly Lazy<Picture> Knob = new(() => Disc(96, fill: 0.85f, rim: 1f, rimWidth: 0.08f));
    private static readonly Lazy<Picture> Ring = new(() => Circle.Ring(64));

    public static Joystick Joystick(Canvas canvas)
    {
        var stick = Widgets.Joystick(canvas, "Joystick", JoystickSize);
        // Faded out while the mouse is held for looking (the keys walk through the stick then).
        stick.gameObject.AddComponent<CanvasGroup>();
        stick.rectTransform.Place(RectTransform.Anchor.BottomLeft, new Vector2(JoystickSize, JoystickSize), new Vector2(40, 36));
        var plate = stick.GetComponent<Image>()!;
        plate.sprite = Base.Value;
        plate.color = new Color(1, 1, 1, 0.6f);
        // Full deflection a little inside the rim, so the knob stays on the base.
        stick.radius = (JoystickSize - KnobSize) * 0.5f;
        var knob = stick.thumb!.gameObject.GetComponent<Image>()!;
        knob.sprite = Knob.Value;
        knob.color = new Color(1, 1, 1, 0.7f);
        knob.rectTransform.sizeDelta = new Vector2(KnobSize, KnobSize);
        return stick;
    }

    public static Circle TapMarker(Canvas canvas)
    {
        var ring = Widgets.Panel(canvas, "TapMarker", Color.White, Ring.Value);
        ring.rectTransform.sizeDelta = new Vector2(MarkerSize, MarkerSize);
        ring.raycastTarget = false;
        return ring.gameObject.AddComponent<Circle>();
    }

    /// <summary>A white disc: a faint fill and a brighter rim, soft-edged.</summary>
    private static Picture Disc(int size, float fill, float rim, float rimWidth)
    {
        var p = new Picture(size, size);
        float c = (size - 1) * 0.5f;
        float r = size * 0.5f - 1f;
        float band = size * rimWidth;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float inside = Math.Clamp(r - d + 0.5f, 0f, 1f);
                float onRim = Math.Clamp(d - (r - band) + 0.5f, 0f, 1f);
                // A little darker towards the middle, so the disc has some depth.
                float shade = 1f - 0.15f * (1f - d / r);
                float a = inside * (fill + (rim - fill) * onRim);
                p.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        }
        p.Apply();
        return p;
    }
}
