using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// A scroll bar: a handle on a track, as long as the share of the content in view and placed where the
/// view is. Dragging the handle moves it; pressing the track brings the handle's middle to the
/// pointer and the drag goes on from there. <see cref="value"/> is 0 at the start (left or top) and 1 at the end.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IDragFromFirstPixel
{
    /// <summary>The handle; laid out through its anchors inside its parent, the track.</summary>
    public RectTransform? handleRect;

    public bool vertical;

    public readonly WidgetEvent<float> onValueChanged = new();

    private float _value;
    private float _size = 0.2f;

    // Where along the handle the pointer holds it (0 its start, 1 its end).
    private float _grab = 0.5f;

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the track, 0 to 1.</summary>
    public float size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
            onValueChanged.Invoke(v);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (handleRect is null)
            return;
        float lo = _value * (1f - _size), hi = lo + _size;
        if (vertical)
        {
            handleRect.anchorMin = new Vector2(0, 1f - hi);
            handleRect.anchorMax = new Vector2(1, 1f - lo);
        }
        else
        {
            handleRect.anchorMin = new Vector2(lo, 0);
            handleRect.anchorMax = new Vector2(hi, 1);
        }
        handleRect.sizeDelta = Vector2.Zero;
        handleRect.anchoredPosition = Vector2.Zero;
    }

    private Rect Track() => (handleRect?.parentRect ?? RectTransform.Of(gameObject)).screenRect;

    /// <summary>The pointer's place along the track from its start, in pixels, and the track's length.</summary>
    private (float At, float Length) Along(Vector2 p)
    {
        var r = Track();
        return vertical ? (r.yMax - p.Y, r.height) : (p.X - r.xMin, r.width);
    }

    private void SetFromPointer(Vector2 position)
    {
        var (at, length) = Along(position);
        float handle = length * _size, free = length - handle;
        if (free <= 0f)
            return;
        value = (at - _grab * handle) / free;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
            return;
        var (at, length) = Along(eventData.position);
        float handle = length * _size, start = _value * (length - handle);
        // Taken by the handle: it keeps its hold; a press beside it brings the handle's middle there.
        _grab = handle > 0f && at >= start && at <= start + handle ? (at - start) / handle : 0.5f;
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
            SetFromPointer(eventData.position);
    }
}
