using System.Collections;
using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>
/// Game behaviour attached to a scene object. The engine calls the overridden steps, in this order
/// within a frame: <see cref="OnCreate"/> (once, when created), <see cref="OnFirstFrame"/> (once, right
/// before its first frame), <see cref="OnFixedStep"/> (every fixed step), <see cref="OnFrame"/> (every
/// frame), delayed routines, <see cref="OnInterface"/> (the immediate-mode interface pass), end-of-frame
/// routines, then <see cref="OnDestroyed"/> at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component
{
    internal enum LifeState
    {
        Constructed,
        Created,
        Started,
        Destroyed,
    }

    internal LifeState State = LifeState.Constructed;
    internal bool ForceCreate;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;

    /// <summary>A disabled component keeps its state but gets no steps.</summary>
    public bool enabled = true;

    public bool IsDestroyed => State == LifeState.Destroyed;
    public bool IsCreated => State is LifeState.Created or LifeState.Started;

    /// <summary>Its first frame has begun (its <see cref="OnFirstFrame"/> has run or is running).</summary>
    public bool IsStarted => State == LifeState.Started;

    /// <summary>Active and enabled: the component takes part in steps.</summary>
    public bool isActiveAndEnabled => enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>Called once when the component is created: at once for an active object, else when it first becomes active.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called once at the start of the first frame the component takes part in.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Called every fixed step of <see cref="EngineTime.FixedStep"/> seconds.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>Called every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Called in the immediate-mode interface pass, after the scene is drawn.</summary>
    protected internal virtual void OnInterface() { }

    /// <summary>Called on every created component when the application gains or loses focus.</summary>
    protected internal virtual void OnFocus(bool hasFocus) { }

    /// <summary>Called when the object becomes active in the hierarchy (after creation).</summary>
    protected internal virtual void OnShown() { }

    /// <summary>Called when the object stops being active in the hierarchy.</summary>
    protected internal virtual void OnHidden() { }

    /// <summary>Called once at the end of the frame the component or its object was destroyed in.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Creates the component now even if its object is inactive, so its static instance is set.</summary>
    public void EnsureCreated()
    {
        ForceCreate = true;
        gameObject.Engine.Create(this);
    }

    /// <summary>Starts a delayed routine; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => gameObject.Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => gameObject.Engine.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";

    /// <summary>Which steps a component type overrides, found once per type.</summary>
    internal sealed class StepSet
    {
        private static readonly Dictionary<Type, StepSet> Cache = [];

        public bool Fixed, Frame, Interface;

        public static StepSet Of(Type type)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out var set))
                    return set;
                set = new StepSet
                {
                    Fixed = Overrides(type, nameof(OnFixedStep)),
                    Frame = Overrides(type, nameof(OnFrame)),
                    Interface = Overrides(type, nameof(OnInterface)),
                };
                Cache[type] = set;
                return set;
            }
        }

        private static bool Overrides(Type type, string method) =>
            type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!
                .DeclaringType != typeof(Component);
    }
}
