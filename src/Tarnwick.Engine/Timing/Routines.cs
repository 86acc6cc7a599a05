using System.Collections;

namespace Tarnwick.Engine;

/// <summary>Yield this to resume after the given scaled seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the given unscaled (real) seconds.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the frame is drawn (screenshots read the frame here).</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Yield this to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running delayed routine; yielding null waits one frame, yielding a routine waits for it.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal object? Waiting;
    internal double ResumeAt;

    public void Stop() => IsDone = true;

    /// <summary>Runs until the next wait; false when finished.</summary>
    internal bool Advance(EngineTime time)
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine of {Owner}", e);
                IsDone = true;
                return false;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    Waiting = WaitFor(other);
                    return true;
                case WaitSeconds w:
                    Waiting = w;
                    ResumeAt = time.Time + w.Seconds;
                    return true;
                case WaitRealSeconds w:
                    Waiting = w;
                    ResumeAt = time.UnscaledTime + w.Seconds;
                    return true;
                default:
                    Waiting = top.Current;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }

    // Apart, because a lambda over a pattern variable makes the compiler allocate its closure on every
    // pass through the switch, whichever case is taken.
    private static WaitUntil WaitFor(Routine other) => new(() => other.IsDone);

    internal bool ReadyInFrame(EngineTime time) => Waiting switch
    {
        null => true,
        WaitSeconds => time.Time >= ResumeAt,
        WaitRealSeconds => time.UnscaledTime >= ResumeAt,
        WaitUntil u => u.Condition(),
        WaitEndOfFrame => false,
        _ => true,
    };
}

/// <summary>The engine's delayed routines, run on the main thread in the frame's routine phase.</summary>
public sealed class RoutineRunner
{
    private readonly EngineTime _time;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(EngineTime time) => _time = time;

    public int Count => _routines.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (routine.Advance(_time))
            _routines.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
    }

    /// <summary>Resumes every frame-phase routine that is due; ones started now wait for the next frame.</summary>
    internal void RunFramePhase()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!Alive(r) || r.Waiting is WaitEndOfFrame)
                continue;
            bool ready;
            try
            {
                ready = r.ReadyInFrame(_time);
            }
            catch (Exception e)
            {
                Log.Error($"routine condition of {r.Owner}", e);
                r.Stop();
                continue;
            }
            if (ready)
                r.Advance(_time);
        }
        Compact();
    }

    internal void RunEndOfFramePhase()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (Alive(r) && r.Waiting is WaitEndOfFrame)
                r.Advance(_time);
        }
        Compact();
    }

    internal void Clear() => _routines.Clear();

    private static bool Alive(Routine r)
    {
        if (r.IsDone)
            return false;
        // A routine belongs to its component: it ends when the component is destroyed or hidden.
        if (r.Owner.IsDestroyed || !r.Owner.gameObject.activeInHierarchy)
        {
            r.Stop();
            return false;
        }
        return true;
    }

    private void Compact() => _routines.RemoveAll(r => r.IsDone);
}
