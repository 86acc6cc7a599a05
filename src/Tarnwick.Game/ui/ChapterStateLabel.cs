using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Plot;

/// <summary>The developer panel's line naming the stored chapter state.</summary>
public sealed class ChapterStateLabel : Component
{
    private Text? _text;
    private int _shown = int.MinValue;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnFrame()
    {
        int state = PlotAllControl.StoragedState;
        if (_text is null || state == _shown)
            return;
        _shown = state;
        _text.text = lstr.Translate("UI_DEV_STATE", state.ToString());
    }
}
