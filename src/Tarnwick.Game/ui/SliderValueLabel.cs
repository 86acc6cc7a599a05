using Tarnwick.Engine;
using Tarnwick.Engine.UI;

/// <summary>Shows a slider's value, truncated toward zero as the game uses it, in a translated line.</summary>
public sealed class SliderValueLabel : Component
{
    public Text? Label;
    public string Key = "";

    private Slider? _slider;

    protected override void OnCreate() => _slider = GetComponent<Slider>();

    protected override void OnFrame()
    {
        if (Label != null && _slider != null)
            Label.text = lstr.Translate(Key, ((int)Math.Truncate(_slider.value)).ToString());
    }
}
