using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

/// <summary>Containers that size themselves by their number of children, for rows and grids of cells.</summary>
public abstract class ChildCountSize : Component
{
    private RectTransform? _rect;

    protected override void OnFirstFrame() => _rect = RectTransform.Of(gameObject);

    protected override void OnFrame()
    {
        if (_rect != null)
            _rect.sizeDelta = SizeFor(transform.childCount);
    }

    public abstract Vector2 SizeFor(int children);
}

/// <summary>A row of 207-unit cells.</summary>
public sealed class AutoSize : ChildCountSize
{
    public override Vector2 SizeFor(int children) => new(children * 207 + 7, 0);
}

/// <summary>A row of 58-unit cells.</summary>
public sealed class WAutoSize : ChildCountSize
{
    public override Vector2 SizeFor(int children) => new(children * 58 + 8, 0);
}

/// <summary>A grid of eight 58-unit columns; an empty grid keeps one row.</summary>
public sealed class HAutoSize : ChildCountSize
{
    public override Vector2 SizeFor(int children) => new(0, ((children - 1) / 8 + 1) * 58 + 8);
}
