using Tarnwick.Engine;
using Tarnwick.Game.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game;

/// <summary>
/// The game's services as members of the engine that owns them: code with an object at hand writes
/// <c>gameObject.Engine.Slot&lt;SceneManager&gt;()</c> or <c>gameObject.Engine.Controls.IsPCMode</c>, so it reads the
/// game its object lives in whichever thread it runs on.
/// </summary>
public static class GameAccess
{
    extension(GameEngine engine)
    {
        /// <summary>What the running scene published for its components to find each other.</summary>
        public SceneSlots Slots => GameService<SceneSlots>.Of(engine);

        public ControlState Controls => GameService<ControlState>.Of(engine);

        public StoryState Story => GameService<StoryState>.Of(engine);

        public OpenedIsland OpenedIsland => GameService<OpenedIsland>.Of(engine);

        public LanguageState Languages => GameService<LanguageState>.Of(engine);

        public Saves Saves => GameService<Saves>.Of(engine);

        public OpenPanels Panels => GameService<OpenPanels>.Of(engine);

        /// <summary>The component the running scene published in the slot of type <typeparamref name="T"/>.</summary>
        public T? Slot<T>() where T : class => GameService<SceneSlots>.Of(engine).Get<T>();

        /// <summary>Publishes <paramref name="value"/> in the slot of its type.</summary>
        public void SetSlot<T>(T? value) where T : class => GameService<SceneSlots>.Of(engine).Set(value);

        /// <summary>Empties the slot of type <typeparamref name="T"/> if <paramref name="owner"/> still holds it.</summary>
        public void ClearSlot<T>(T owner) where T : class
        {
            var slots = GameService<SceneSlots>.Of(engine);
            if (slots.Get<T>() == owner)
                slots.Set<T>(null);
        }
    }
}
