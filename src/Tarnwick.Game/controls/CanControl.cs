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

    public static CanControl Create(Action? everUpdate) =>
        (MobileControl.instance ?? throw new InvalidOperationException("the scene has no control registry")).GetController(everUpdate);

    /// <summary>Whether every holder allows control now; with no registry in the scene nobody holds it back.</summary>
    public static bool CurrentCanControl => MobileControl.instance is not { IsDestroyed: false } registry || registry.IsCanControl;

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
