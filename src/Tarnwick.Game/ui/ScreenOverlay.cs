using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>
/// A canvas over every screen: the frame rate and frame time at the top in the middle while
/// "show_fps" is on (the frame-rate action toggles it), and a short notice under it ("Screenshot
/// saved"). Each scene builds its own.
/// </summary>
public sealed class ScreenOverlay : Component
{
    /// <summary>Seconds a notice stays.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>Seconds the frame rate is averaged over before the corner shows it again.</summary>
    public const float RateSeconds = 0.5f;

    public GameObject? Corner;
    public Text? Rate;
    public GameObject? NoticePlate;
    public Text? NoticeText;

    private float _noticeLeft;
    private float _summed;
    private int _frames;

    public static ScreenOverlay Build()
    {
        var canvas = Widgets.Canvas("OverlayCanvas", sortingOrder: 90);
        canvas.scaleMode = CanvasScaleMode.Expand;
        // Top middle: the corners hold the health and the item in hand.
        var (corner, rate) = Plate(canvas, "FrameRate", "Rate", 0.6f, new Vector2(190, 30), -8, 16);
        var (plate, notice) = Plate(canvas, "Notice", "NoticeText", 0.72f, new Vector2(360, 44), -48, 20);
        return canvas.gameObject.AddComponent<ScreenOverlay>(o =>
        {
            o.Corner = corner.gameObject;
            o.Rate = rate;
            o.NoticePlate = plate.gameObject;
            o.NoticeText = notice;
        });
    }

    /// <summary>A dark plate at the top with a white line on it; neither takes the pointer.</summary>
    private static (Image, Text) Plate(Canvas canvas, string name, string textName, float shade, Vector2 size, float y, int fontSize)
    {
        var plate = Widgets.Panel(canvas, name, new Color(0.03f, 0.05f, 0.1f, shade));
        plate.raycastTarget = false;
        plate.rectTransform.Place(RectTransform.Anchor.Top, size, new Vector2(0, y));
        var text = Widgets.Label(plate, textName, "", fontSize);
        text.color = Color.White;
        text.raycastTarget = false;
        text.rectTransform.Stretch(6, 6, 0, 0);
        return (plate, text);
    }

    /// <summary>The overlay of the running scene, if it has one (looked up when asked: a notice is rare).</summary>
    public static ScreenOverlay? Of(GameEngine engine) =>
        engine.Scene.AllObjects().Select(o => o.GetComponent<ScreenOverlay>()).FirstOrDefault(o => o is { IsDestroyed: false });

    protected override void OnCreate() => NoticePlate?.SetActive(false);

    /// <summary>Shows a translated notice for <see cref="NoticeSeconds"/>.</summary>
    public void Notice(string key)
    {
        if (NoticeText != null)
            NoticeText.text = lstr.Translate(key);
        NoticePlate?.SetActive(true);
        _noticeLeft = NoticeSeconds;
    }

    protected override void OnFrame()
    {
        if (InputSystem.Current is { } input && input.Actions.Pressed(InputActions.FrameRate))
            Prefs.Set(Settings.ShowFps, !Prefs.Get(Settings.ShowFps));
        bool show = Prefs.Get(Settings.ShowFps);
        if (Corner != null && Corner.activeSelf != show)
            Corner.SetActive(show);
        if (show)
            CountFrame();
        if (_noticeLeft > 0 && (_noticeLeft -= Time.unscaledDeltaTime) <= 0)
            NoticePlate?.SetActive(false);
    }

    private void CountFrame()
    {
        _summed += Time.unscaledDeltaTime;
        _frames++;
        if (_summed < RateSeconds || Rate is null)
            return;
        float ms = _summed / _frames * 1000f;
        float fps = _frames / _summed;
        Rate.text = fps.ToString("0", CultureInfo.InvariantCulture) + " fps · " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        _summed = 0;
        _frames = 0;
    }
}
