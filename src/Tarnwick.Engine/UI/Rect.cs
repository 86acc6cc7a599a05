using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public static readonly Rect Zero = new(0, 0, 0, 0);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>Whether the point lies inside; the minimum edges belong to the rectangle, the maximum edges do not.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public Rect Intersect(Rect other)
    {
        float x0 = MathF.Max(xMin, other.xMin), y0 = MathF.Max(yMin, other.yMin);
        float x1 = MathF.Min(xMax, other.xMax), y1 = MathF.Min(yMax, other.yMax);
        return MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}

/// <summary>Nine ways to place content inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>Horizontal share: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>Vertical share measured upwards: 1 top, 0.5 middle, 0 bottom.</summary>
    public static float Vertical(this TextAnchor a) => 1f - (int)a / 3 * 0.5f;
}

/// <summary>Space kept free inside a layout container.</summary>
public record struct Padding(float left, float right, float top, float bottom)
{
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>A list of listeners the game attaches to a widget (a click, a changed value).</summary>
public sealed class WidgetEvent
{
    private readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                Log.Error("interface listener", e);
            }
        }
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public sealed class WidgetEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e)
            {
                Log.Error("interface listener", e);
            }
        }
    }
}
