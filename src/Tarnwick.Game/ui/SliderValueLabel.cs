using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>Shows a slider's value, truncated toward zero as the game uses it, in a translated line.</summary>
public sealed class SliderValueLabel : Component
{
    public Text? Label;
    public string Key = "";

    private Slider? _slider;
    private int _shown = int.MinValue;
    private Tarnwick.Island.Language.LangBase? _table;

    protected override void OnCreate() => _slider = GetComponent<Slider>();

    protected override void OnFrame()
    {
        if (Label is null || _slider is null)
            return;
        int value = (int)Math.Truncate(_slider.value);
        // The player may switch the language while the panel is open.
        var table = Tarnwick.Island.Language.Language.CurrentIn(gameObject.Engine);
        if (value == _shown && table == _table)
            return;
        _shown = value;
        _table = table;
        Label.text = lstr.Translate(Key, value.ToString());
    }
}
