using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;

/// <summary>
/// The ring that marks where a tap did something, for a fifth of a second. It sits on the island's
/// canvas, where a widget's world position is a screen point. Its token keeps it refreshed while it is
/// hidden, and it shows only while the player may act.
/// </summary>
public sealed class Circle : Component
{
    /// <summary>How long a marker stays after a tap, on the wall clock.</summary>
    public static readonly TimeSpan ShowTime = TimeSpan.FromMilliseconds(200);

    /// <summary>What is shown and hidden; its own object when not set.</summary>
    public GameObject? Marker;

    public CanControl? canControl;
    public DateTime hideTime;

    private GameObject Shown => Marker ?? gameObject;

    private static DateTime Now => GameEngine.Current.Time.Now;

    protected override void OnFirstFrame()
    {
        Shown.SetActive(false);
        canControl = CanControl.Create(gameObject.Engine, Refresh);
        hideTime = Now;
    }

    /// <summary>Moves the marker to a screen point (pixels from the bottom-left) and keeps it there a moment.</summary>
    public void Set(Vector2 pos)
    {
        Shown.transform.position = new Vector3(pos.X, pos.Y, 0);
        hideTime = Now + ShowTime;
    }

    private void Refresh()
    {
        bool show = Now <= hideTime && CanControl.AllowedIn(gameObject.Engine);
        if (Shown.activeSelf != show)
            Shown.SetActive(show);
    }

    /// <summary>A white ring with a dark rim, so it reads on sand, sea and sky alike.</summary>
    public static Picture Ring(int size)
    {
        var p = new Picture(size, size);
        float c = (size - 1) * 0.5f;
        float outer = size * 0.5f - 1f;
        float width = size * 0.11f;
        float rim = size * 0.05f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Distance from the middle of the white band; the dark rim lies on both sides of it.
                float band = MathF.Abs(d - (outer - rim - width * 0.5f));
                float white = Math.Clamp(width * 0.5f - band + 0.5f, 0f, 1f);
                float dark = Math.Clamp(width * 0.5f + rim - band + 0.5f, 0f, 1f);
                float a = Math.Max(white, dark * 0.55f);
                float v = white / Math.Max(a, 1e-3f);
                p.SetPixel(x, y, new Color(v, v, v, a));
            }
        }
        p.Apply();
        return p;
    }
}
