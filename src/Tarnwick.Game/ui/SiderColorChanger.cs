/*
 * Sets the fill's colour anew each frame from the slider found on this same object at the first
 * frame.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

/// <summary>Colours a slider's fill by how far along it is.</summary>
public sealed class SiderColorChanger : Component
{
    public Image? Fill;
    public Color StartColor = Color.Green;
    public Color EndColor = Color.Red;

    private Slider? _slider;

    protected override void OnFirstFrame() => _slider = GetComponent<Slider>();

    protected override void OnFrame()
    {
        if (_slider is null || Fill is null)
            return;
        float range = _slider.maxValue - _slider.minValue;
        // A zero range gives 0, as dividing by it would yield NaN; from 50 to 150, value 75 gives
        // 0.25.
        float t = range == 0 ? 0 : (_slider.value - _slider.minValue) / range;
        Fill.color = ColorBlend.At(StartColor, EndColor, t);
    }
}
