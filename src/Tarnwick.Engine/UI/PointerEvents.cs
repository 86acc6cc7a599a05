using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>What a pointer notification carries. Positions are screen pixels from the bottom-left.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger (0 is the mouse).</summary>
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Movement since the previous notification.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object under the pointer that the notification was sent for.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received the pointer-down, if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Whether a release here would still count as a click.</summary>
    public bool eligibleForClick { get; internal set; }

    internal GameObject? DragTarget;
    internal GameObject? ClickTarget;
    internal bool Down;
    internal readonly List<GameObject> Hovered = [];
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A click: the pointer went down and came up on the same object without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Mouse wheel over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>Drag handlers that want every movement from the first pixel (sliders, the joystick) say so.</summary>
public interface IDragFromFirstPixel
{
}
