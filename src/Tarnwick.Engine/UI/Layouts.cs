using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Places the active children of its object, in child order, from the top-left corner inward. The
/// children get top-left anchors and the container sets their anchored positions (and sizes where it
/// controls them) on every layout pass.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _children = [];

    internal abstract void Arrange(RectTransform self);

    protected List<RectTransform> ActiveChildren()
    {
        _children.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i).gameObject;
            if (c.activeSelf && c.GetComponent<RectTransform>() is { } rt)
                _children.Add(rt);
        }
        return _children;
    }

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the container's top-left corner.</summary>
    protected static void PlaceTopLeft(RectTransform child, float x, float y, Vector2 size)
    {
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = size;
        child.anchoredPosition = new Vector2(x + child.pivot.X * size.X, -(y + (1 - child.pivot.Y) * size.Y));
    }
}

/// <summary>A row (<see cref="HorizontalLayout"/>) or column (<see cref="VerticalLayout"/>) of children.</summary>
public abstract class LineLayout : LayoutGroup
{
    public float spacing;

    /// <summary>Stretch each child across the container's other axis (inside the padding).</summary>
    public bool controlCrossSize;

    /// <summary>Grow or shrink the container along its axis to hold the children and the padding (a scroll list's content).</summary>
    public bool fitContent;

    protected abstract bool Horizontal { get; }

    internal override void Arrange(RectTransform self)
    {
        var kids = ActiveChildren();
        float total = spacing * Math.Max(0, kids.Count - 1);
        foreach (var k in kids)
            total += Horizontal ? k.size.X : k.size.Y;
        if (fitContent)
        {
            // The span between the anchors comes from the parent; the size offset makes up the rest.
            var span = self.size - self.sizeDelta;
            if (Horizontal)
                self.sizeDelta = new Vector2(total + padding.horizontal - span.X, self.sizeDelta.Y);
            else
                self.sizeDelta = new Vector2(self.sizeDelta.X, total + padding.vertical - span.Y);
        }
        if (kids.Count == 0)
            return;
        var area = self.size - new Vector2(padding.horizontal, padding.vertical);
        float along = Horizontal
            ? padding.left + (area.X - total) * childAlignment.Horizontal()
            : padding.top + (area.Y - total) * (1 - childAlignment.Vertical());
        foreach (var k in kids)
        {
            var s = k.size;
            if (controlCrossSize)
            {
                if (Horizontal)
                    s.Y = area.Y;
                else
                    s.X = area.X;
            }
            if (Horizontal)
            {
                float y = padding.top + (area.Y - s.Y) * (1 - childAlignment.Vertical());
                PlaceTopLeft(k, along, y, s);
                along += s.X + spacing;
            }
            else
            {
                float x = padding.left + (area.X - s.X) * childAlignment.Horizontal();
                PlaceTopLeft(k, x, along, s);
                along += s.Y + spacing;
            }
        }
    }
}

