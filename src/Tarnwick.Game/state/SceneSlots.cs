using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// What one scene publishes for its components to find each other: the design's <c>instance</c> slots,
/// the zombies chasing the player, the companion's tree hook and the default look. The engine clears it
/// when a scene unloads, so nothing of an old scene is reached by mistake.
/// </summary>
public sealed class SceneSlots
{
    private static int _slotCount;

    private object?[] _slots = new object?[32];

    public static SceneSlots Of(GameEngine engine) => GameService<SceneSlots>.Of(engine);

    /// <summary>The component published in the slot of type <typeparamref name="T"/> in the current game.</summary>
    public static T? Slot<T>() where T : class => GameService<SceneSlots>.Current.Get<T>();

    public static void SetSlot<T>(T? value) where T : class => GameService<SceneSlots>.Current.Set(value);

    public T? Get<T>() where T : class
    {
        int i = SlotOf<T>.Index;
        var slots = _slots;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        int i = SlotOf<T>.Index;
        if (i >= _slots.Length)
            Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        _slots[i] = value;
    }

    /// <summary>The zombies spawned chasing the player, so a bought revival can clear them all at once.</summary>
    public List<GameObject> ChasingZombies { get; } = [];

    /// <summary>Told after every felled tree while the companion is on the island.</summary>
    public Action? CompanionTreeCut;

    /// <summary>The look component set up last.</summary>
    public MouseLook? DefaultMouseLook;

    /// <summary>Forgets everything the scene that is going published.</summary>
    public void Clear()
    {
        Array.Clear(_slots);
        // Holding the chasing zombies would keep the old scene's whole object tree alive.
        ChasingZombies.Clear();
        CompanionTreeCut = null;
        DefaultMouseLook = null;
    }

    // One index per slot type, handed out the first time the type is used; every game shares the numbering.
    private static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
