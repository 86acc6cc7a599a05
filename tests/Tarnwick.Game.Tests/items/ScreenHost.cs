using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Items;
using Tarnwick.Game.Tests.Plot;
using Tarnwick.Game.Tests.World;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Items;

/// <summary>
/// The real island scene with its inventory screen and merge panel, on an island of sea, with a story
/// that only counts the hooks the screen raises and the dark player's queue to read the dialogs from.
/// </summary>
public abstract class ScreenHost : IslandHost
{
    public const int Vial = ItemIds.RedVial, Charm = ItemIds.RevivalCharm, Sword = ItemIds.IronSword, StarSword = ItemIds.StarsteelSword,
        Wood = ItemIds.Wood, Axe = ItemIds.Axe;

    protected readonly CountingChapter Story = new();

    protected ScreenHost() => PlotAllControl.States = [Story, Story, Story];

    protected SceneManager Island { get; private set; } = null!;
    protected StorItems Items => Island.player.Items!;
    protected ItemManager Screen => ItemManager.instance!;
    protected MergeManager Merge => MergeManager.instance!;
    protected List<global::Dialog> Dialogs => DarkPlotUI.instance!.preShowingDialogs;

    /// <summary>Makes a new island of sea (or takes the one in the slot) and walks onto it.</summary>
    protected void Enter(bool newIsland = true, string name = "Test island")
    {
        if (newIsland)
            MakeIsland(Sea, name);
        Island = Join();
        if (DarkPlotUI.instance is null)
            new GameObject("DarkPlot").AddComponent<DarkPlotUI>();
        Host.RunFrame();
    }

    /// <summary>Saves, goes to the lobby and comes back to the same island.</summary>
    protected void Reenter()
    {
        LeaveAndReopen(Island);
        Enter(newIsland: false);
    }

    protected List<StorItem> Add(int type, int units, int level = 0, lstr? special = null)
    {
        var made = new List<StorItem>();
        for (int i = 0; i < units; i++)
            made.Add(Items.AddItem(type, new StorItemExtra(level, special)));
        return made;
    }

    /// <summary>Every unit of every record onto the merge panel.</summary>
    protected void PushAll()
    {
        foreach (var item in Items.Items.ToList())
        {
            while (!item.IsDisposed)
                Merge.PushOne(item);
        }
    }

    protected void Select(StorItem item)
    {
        Screen.Open();
        Screen.ptrShowingItem = item;
        // the pane shows its actions in this frame and packs them in the next
        Host.RunFrames(2);
    }

    protected static string Describe(StorItems items) => string.Join(" ", items.Items.Select(i =>
        $"{i.ItemType}{(i.ItemExtra?.Level is > 0 and var l ? $"/L{l}" : "")}{(i.StackedCount > 0 ? $"×{i.StackedCount}" : "")}"));

    protected static string Blocks(StorItems items) =>
        string.Join(" ", items.MergeBlocks.Blocks.Select(b => $"{b.Type}/L{b.Level}×{b.Count}"));

    protected GameObject Named(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no object named {name}");

    protected bool Shown(string name) => Named(name).activeInHierarchy;

}
