using Tarnwick.Engine;

/// <summary>The full-screen narration and question player.</summary>
public sealed class DarkPlotUI : Component
{
    public static DarkPlotUI? instance;

    internal readonly List<Dialog> preShowingDialogs = [];

    public bool IsPlaying
    {
        get
        {
            lock (preShowingDialogs)
                return preShowingDialogs.Count > 0;
        }
    }

    public static void ShowDialog(Dialog dialogInfo)
    {
        var player = instance ?? throw new InvalidOperationException("the scene has no dark dialog player");
        lock (player.preShowingDialogs)
            player.preShowingDialogs.Add(dialogInfo);
    }

    protected override void OnCreate() => instance = this;
}
