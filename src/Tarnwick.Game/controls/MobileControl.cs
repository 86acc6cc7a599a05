using Tarnwick.Engine;

/// <summary>
/// The island scene's registry of input-lock tokens: it works out the gate each frame and calls every
/// token's per-frame callback, in the order the tokens were made.
/// </summary>
public sealed class MobileControl : Component
{
    public static MobileControl? instance;

    private List<CanControl> controls = [];
    private bool lastCanControl;

    /// <summary>Raised when the gate opens or closes, so movement and look input can be zeroed.</summary>
    public event Action<bool>? ControlStateChanged;

    public IReadOnlyList<CanControl> Controls => controls;

    protected override void OnCreate()
    {
        instance = this;
        controls = [];
    }

    public CanControl GetController(Action? everUpdate)
    {
        var token = new CanControl(everUpdate);
        controls.Add(token);
        return token;
    }

    public bool IsCanControl
    {
        get
        {
            foreach (var c in controls)
            {
                if (!c.canControl)
                    return false;
            }
            return true;
        }
    }

    protected override void OnFrame()
    {
        bool gate = IsCanControl;
        if (gate != lastCanControl)
        {
            lastCanControl = gate;
            ControlStateChanged?.Invoke(gate);
        }
        for (int i = 0; i < controls.Count; i++)
            controls[i].Call();
    }
}
