using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Input;

/// <summary>
/// The on-screen joystick: a finger pressed inside its rectangle and dragged gives two axes in [−1, 1]
/// (the offset from the centre over <see cref="radius"/>, no longer than 1). While it moves it sends
/// <see cref="onMove"/> every frame and, when the finger lifts, <see cref="onMoveEnd"/> once. With no
/// finger on it, WASD, the arrow keys and a pad's left stick drive it the same way. A hidden joystick sends nothing.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IDragFromFirstPixel, IPointerUpHandler
{
    /// <summary>The knob, moved with the axes (optional).</summary>
    public RectTransform? thumb;

    /// <summary>Canvas units from the centre to full deflection; 0 takes half the rectangle's smaller side.</summary>
    public float radius;

    public bool useKeys = true;

    public readonly WidgetEvent<Vector2> onMove = new();
    public readonly WidgetEvent onMoveEnd = new();

    private int _finger = -1;
    private Vector2 _touchAxis;

    public Vector2 axis { get; private set; }
    public bool isMoving { get; private set; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Screen pixels from the centre to full deflection.</summary>
    public float PixelRadius
    {
        get
        {
            var r = rectTransform.screenRect;
            float scale = transform.lossyScale.X;
            return radius > 0 ? radius * scale : MathF.Min(r.width, r.height) * 0.5f;
        }
    }

    protected internal override void OnCreate() => RectTransform.Of(gameObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_finger >= 0)
            return;
        _finger = eventData.pointerId;
        _touchAxis = AxisAt(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == _finger)
            _touchAxis = AxisAt(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == _finger)
            _finger = -1;
    }

    private Vector2 AxisAt(Vector2 position)
    {
        float r = PixelRadius;
        if (r <= 0)
            return Vector2.Zero;
        var v = (position - rectTransform.screenRect.center) / r;
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    protected internal override void OnFrame()
    {
        var a = Vector2.Zero;
        bool held = _finger >= 0;
        if (held)
            a = _touchAxis;
        else if (useKeys && InputSystem.Current is { } input)
        {
            a = input.Movement;
            if (a.LengthSquared() > 1f)
                a = Vector2.Normalize(a);
        }
        if (held || a != Vector2.Zero)
        {
            axis = a;
            isMoving = true;
            if (thumb != null)
                thumb.anchoredPosition = a * (radius > 0 ? radius : MathF.Min(rectTransform.size.X, rectTransform.size.Y) * 0.5f);
            onMove.Invoke(a);
        }
        else if (isMoving)
            End();
    }

    protected internal override void OnHidden()
    {
        _finger = -1;
        if (isMoving)
            End();
    }

    private void End()
    {
        isMoving = false;
        axis = Vector2.Zero;
        if (thumb != null)
            thumb.anchoredPosition = Vector2.Zero;
        onMoveEnd.Invoke();
    }
}
