/*
 * Turns a press or drag along a track into a number between two bounds and lays out a fill and a
 * handle to match. Pointer input becomes a 0 to 1 share of the track, then a value through
 * normalizedValue, and ends in Set, which stores it, moves the visuals and raises the event. The
 * bounds, direction and rectangles are plain fields, so OnFrame repeats the layout to pick up
 * changes to them.
 */
using System.Numerics;

namespace Tarnwick.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along
/// the slider. <see cref="fillRect"/> is stretched from the start to the value and <see cref="handleRect"/>
/// sits at the value; both are laid out through their anchors.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IDragFromFirstPixel
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public readonly WidgetEvent<float> onValueChanged = new();
    private float _value;

    public float value
    {
        // Constrained again on reading, since the bounds or wholeNumbers may have changed after
        // _value was stored.
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // Equal bounds would divide by zero. Bounds may run downwards: from 10 to 0, a value of
        // 7.5 gives -2.5 / -10 = 0.25.
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Constrain(float v)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so reversed bounds are sorted
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Constrain(v);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        // Stored before the event is raised, so a listener that reads value gets the new one.
        _value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(v);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        _value = Constrain(_value);
        UpdateVisuals();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (fillRect != null)
        {
            var lo = Vector2.Zero;
            var hi = Vector2.One;
            // The fill grows from the far end when reversed: at n = 0.3 it spans 0.7 to 1 on the
            // axis.
            if (reverse)
                Component(ref lo, axis) = 1f - n;
            else
                Component(ref hi, axis) = n;
            fillRect.anchorMin = lo;
            fillRect.anchorMax = hi;
        }
        if (handleRect != null)
        {
            var lo = Vector2.Zero;
            var hi = Vector2.One;
            // Both anchors meet at the value on this axis, leaving the handle's length there to
            // its own size.
            Component(ref lo, axis) = Component(ref hi, axis) = reverse ? 1f - n : n;
            handleRect.anchorMin = lo;
            handleRect.anchorMax = hi;
        }
    }

    private static ref float Component(ref Vector2 v, int axis)
    {
        if (axis == 0)
            return ref v.X;
        return ref v.Y;
    }

    /// <summary>The rectangle the value is read from: the handle's or the fill's parent, else the slider.</summary>
    private Rect Track() => (handleRect?.parentRect ?? fillRect?.parentRect ?? RectTransform.Of(gameObject)).screenRect;

    private void SetFromPointer(Vector2 position)
    {
        var r = Track();
        int axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        float span = axis == 0 ? r.width : r.height;
        // A track with no length has no position to read, so the value stays.
        if (span <= 0f)
            return;
        float t = Math.Clamp(axis == 0 ? (position.X - r.x) / span : (position.Y - r.y) / span, 0f, 1f);
        // With RightToLeft, a pointer 50 pixels into a 200 pixel track gives 0.25, flipped to
        // 0.75.
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
            t = 1f - t;
        normalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
            SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
            SetFromPointer(eventData.position);
    }
}
