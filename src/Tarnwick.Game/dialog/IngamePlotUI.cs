using Tarnwick.Engine;

/// <summary>The player for characters who talk in the world.</summary>
public sealed class IngamePlotUI : Component
{
    public static IngamePlotUI? instance;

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
        var player = instance ?? throw new InvalidOperationException("the scene has no in-game dialog player");
        lock (player.preShowingDialogs)
            player.preShowingDialogs.Add(dialogInfo);
    }

    protected override void OnCreate() => instance = this;
}
