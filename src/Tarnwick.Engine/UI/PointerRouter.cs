/*
 * Pointer input arrives through PointerDown, PointerMove, PointerUp and Scroll, which update the
 * finger's stored PointerEventData, raycast the position and pass the data to component handlers.
 * PointerDown picks the press, click and drag targets. Later moves and the release act on those
 * stored targets, so a drag continues after the pointer leaves its object, and PointerUp clears
 * them. One data object per finger is reused for all its notifications, so a handler that keeps it
 * will see it change.
 */
using System.Numerics;
using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Routes each pointer (the mouse is finger 0) to the interface's widgets: presses, clicks, drags,
/// scrolls and hovers go to the first object from the topmost hit upwards that handles them. The
/// interface lays out and answers what is hit; this keeps each pointer's state between its events.
/// </summary>
internal sealed class PointerRouter(InterfaceSystem ui) : IPointerSink
{
    private readonly InterfaceSystem _ui = ui;
    /// <summary>
    /// An entry stays after its finger lifts, so the next press with that id starts from the old
    /// position and PointerUp has to reset the press state.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    /// <summary>
    /// Scratch list shared by all pointers; UpdateHover refills it on each call.
    /// </summary>
    private readonly List<GameObject> _chain = [];

    public bool IsOverInterface(Vector2 position) => _ui.IsOverInterface(position);

    internal PointerEventData Pointer(int finger)
    {
        if (!_pointers.TryGetValue(finger, out var p))
            _pointers[finger] = p = new PointerEventData { pointerId = finger };
        return p;
    }

    public void PointerDown(int finger, Vector2 position)
    {
        var p = Pointer(finger);
        p.delta = position - p.position;
        p.position = p.pressPosition = position;
        p.Down = true;
        p.dragging = false;
        p.eligibleForClick = true;
        var hit = _ui.Raycast(position)?.gameObject;
        p.pointerCurrentRaycast = hit;
        // Hover comes first, so a finger that was not on the screen sends enter before down.
        UpdateHover(p, hit);

        var press = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        // Focus is dropped before the down handlers run, so focus set by one of them is not undone
        // here. A press on the field or its descendants keeps it.
        if (_ui.FocusedField != null && (hit is null || !IsInside(hit, _ui.FocusedField.gameObject)))
            _ui.SetFocus(null);
        p.pointerPress = press ?? click;
        p.ClickTarget = click;
        // The targets are searched separately and may differ: pressing a button in a draggable
        // list gives the button as press and click target and the list as drag target.
        p.DragTarget = FindHandler<IDragHandler>(hit);
        if (press != null)
            Send<IPointerDownHandler>(press, p, static (h, d) => h.OnPointerDown(d));
        _ui.Invalidate();
    }

    public void PointerMove(int finger, Vector2 position)
    {
        var p = Pointer(finger);
        p.delta = position - p.position;
        p.position = position;
        if (!p.Down && finger != 0)
            return;
        var hit = _ui.Raycast(position)?.gameObject;
        p.pointerCurrentRaycast = hit;
        UpdateHover(p, hit);
        if (!p.Down || p.DragTarget is null || p.delta == Vector2.Zero)
            return;
        if (!p.dragging)
        {
            bool immediate = Has<IDragFromFirstPixel>(p.DragTarget);
            // Distance is taken from the press point, so slow movement adds up: with a threshold
            // of 10, steps of 4 pixels in one direction reach 4, 8, then 12, and the third starts
            // the drag.
            if (!immediate && Vector2.Distance(position, p.pressPosition) < InterfaceSystem.DragThreshold)
                return;
            p.dragging = true;
            Send<IBeginDragHandler>(p.DragTarget, p, static (h, d) => h.OnBeginDrag(d));
            if (p.pointerPress != null && p.pointerPress != p.DragTarget)
            {
                // The press turned into a drag of something else (a list being scrolled): the button lets go.
                Send<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
                // Cleared so that PointerUp does not send a second up to the same object.
                p.pointerPress = null;
            }
            if (p.DragTarget != p.ClickTarget)
                p.eligibleForClick = false;
        }
        Send<IDragHandler>(p.DragTarget, p, static (h, d) => h.OnDrag(d));
        _ui.Invalidate();
    }

