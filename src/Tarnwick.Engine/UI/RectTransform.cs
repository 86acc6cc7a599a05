using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle. The anchors are
/// fractions of the parent's rectangle, the size offset (<see cref="sizeDelta"/>) is added to the span
/// between the anchors, and <see cref="anchoredPosition"/> places the <see cref="pivot"/> relative to the
/// anchor point. Units are canvas units; the canvas scales them to pixels. Y grows upwards.
/// </summary>
/// <remarks>
/// The anchored position is kept in the object's transform (its local x and y), so code that moves a
/// widget through its transform (a shake, a marker placed at a screen point) moves the same thing the
/// layout does: a root canvas puts its transform at the screen centre with its scale factor, so world
/// positions of widgets are screen pixels from the bottom-left.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size relative to the span between the anchors (the full size when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    private Vector2 _anchored;
    private Vector2 _written;

    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }
        set
        {
            Sync();
            _anchored = value;
            Sync();
        }
    }

    /// <summary>The parent's rectangle transform, or null at the top of an interface tree.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Size in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            var parentSize = parentRect?.size ?? Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The point of the parent's local space that an anchored position of zero puts the pivot on.</summary>
    private Vector2 AnchorReference()
    {
        var p = parentRect;
        if (p is null)
            return Vector2.Zero;
        var pr = p.rect;
        var lo = pr.min + anchorMin * pr.size;
        var hi = pr.min + anchorMax * pr.size;
        return lo + (hi - lo) * pivot;
    }

    /// <summary>
    /// Brings the transform and the anchored position into agreement: a move made through the transform
    /// since the last call is taken into the anchored position, then the transform gets the position the
    /// anchors give now (they change with the parent's size).
    /// </summary>
    internal void Sync()
    {
        ref var lp = ref transform.localPosition;
        if (lp.X != _written.X || lp.Y != _written.Y)
            _anchored += new Vector2(lp.X, lp.Y) - _written;
        var target = _anchored + AnchorReference();
        lp.X = target.X;
        lp.Y = target.Y;
        _written = target;
    }

    /// <summary>Brings every ancestor and then this element up to date.</summary>
    internal void SyncChain()
    {
        parentRect?.SyncChain();
        Sync();
    }

    /// <summary>The rectangle on the screen in pixels from the bottom-left (rotations are not taken into account).</summary>
    public Rect screenRect
    {
        get
        {
            SyncChain();
            var world = transform.position;
            var scale = transform.lossyScale;
            return ScreenRectAt(new Vector2(world.X, world.Y), new Vector2(scale.X, scale.Y));
        }
    }

    internal Rect ScreenRectAt(Vector2 worldPivot, Vector2 worldScale)
    {
        var r = rect;
        return new Rect(worldPivot.X + r.x * worldScale.X, worldPivot.Y + r.y * worldScale.Y, r.width * worldScale.X, r.height * worldScale.Y);
    }

    /// <summary>Sets every layout number at once.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Sync();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        _anchored = anchoredPosition;
        Sync();
        return this;
    }

    /// <summary>Anchors both corners to one point of the parent (with the same pivot) and sets size and position.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position) => Set(anchor, anchor, anchor, size, position);

    /// <summary>Stretches over the parent, inset by the given margins on each side.</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-(left + right), -(top + bottom)),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f));

    /// <summary>The element's rectangle transform, added when it has none.</summary>
    public static RectTransform Of(GameObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>Common anchor points.</summary>
    public static class Anchor
    {
        public static readonly Vector2 BottomLeft = new(0, 0);
        public static readonly Vector2 Bottom = new(0.5f, 0);
        public static readonly Vector2 BottomRight = new(1, 0);
        public static readonly Vector2 Left = new(0, 0.5f);
        public static readonly Vector2 Center = new(0.5f, 0.5f);
        public static readonly Vector2 Right = new(1, 0.5f);
        public static readonly Vector2 TopLeft = new(0, 1);
        public static readonly Vector2 Top = new(0.5f, 1);
        public static readonly Vector2 TopRight = new(1, 1);
    }
}
