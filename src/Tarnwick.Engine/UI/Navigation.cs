using System.Numerics;
using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Moving between controls without a pointer: the arrow keys and a pad's D-pad go to the nearest control
/// that way, Tab and Shift+Tab through them in reading order, and Enter or the pad's A press the one in
/// focus. Only controls under <see cref="Scope"/> that a tap at their middle would reach take part, so a
/// dialog's dimming layer keeps the focus off what lies under it. The game names the scope (the panel on
/// top); with none, the keys are left to the game. The focused control is framed when drawn.
/// </summary>
public sealed class Navigation
{
    public const float FrameWidth = 3f;

    private readonly InterfaceSystem _ui;
    private readonly List<Selectable> _candidates = [];
    private readonly List<Selectable> _found = [];
    private long _pressedFrame = -1;

    internal Navigation(InterfaceSystem ui) => _ui = ui;

    /// <summary>Where the focus may go; null leaves the arrows, Tab and Enter to the game.</summary>
    public GameObject? Scope { get; set; }

    public Selectable? Focused { get; private set; }

    public Color FrameColour { get; set; } = new(1f, 0.78f, 0.15f);

    /// <summary>Whether Enter or A pressed the focused control in this frame, so nothing else should answer that press.</summary>
    public bool PressedThisFrame => GameEngine.HasCurrent && _pressedFrame == GameEngine.Current.Time.FrameCount;

    /// <summary>Puts the focus on a control (or takes it away with null) whatever the keys did.</summary>
    public void Focus(Selectable? control) => Focused = control;

    /// <summary>The controls the focus can reach now, in reading order (rows from the top, each from the left).</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        Collect();
        return _candidates;
    }

    internal void Step(InputSystem input)
    {
        if (Scope is not { activeInHierarchy: true, IsDestroyed: false })
        {
            Focused = null;
            return;
        }
        if (_ui.FocusedField != null || input.Actions.Suspended)
            return;
        bool any = Direction(input) != Vector2.Zero || input.GetKeyDown(Key.Tab) || input.GetButtonDown("Submit");
        if (!any)
        {
            // A frame without a key only asks whether the focused control can still be reached: the
            // same test the whole list is built from, for the one control.
            if (Focused != null && !Reachable(Focused))
                Focused = null;
            return;
        }
        Collect();
        if (Focused != null && !_candidates.Contains(Focused))
            Focused = null;
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Next(back ? -1 : 1);
            return;
        }
        var dir = Direction(input);
        if (dir != Vector2.Zero)
        {
            if (Focused is Slider slider && dir.Y == 0f)
                Nudge(slider, dir.X);
            else
                Move(dir);
            return;
        }
        if (Focused != null && input.GetButtonDown("Submit"))
            Press(Focused);
    }

    private static Vector2 Direction(InputSystem input)
    {
        if (input.GetKeyDown(Key.UpArrow) || input.GetPadButtonDown(PadButton.DPadUp))
            return Vector2.UnitY;
        if (input.GetKeyDown(Key.DownArrow) || input.GetPadButtonDown(PadButton.DPadDown))
            return -Vector2.UnitY;
        if (input.GetKeyDown(Key.LeftArrow) || input.GetPadButtonDown(PadButton.DPadLeft))
            return -Vector2.UnitX;
        if (input.GetKeyDown(Key.RightArrow) || input.GetPadButtonDown(PadButton.DPadRight))
            return Vector2.UnitX;
        return Vector2.Zero;
    }

    private void Collect()
    {
        _candidates.Clear();
        if (Scope is not { activeInHierarchy: true })
            return;
        Scope.GetComponentsInChildren(_found);
        foreach (var s in _found)
        {
            if (CanTakeFocus(s))
                _candidates.Add(s);
        }
        _found.Clear();
        _candidates.Sort(static (a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            // Rows are told apart by more than a few pixels, so a row of slightly uneven buttons stays one row.
            if (MathF.Abs(ca.Y - cb.Y) > 8f)
                return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
    }

    /// <summary>Whether a control under the scope takes part: shown, interactable, with a rectangle a tap at whose middle would land on it (not on a cover, not clipped away).</summary>
    private bool CanTakeFocus(Selectable s)
    {
        if (!s.isActiveAndEnabled || !s.IsInteractable() || s.GetComponent<RectTransform>() is not { } rt)
            return false;
        var r = rt.screenRect;
        if (r.width <= 0f || r.height <= 0f)
            return false;
        var hit = _ui.Raycast(r.center)?.gameObject;
        return hit is not null && IsUnder(hit, s.gameObject);
    }

    /// <summary>Whether <paramref name="s"/> would be among the candidates now (it is destroyed, moved out of the scope or covered otherwise).</summary>
    private bool Reachable(Selectable s) =>
        !s.IsDestroyed && Scope is { activeInHierarchy: true } scope && IsUnder(s.gameObject, scope) && CanTakeFocus(s);

    private static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            if (t.gameObject == ancestor)
                return true;
        }
        return false;
    }

    private static Vector2 Centre(Selectable s) => RectTransform.Of(s.gameObject).screenRect.center;

    private void Next(int step)
    {
        if (_candidates.Count == 0)
            return;
        int i = Focused is null ? (step > 0 ? -1 : 0) : _candidates.IndexOf(Focused);
        Focused = _candidates[((i + step) % _candidates.Count + _candidates.Count) % _candidates.Count];
    }

    /// <summary>The nearest control that lies that way, keeping to the line; the first one when nothing has the focus.</summary>
    private void Move(Vector2 dir)
    {
        if (_candidates.Count == 0)
            return;
        if (Focused is null)
        {
            Focused = _candidates[0];
            return;
        }
        var from = Centre(Focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused)
                continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, dir);
            float aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along <= 1f || aside > along * 3f)
                continue;
            float score = along + aside * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null)
            Focused = best;
    }

    private static void Nudge(Slider slider, float sign)
    {
        float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 20f;
        slider.value += step * sign;
    }

    private void Press(Selectable control)
    {
        _pressedFrame = GameEngine.HasCurrent ? GameEngine.Current.Time.FrameCount : -1;
        if (control is Button or Toggle)
            InterfaceSystem.SoundPress(control);
        switch (control)
        {
            case Button b:
                b.onClick.Invoke();
                break;
            case Toggle t:
                t.isOn = !t.isOn;
                break;
            case InputField f:
                f.ActivateInputField();
                break;
        }
    }

    /// <summary>A frame around the focused control, drawn over everything.</summary>
    internal void Draw(List<InterfaceDrawCommand> into, Rect screen)
    {
        if (Focused is not { isActiveAndEnabled: true } f || Scope is not { activeInHierarchy: true })
            return;
        var r = RectTransform.Of(f.gameObject).screenRect;
        float w = FrameWidth;
        var c = FrameColour;
        into.Add(new InterfaceDrawCommand(DrawKind.Fill, new Rect(r.x - w, r.yMax, r.width + 2 * w, w), c, screen));
        into.Add(new InterfaceDrawCommand(DrawKind.Fill, new Rect(r.x - w, r.y - w, r.width + 2 * w, w), c, screen));
        into.Add(new InterfaceDrawCommand(DrawKind.Fill, new Rect(r.x - w, r.y, w, r.height), c, screen));
        into.Add(new InterfaceDrawCommand(DrawKind.Fill, new Rect(r.xMax, r.y, w, r.height), c, screen));
    }
}
