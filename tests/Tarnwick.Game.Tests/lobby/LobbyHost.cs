using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Scenes;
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

    public virtual void Dispose() => Host.Dispose();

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

    protected static string TextOf(GameObject o) => o.GetComponent<Text>()?.text ?? "";
}