    public void PointerUp(int finger, Vector2 position)
    {
        var p = Pointer(finger);
        p.delta = position - p.position;
        p.position = position;
        var hit = _ui.Raycast(position)?.gameObject;
        p.pointerCurrentRaycast = hit;
        var press = p.pointerPress;
        if (press != null)
            Send<IPointerUpHandler>(press, p, static (h, d) => h.OnPointerUp(d));
        // Searched again from the release point, so pressing a button's label and releasing on its
        // icon still resolves to the same button.
        var clickHere = FindHandler<IPointerClickHandler>(hit);
        if (p.eligibleForClick && clickHere != null && clickHere == p.ClickTarget && !p.IsDragOfOther())
            Send<IPointerClickHandler>(clickHere, p, static (h, d) => h.OnPointerClick(d));
        if (p.dragging && p.DragTarget != null)
            Send<IEndDragHandler>(p.DragTarget, p, static (h, d) => h.OnEndDrag(d));
        // Reset only after the sends, so the up, click and end-drag handlers still see the drag
        // and press state.
        p.Down = false;
        p.dragging = false;
        p.pointerPress = null;
        p.ClickTarget = p.DragTarget = null;
        // A finger that lifts has left the screen; the mouse stays where it is.
        UpdateHover(p, finger == 0 ? hit : null);
        _ui.Invalidate();
    }

    public void Scroll(Vector2 position, Vector2 delta)
    {
        var p = Pointer(0);
        p.position = position;
        p.scrollDelta = delta;
        var target = FindHandler<IScrollHandler>(_ui.Raycast(position)?.gameObject);
        if (target != null)
            Send<IScrollHandler>(target, p, static (h, d) => h.OnScroll(d));
        // The data object is reused, so the wheel movement must not leak into later notifications.
        p.scrollDelta = Vector2.Zero;
        _ui.Invalidate();
    }

    /// <summary>
    /// Compares the hit object and its ancestors with the previous set. Moving between two buttons
    /// in one panel exits the first and enters the second, while the panel hears nothing; a null
    /// hit exits everything.
    /// </summary>
    private void UpdateHover(PointerEventData p, GameObject? hit)
    {
        _chain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent)
            _chain.Add(t.gameObject);
        for (int i = 0; i < p.Hovered.Count; i++)
        {
            var old = p.Hovered[i];
            if (!_chain.Contains(old))
                Send<IPointerExitHandler>(old, p, static (h, d) => h.OnPointerExit(d));
        }
        // Runs backwards so that ancestors are entered before their children.
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            if (!p.Hovered.Contains(_chain[i]))
                Send<IPointerEnterHandler>(_chain[i], p, static (h, d) => h.OnPointerEnter(d));
        }
        p.Hovered.Clear();
        p.Hovered.AddRange(_chain);
    }

    private static bool IsInside(GameObject o, GameObject ancestor)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            if (t.gameObject == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>The first object from <paramref name="o"/> upwards with an active component of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? o) where T : class
    {
        for (var t = o?.transform; t != null; t = t.parent)
        {
            if (Has<T>(t.gameObject))
                return t.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Disabled components don't count, so FindHandler passes over an object whose only handler is
    /// off and tries its parent.
    /// </summary>
    private static bool Has<T>(GameObject o) where T : class
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is T && cs[i].isActiveAndEnabled)
                return true;
        }
        return false;
    }

    private static void Send<T>(GameObject o, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is T h && cs[i].isActiveAndEnabled)
            {
                // Caught per component, so one failing handler stops neither the remaining ones
                // nor the caller's state updates.
                try
                {
                    call(h, data);
                }
                catch (Exception e)
                {
                    Log.Error($"{cs[i]}", e);
                }
            }
        }
    }
}
