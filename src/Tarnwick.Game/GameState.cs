using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Island.Language;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game;

/// <summary>
/// Everything one running game keeps between its components: the <c>instance</c> slots of the scene,
/// the opened island, the chapter table, the language tables in use, the control flags and the equipped
/// item. It is a service of the engine, so two engines (two test hosts on two threads) never share it;
/// the static names the game reads (<c>SceneManager.instance</c>, <c>StorageManager.OpenedStoragedScene</c>,
/// <c>PlotAllControl.States</c>, …) forward to the game state of the engine running on the calling thread.
/// </summary>
public sealed class GameState
{
    // Looking the service up costs a dictionary probe; slots are read every frame, so the last answer
    // is kept per thread and reused while the same engine is current.
    [ThreadStatic]
    private static GameEngine? _lastEngine;

    [ThreadStatic]
    private static GameState? _lastState;

    // Code that runs with no engine on its thread (unit tests of records and parsers, tools) gets a
    // state of its own thread, so such tests side by side do not meet either.
    [ThreadStatic]
    private static GameState? _detached;

    private static int _slotCount;

    private object?[] _slots = new object?[32];

    /// <summary>The game state of the engine running on this thread (made on first use), or this thread's own when none runs.</summary>
    public static GameState Current
    {
        get
        {
            var engine = GameEngine.TryCurrent;
            if (engine is null)
                return _detached ??= new GameState();
            if (ReferenceEquals(engine, _lastEngine))
                return _lastState!;
            var state = Of(engine);
            _lastEngine = engine;
            _lastState = state;
            return state;
        }
    }

    /// <summary>The engine's game state, added as a service the first time it is asked for.</summary>
    public static GameState Of(GameEngine engine)
    {
        var state = engine.TryService<GameState>();
        if (state is null)
        {
            state = new GameState();
            engine.AddService(state);
        }
        return state;
    }

    // ---- the scene's slots: cleared when a scene unloads ----

    /// <summary>The component published in the slot of type <typeparamref name="T"/> in the current game.</summary>
    public static T? Slot<T>() where T : class => Current.Get<T>();

    public static void SetSlot<T>(T? value) where T : class => Current.Set(value);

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

    /// <summary>Forgets everything the scene that is going published, so nothing of it is reached by mistake.</summary>
    public void ClearSceneSlots()
    {
        Array.Clear(_slots);
        // Holding the chasing zombies would keep the old scene's whole object tree alive.
        ChasingZombies.Clear();
        CompanionTreeCut = null;
        DefaultMouseLook = null;
    }

    // ---- what outlives a scene change ----

    /// <summary>The island most recently created or opened.</summary>
    public StoragedScene? OpenedIsland;

    /// <summary>The noise stamps of this game's store; the shipped ones are decoded once per process and shared.</summary>
    public NoiseMap2D[]? Noisemaps;

    /// <summary>The chapter table, built by the first lobby of the game.</summary>
    public PlotState[]? Chapters;

    /// <summary>The stored chapter number outside the table last reported, so the per-frame hook does not repeat it.</summary>
    public int? ReportedBadChapter;

    /// <summary>The parsed language tables in use; the shipped tables are parsed once per process and shared.</summary>
    public LangBase[]? Langs;

    /// <summary>The table lookups answer from.</summary>
    public LangBase? CurrentLanguage;

    /// <summary>Desktop mode reads the named axes; the touch controls turn it off when they start.</summary>
    public bool IsPCMode = true;

    public bool CanMoveFromChat = true;

    /// <summary>Movement input: x sideways (right positive), y forward, each in [−1, 1].</summary>
    public Vector2 MoveInput;

    /// <summary>Look input: x turns the body, y tilts the camera; used up by each turn.</summary>
    public Vector2 LookInput;

    /// <summary>While set the body is kinematic and does not move.</summary>
    public bool IdleMode;

    /// <summary>The item in the player's hand.</summary>
    public StorItem? EquippedItem;

    // One index per slot type, handed out the first time the type is used; every game state shares the numbering.
    private static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
