using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Plot;

/// <summary>The developer panel's line naming the stored chapter state.</summary>
public sealed class ChapterStateLabel : Component
{
    private Text? _text;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnFrame()
    {
        if (_text != null)
            _text.text = lstr.Translate("UI_DEV_STATE", PlotAllControl.StoragedState.ToString());
    }
}
