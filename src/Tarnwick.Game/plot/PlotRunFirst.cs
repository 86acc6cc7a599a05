using Tarnwick.Engine;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Plot;

/// <summary>
/// Builds the chapter table once per process and, in the lobby, dresses it for the current chapter
/// and applies the frame-rate setting.
/// </summary>
public sealed class PlotRunFirst : Component
{
    public URText? Title;
    public URText? Tips;

    /// <summary>2: only make sure the chapter table exists; anything else also dresses the lobby.</summary>
    public int WhoCallMe;

    protected override void OnCreate()
    {
        gameObject.Engine.Story.Chapters ??= [new PL_First_HappyState(), new PL_Second_GodWorld(), new PL_Third_RealEnd()];
        if (WhoCallMe == 2)
            return;
        PlotAllControl.OnLoadIslandManager(Title, Tips);
        Time.targetFrameRate = DeviceSettings.FrameRate;
    }
}
