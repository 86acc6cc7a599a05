using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

/// <summary>A bar whose fill grows upward with a percentage and shifts colour as it does.</summary>
public sealed class ValueBar : Component
{
    /// <summary>Height of the fill at 100 %, in interface units (the bar art's inner height).</summary>
    public const float FullHeight = 26.905f;

    public GameObject? Inner;
    public float Value;
    public Color StartColor = Color.Red;
    public Color EndColor = Color.Green;

    private Image? _image;
    private RectTransform? _rect;

    protected override void OnFirstFrame() => TakeInner();

    protected override void OnFrame()
    {
        if (_image is null || _rect is null)
            TakeInner();
        if (_image is null || _rect is null)
            return;
        // Not clamped: a value past 100 overfills, as the bar art allows.
        float t = Value / 100f;
        _rect.sizeDelta = new Vector2(0, t * FullHeight);
        _image.color = ColorBlend.At(StartColor, EndColor, t);
    }

    private void TakeInner()
    {
        if (Inner is null)
            return;
        _image = Inner.GetComponent<Image>();
        _rect = Inner.GetComponent<RectTransform>();
    }
}