public sealed class HorizontalLayout : LineLayout
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayout : LineLayout
{
    protected override bool Horizontal => false;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the container's width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Cells of one size in rows, filled left to right and then downwards, in child order.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint;
    public int constraintCount = 2;

    /// <summary>Grow or shrink the container's height to hold its rows and the padding (a scrolled grid's content).</summary>
    public bool fitContent;

    /// <summary>Columns the grid uses for n children inside a container of the given width.</summary>
    public int Columns(int n, float width)
    {
        int cols = constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount),
            _ => (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)),
        };
        return Math.Max(1, cols);
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = ActiveChildren();
        if (fitContent)
        {
            int fitCols = Columns(kids.Count, self.size.X);
            int fitRows = (kids.Count + fitCols - 1) / fitCols;
            float height = padding.vertical + fitRows * cellSize.Y + Math.Max(0, fitRows - 1) * spacing.Y;
            // The span between the anchors comes from the parent; the size offset makes up the rest.
            float span = self.size.Y - self.sizeDelta.Y;
            self.sizeDelta = new Vector2(self.sizeDelta.X, height - span);
        }
        if (kids.Count == 0)
            return;
        var size = self.size;
        int cols = Math.Min(Columns(kids.Count, size.X), kids.Count);
        int rows = (kids.Count + cols - 1) / cols;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = padding.left + (size.X - padding.horizontal - blockW) * childAlignment.Horizontal();
        float y0 = padding.top + (size.Y - padding.vertical - blockH) * (1 - childAlignment.Vertical());
        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            PlaceTopLeft(kids[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}

/// <summary>
/// A scroll view: dragging inside it or turning the wheel over it moves <see cref="content"/>, kept so
/// that it covers the <see cref="viewport"/> (content smaller than the view rests at the top-left).
/// Presses on buttons inside become scrolls once the pointer travels the drag threshold.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport;

    public bool horizontal;
    public bool vertical = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 30f;

    /// <summary>
    /// A bar that shows and moves the sideways position; it is hidden while the content fits the view.
    /// </summary>
    public Scrollbar? horizontalScrollbar;

    public readonly WidgetEvent<Vector2> onValueChanged = new();

    private RectTransform View => viewport ?? RectTransform.Of(gameObject);
    private Scrollbar? _listenedBar;

    protected internal override void OnCreate() => RectTransform.Of(gameObject);

    protected internal override void OnFrame()
    {
        Clamp();
        UpdateBar();
    }

    private void UpdateBar()
    {
        var bar = horizontalScrollbar;
        if (bar is null || content is null)
            return;
        if (_listenedBar != bar)
        {
            _listenedBar = bar;
            bar.onValueChanged.AddListener(OnBarMoved);
        }
        float view = View.screenRect.width, whole = content.screenRect.width;
        bool needed = whole > view + 0.5f;
        if (bar.gameObject.activeSelf != needed)
            bar.gameObject.SetActive(needed);
        if (!needed)
            return;
        bar.size = view / whole;
        bar.SetValueWithoutNotify(normalizedPosition.X);
    }

    private void OnBarMoved(float value)
    {
        normalizedPosition = new Vector2(value, normalizedPosition.Y);
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Moves the content by canvas units (positive x shows what lies to the left), kept over the view.</summary>
    public void ScrollBy(Vector2 units) => MoveBy(units);

    /// <summary>
    /// Moves the content the least that brings a child's whole rectangle into view (as much of it as
    /// fits, from its start). The layout is brought up to date first, so a child made this frame counts.
    /// </summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (content is null)
            return;
        InterfaceSystem.Current?.Refresh();
        var v = View.screenRect;
        var r = child.screenRect;
        float dx = 0, dy = 0;
        if (horizontal)
            dx = r.xMin < v.xMin || r.width > v.width ? v.xMin - r.xMin : r.xMax > v.xMax ? v.xMax - r.xMax : 0;
        if (vertical)
            dy = r.yMax > v.yMax || r.height > v.height ? v.yMax - r.yMax : r.yMin < v.yMin ? v.yMin - r.yMin : 0;
        if (dx == 0 && dy == 0)
            return;
        content.anchoredPosition += new Vector2(dx, dy) / PixelsPerUnit();
        Clamp();
        UpdateBar();
        onValueChanged.Invoke(normalizedPosition);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => MoveBy(eventData.delta / PixelsPerUnit());

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.scrollDelta;
        // Wheel away from the user shows what lies above: the content moves down. A list that only
        // runs sideways reads the wheel as going on through it: towards the user shows what lies to
        // the right, as further down would.
        var move = vertical ? new Vector2(horizontal ? d.X : 0, -d.Y) : new Vector2(d.Y == 0 ? d.X : d.Y, 0);
        MoveBy(move * scrollSensitivity);
    }

    private float PixelsPerUnit()
    {
        var s = content?.transform.parent?.lossyScale.Y ?? 1f;
        return s <= 0f ? 1f : s;
    }

    private void MoveBy(Vector2 units)
    {
        if (content is null)
            return;
        if (!horizontal)
            units.X = 0;
        if (!vertical)
            units.Y = 0;
        content.anchoredPosition += units;
        Clamp();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Keeps the content over the view.</summary>
    public void Clamp()
    {
        if (content is null)
            return;
        var v = View.screenRect;
        var c = content.screenRect;
        float dx = 0, dy = 0;
        if (c.width <= v.width || c.xMin > v.xMin)
            dx = v.xMin - c.xMin;
        else if (c.xMax < v.xMax)
            dx = v.xMax - c.xMax;
        if (c.height <= v.height || c.yMax < v.yMax)
            dy = v.yMax - c.yMax;
        else if (c.yMin > v.yMin)
            dy = v.yMin - c.yMin;
        if (dx != 0 || dy != 0)
            content.anchoredPosition += new Vector2(dx, dy) / PixelsPerUnit();
    }

    /// <summary>Scroll position per axis: x 0 at the left, y 1 at the top.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content is null)
                return new Vector2(0, 1);
            var v = View.screenRect;
            var c = content.screenRect;
            float nx = c.width > v.width ? (v.xMin - c.xMin) / (c.width - v.width) : 0f;
            float ny = c.height > v.height ? (v.yMin - c.yMin) / (c.height - v.height) : 1f;
            return new Vector2(nx, ny);
        }
        set
        {
            if (content is null)
                return;
            var v = View.screenRect;
            var c = content.screenRect;
            float targetX = v.xMin - Math.Clamp(value.X, 0, 1) * MathF.Max(0, c.width - v.width);
            float targetY = v.yMin - Math.Clamp(value.Y, 0, 1) * MathF.Max(0, c.height - v.height);
            var move = new Vector2(horizontal ? targetX - c.xMin : 0, vertical && c.height > v.height ? targetY - c.yMin : 0);
            content.anchoredPosition += move / PixelsPerUnit();
            Clamp();
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }
}
