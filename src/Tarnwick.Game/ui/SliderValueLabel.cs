using Tarnwick.Engine;
using Tarnwick.Engine.UI;

/// <summary>Shows a slider's value, truncated toward zero as the game uses it, in a translated line.</summary>
public sealed class SliderValueLabel : Component
{
    public Text? Label;
    public string Key = "";

    private Slider? _slider;
    private int _shown = int.MinValue;

    protected override void OnCreate() => _slider = GetComponent<Slider>();

    protected override void OnFrame()
    {
        if (Label is null || _slider is null)
            return;
        int value = (int)Math.Truncate(_slider.value);
        if (value == _shown)
            return;
        _shown = value;
        Label.text = lstr.Translate(Key, value.ToString());
    }
}
