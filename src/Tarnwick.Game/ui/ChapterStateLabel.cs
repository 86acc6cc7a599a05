using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.UI;

/// <summary>The developer panel's line naming the stored chapter, in the words of the buttons beside it.</summary>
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
        // A state the game never writes has no name; it is shown as it is stored.
        string chapter = state is >= 0 and <= 2 ? lstr.Translate("UI_DEV_CHAPTER_" + (state + 1)) : state.ToString();
        _text.text = lstr.Translate("UI_DEV_STATE", chapter);
    }
}
