using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.Scenes;

namespace Tarnwick.Game;

/// <summary>Registers the game's scenes with every engine a host makes (the window and the test host alike).</summary>
public static class GameSetup
{
    private static readonly Action<GameEngine> Register = engine =>
    {
        var state = GameState.Of(engine);
        if (engine.TryService<Tarnwick.Engine.UI.InterfaceSystem>() is { } ui)
            ui.PressSound = UI.InterfaceSounds.ClickSound;
        // Each engine is one start of the game: no island of its store is being made yet.
        Tarnwick.Island.Storage.StorageManager.RemoveUnfinishedIslands();
        engine.SceneUnloaded += state.ClearSceneSlots;
        SceneLoader.Register(MainSceneBuilder.Name, MainSceneBuilder.Build);
        SceneLoader.Register(GameSceneBuilder.Name, GameSceneBuilder.Build);
    };

    public static void Install() => EngineSetup.Add(Register);
}
