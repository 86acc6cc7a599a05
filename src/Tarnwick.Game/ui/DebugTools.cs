/*
 * Wires up whichever of its four buttons are assigned, once, on the first frame; each changes
 * stored state and then loads MainScene.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Plot;

/// <summary>The developer panel: jump to a chapter, or wipe every preference of the game.</summary>
public sealed class DebugTools : Component
{
    public Button? GotoOne;
    public Button? GotoTwo;
    public Button? GotoThree;
    public Button? Reset;

    protected override void OnFirstFrame()
    {
        // States count from zero: the first chapter is stored as 0, the third as 2.
        GotoOne?.onClick.AddListener(() => Goto(0));
        GotoTwo?.onClick.AddListener(() => Goto(1));
        GotoThree?.onClick.AddListener(() => Goto(2));
        Reset?.onClick.AddListener(() =>
        {
            // This clears the frame rate too, so readers fall back to DefaultFps.
            Prefs.DeleteAll();
            Prefs.Save();
            SceneLoader.LoadScene("MainScene");
        });
    }

    private static void Goto(int state)
    {
        PlotAllControl.StoragedState = state;
        SceneLoader.LoadScene("MainScene");
    }
}
