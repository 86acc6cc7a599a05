namespace Tarnwick.Engine.Animation;

/// <summary>
/// Integer parameters that game code sets, and the figure they pose: one parameter names the state
/// (a number), each state plays a <see cref="FigureMotion"/>, and a change of state blends from the
/// pose the figure had. Poses each frame, after the components added before it have set the parameter.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The figure it poses; when unset, the one on the same object, found before the first frame.</summary>
    public FigureRig? figure;

    /// <summary>The parameter whose value picks the state.</summary>
    public string stateParameter = "animation";

    /// <summary>Seconds over which a new state takes over from the last pose.</summary>
    public float blendSeconds = 0.2f;

    private readonly List<(int Value, FigureMotion Motion)> _states = [];
    private string[] _names = new string[2];
    private int[] _values = new int[2];
    private int _count;
    private FigurePose _from = FigurePose.Identity;
    private FigurePose _pose = FigurePose.Identity;

    /// <summary>The state being played (the value of <see cref="stateParameter"/> when last posed).</summary>
    public int CurrentState { get; private set; }

    public FigureMotion CurrentMotion { get; private set; }

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    /// <summary>Plays <paramref name="motion"/> while the state parameter holds <paramref name="value"/>.</summary>
    public Animator AddState(int value, FigureMotion motion)
    {
        _states.Add((value, motion));
        return this;
    }

    public void SetInteger(string name, int value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _names.Length)
            {
                Array.Resize(ref _names, _count * 2);
                Array.Resize(ref _values, _count * 2);
            }
            i = _count++;
            _names[i] = name;
        }
        _values[i] = value;
    }

    /// <summary>The parameter's value; 0 for a parameter never set.</summary>
    public int GetInteger(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? 0 : _values[i];
    }

    protected internal override void OnFirstFrame()
    {
        figure ??= GetComponent<FigureRig>();
        CurrentState = GetInteger(stateParameter);
        CurrentMotion = MotionOf(CurrentState);
    }

    protected internal override void OnFrame() => Step(Time.deltaTime);

    /// <summary>Advances the current state by <paramref name="dt"/> seconds and poses the figure.</summary>
    public void Step(float dt)
    {
        int state = GetInteger(stateParameter);
        if (state != CurrentState)
        {
            CurrentState = state;
            var motion = MotionOf(state);
            if (motion != CurrentMotion)
            {
                CurrentMotion = motion;
                StateTime = 0f;
                _from = _pose;
            }
        }
        StateTime += dt;
        var target = FigurePoser.Evaluate(CurrentMotion, StateTime, figure?.Model.Gait ?? default);
        float k = blendSeconds > 0 ? StateTime / blendSeconds : 1f;
        _pose = k < 1f ? FigurePose.Lerp(_from, target, k) : target;
        figure?.Apply(_pose);
    }

    /// <summary>A state without a motion of its own stands.</summary>
    private FigureMotion MotionOf(int state)
    {
        foreach (var (value, motion) in _states)
        {
            if (value == state)
                return motion;
        }
        return FigureMotion.Stand;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }
}
