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
        GameSetup.Install();
        Host = new HeadlessHost();
        StorageManager.OpenedStoragedScene = null;
        StorageManager.instance = null;
        PlotAllControl.States = null;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        if (_deviceLanguage is { } language)
        {
            Language.ForgetTables();
            SystemLanguage.Current = language;
        }
    }

    private int? _deviceLanguage;

    private static readonly Lazy<FaceMetrics> WindowFont = new(() => new FaceMetrics(
        TrueTypeFace.Load(Assets.Path("fonts/DejaVuSans.ttf")), TrueTypeFace.Load(Assets.Path("fonts/DroidSansFallbackFull.ttf"))));

    /// <summary>Lays the interface out as the window would: its fonts, a screen size and a language (set before the lobby opens).</summary>
    protected void UseWindowFont(int language, int width = 1280, int height = 720)
    {
        _deviceLanguage ??= SystemLanguage.Current;
        Language.ForgetTables();
        SystemLanguage.Current = language;
        Host.ScreenSize = new Vector2(width, height);
        Host.Interface.Metrics = WindowFont.Value;
    }

    /// <summary>
    /// Texts drawn now whose lines leave their own box or their parent's by more than rounding, or run
    /// into the lines of a text beside them (under the same parent), one line each.
    /// </summary>
    protected List<string> TextOverflows(string where)
    {
        var placed = new List<PlacedText>();
        Host.Interface.PlacedTexts(placed);
        var faults = new List<string>();
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            foreach (var (box, what) in new[] { (p.Rect, "its box"), (p.Parent, "its parent") })
            {
                if (p.Lines.xMin < box.xMin - 1 || p.Lines.xMax > box.xMax + 1 || p.Lines.yMin < box.yMin - 1 || p.Lines.yMax > box.yMax + 1)
                    faults.Add($"{where}: '{p.Widget.name}' (\"{p.Shown}\") lines {p.Lines} leave {what} {box}");
            }
            for (int j = i + 1; j < placed.Count; j++)
            {
                var q = placed[j];
                var overlap = p.Lines.Intersect(q.Lines);
                if (q.Widget.transform.parent == p.Widget.transform.parent && overlap.width > 1 && overlap.height > 1)
                    faults.Add($"{where}: '{p.Widget.name}' (\"{p.Shown}\") runs into '{q.Widget.name}' (\"{q.Shown}\")");
            }
        }
        return faults;
    }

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
