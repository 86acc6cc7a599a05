using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Dialogs;
using Tarnwick.Game.Scenes.Island;

namespace Tarnwick.Game.Tests.Dialog;

/// <summary>
/// A scene with the input-lock registry and the island's two dialog panels, stepped in frames of one
/// simulated millisecond, so what the workers do can be timed to the frame.
/// </summary>
public sealed class PlotStage : IDisposable
{
    public const string SceneName = "PlotStage";
    public const string EmptyScene = "PlotStageEmpty";

    public PlotStage(float frameSeconds = 0.001f)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds, setup: GameSetup.Game);
        Host.Engine.Scenes.Register(SceneName, _ =>
        {
            new GameObject("Controls").AddComponent<MobileControl>();
            var canvas = Widgets.Canvas("Plots");
            PlotPanels.Ingame(canvas);
            PlotPanels.Dark(canvas);
        });
        Host.Engine.Scenes.Register(EmptyScene, _ => { });
        Host.Load(SceneName);
        Dark = Host.FindComponent<DarkPlotUI>()!;
        Ingame = Host.FindComponent<IngamePlotUI>()!;
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public DarkPlotUI Dark { get; }
    public IngamePlotUI Ingame { get; }

    public double Now => Host.Clock.Seconds;

    public static bool Shown(PlotPlayer p) => p.gameObject.activeSelf;

    public static string TextOf(PlotPlayer p) => p.UIText!.text;

    /// <summary>Runs frames until the condition holds and returns the time it first held.</summary>
    public double RunUntil(Func<bool> condition, double maxSeconds = 30, string? what = null)
    {
        double end = Now + maxSeconds;
        while (!condition())
        {
            if (Now > end)
                throw new TimeoutException($"{what ?? "condition"} did not hold within {maxSeconds} s");
            Host.RunFrame();
        }
        return Now;
    }

    /// <summary>Waits for the button to appear, lets the layout place it for a frame, and clicks it.</summary>
    public void ClickWhenShown(Tarnwick.Engine.UI.Button button)
    {
        RunUntil(() => button.gameObject.activeSelf, what: button.gameObject.name);
        Host.RunFrame();
        Host.Click(button);
    }

    public void Dispose() => Host.Dispose();
}
