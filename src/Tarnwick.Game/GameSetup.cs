using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.Scenes;

namespace Tarnwick.Game;

/// <summary>The game's composition: what every engine that plays it is made of (the window and the test host alike).</summary>
public static class GameSetup
{
    /// <summary>The standard services, the game's state and its two scenes.</summary>
    public static Composition Game { get; } = Composition.Standard.With(Install);

    private static void Install(GameEngine engine)
    {
        var state = GameState.Of(engine);
        if (engine.TryService<Tarnwick.Engine.UI.InterfaceSystem>() is { } ui)
            ui.PressSound = UI.InterfaceSounds.ClickSound;
        // Each engine is one start of the game: no island of its store is being made yet.
        Tarnwick.Island.Storage.StorageManager.RemoveUnfinishedIslands();
        engine.SceneUnloaded += state.ClearSceneSlots;
        engine.Scenes.Register(MainSceneBuilder.Name, MainSceneBuilder.Build);
        engine.Scenes.Register(GameSceneBuilder.Name, GameSceneBuilder.Build);
    }
}
