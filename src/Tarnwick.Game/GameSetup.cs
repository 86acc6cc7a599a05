using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.Scenes;
using Tarnwick.Game.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game;

/// <summary>The game's composition: what every engine that plays it is made of (the window and the test host alike).</summary>
public static class GameSetup
{
    /// <summary>The standard services, the game's own services and its two scenes.</summary>
    public static Composition Game { get; } = Composition.Standard.With(Install);

    private static void Install(GameEngine engine)
    {
        // Each service has one owner: this engine. The statics of the design find them through it.
        var slots = new SceneSlots();
        engine.AddService(slots);
        engine.AddService(new StoryState());
        engine.AddService(new ControlState());
        engine.AddService(new OpenedIsland());
        engine.AddService(new LanguageState());
        engine.AddService(new Saves());
        engine.AddService(new OpenPanels());
        engine.SceneUnloaded += slots.Clear;
        if (engine.TryService<Tarnwick.Engine.UI.InterfaceSystem>() is { } ui)
            ui.PressSound = UI.InterfaceSounds.ClickSound;
        // Each engine is one start of the game: no island of its store is being made yet.
        Tarnwick.Island.Storage.StorageManager.RemoveUnfinishedIslands();
        engine.Scenes.Register(MainSceneBuilder.Name, MainSceneBuilder.Build);
        engine.Scenes.Register(GameSceneBuilder.Name, GameSceneBuilder.Build);
    }
}
