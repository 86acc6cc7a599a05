using Tarnwick.Engine;

/// <summary>
/// One holder's say in whether the player may move, look and tap at the world, plus a callback the
/// island scene calls every frame even while the holder's screen is hidden.
/// </summary>
public sealed class CanControl
{
    /// <summary>True while this holder allows player control.</summary>
    public bool canControl = true;

    private readonly Action? _everyUpdate;

    internal CanControl(Action? everUpdate) => _everyUpdate = everUpdate;

    public static CanControl Create(Action? everUpdate) => Create(MobileControl.instance, everUpdate);

    /// <summary>A new holder in the scene of <paramref name="engine"/>.</summary>
    public static CanControl Create(GameEngine engine, Action? everUpdate) => Create(engine.Slot<MobileControl>(), everUpdate);

    private static CanControl Create(MobileControl? registry, Action? everUpdate) =>
        (registry ?? throw new InvalidOperationException("the scene has no control registry")).GetController(everUpdate);

    /// <summary>Whether every holder allows control now; with no registry in the scene nobody holds it back.</summary>
    public static bool CurrentCanControl => Allowed(MobileControl.instance);

    /// <summary>Whether every holder in the scene of <paramref name="engine"/> allows control now.</summary>
    public static bool AllowedIn(GameEngine engine) => Allowed(engine.Slot<MobileControl>());

    private static bool Allowed(MobileControl? registry) => registry is not { IsDestroyed: false } || registry.IsCanControl;

    /// <summary>Runs the per-frame callback; a failure is logged and the others still run.</summary>
    public void Call()
    {
        if (_everyUpdate is null)
            return;
        try
        {
            _everyUpdate();
        }
        catch (Exception e)
        {
            Log.Error("input lock callback", e);
        }
    }
}
