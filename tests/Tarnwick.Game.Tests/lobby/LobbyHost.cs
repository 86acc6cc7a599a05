using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Scenes;
using Tarnwick.Island.Language;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Lobby;

/// <summary>
/// A headless game with a fresh data directory and story, for tests of the lobby: seed islands on
/// disk, set the chapter, load "MainScene", then click and step frames.
/// </summary>
public abstract class LobbyHost : IDisposable
{
    protected HeadlessHost Host { get; }

    protected LobbyHost()
    {
        Host = new HeadlessHost(setup: GameSetup.Game);
        StorageManager.OpenedStoragedScene = null;
        StorageManager.instance = null;
        PlotAllControl.States = null;
    }

    public virtual void Dispose() => Host.Dispose();

    /// <summary>Lays the interface out as the window would: its fonts, a screen size and a language (set before the lobby opens).</summary>
    protected void UseWindowFont(int language, int width = 1280, int height = 720)
    {
        UI.TextFit.UseWindowFont(Host, language, width, height);
    }

    /// <summary>Texts drawn now that leave their box or their parent's, or run into a neighbour (<see cref="UI.TextFit.Overflows"/>).</summary>
    protected List<string> TextOverflows(string where) => UI.TextFit.Overflows(Host, where);

    /// <summary>How the interface draws one text widget now.</summary>
    protected PlacedText Placed(Text widget)
    {
        var placed = new List<PlacedText>();
        Host.Interface.PlacedTexts(placed);
        return placed.Single(p => p.Widget == widget);
    }

    protected string StoreDir => Host.DataDirectoryPath + "/StoragedScenes";

    /// <summary>An island on disk with small chunks (the lobby never reads its heights).</summary>
    protected StoragedScene SeedIsland(string name, params string[] markers)
    {
        var island = new StoragedScene(name, 1, t => t.Init(Storage.RecordFixtures.SmallChunks()));
        foreach (var marker in markers)
            File.WriteAllBytes(island.DirToSave + "/" + marker, []);
        return island;
    }

    protected void SetChapter(int state, bool massacre = false)
    {
        Prefs.SetInt(PlotAllControl.StateKey, state);
        Prefs.SetInt(PlotAllControl.EndKey, massacre ? 1 : 0);
    }

    /// <summary>Loads the lobby and runs the frames in which its components start.</summary>
    protected void OpenLobby()
    {
        Host.Load(MainSceneBuilder.Name);
        Host.RunFrames(2);
    }

    protected IslandManager List => IslandManager.instance!;

    protected IslandButton Entry(string name) =>
        List.Entries.Single(e => !e.IsDestroyed && StorageManager.GetStoragedSceneName(e.Dir) == name);

    protected T Find<T>() where T : class => Host.FindComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    protected GameObject Named(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no object named {name}");

    protected Rect ViewRect => RectTransform.Of(Named("Viewport")).screenRect;

    /// <summary>Whether an island's whole card is inside the list's visible area.</summary>
    protected bool InView(IslandButton entry)
    {
        var card = RectTransform.Of(entry.gameObject).screenRect;
        var view = ViewRect;
        return card.xMin >= view.xMin - 0.5f && card.xMax <= view.xMax + 0.5f;
    }

    protected static string TextOf(GameObject o) => o.GetComponent<Text>()?.text ?? "";
}
