using System.Numerics;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.UI;

public enum DrawKind : byte
{
    /// <summary>A rectangle of colour.</summary>
    Fill,

    /// <summary>A picture stretched over the rectangle, tinted by the colour.</summary>
    Picture,

    /// <summary>Text laid out in the rectangle (see <see cref="TextLayout"/>).</summary>
    Text,
}

/// <summary>
/// One thing for the window to draw. Rectangles are screen pixels from the bottom-left; font sizes are
/// pixels. <see cref="Clip"/> is the scissor rectangle (the whole screen when nothing clips).
/// </summary>
/// A text is the first <see cref="TextLength"/> characters of <see cref="Text"/> (all of it when negative),
/// so a label being typed out is drawn from its one string.
public readonly record struct InterfaceDrawCommand(
    DrawKind Kind, Rect Rect, Color Color, Rect Clip, Picture? Picture = null, string? Text = null, float FontSize = 0,
    TextAnchor Alignment = TextAnchor.UpperLeft, bool Wrap = false, float LineSpacing = 1f, float Dissolve = 0f, int TextLength = -1)
{
    /// <summary>How many characters of <see cref="Text"/> are drawn.</summary>
    public int TextChars => Text is null ? 0 : TextLength < 0 ? Text.Length : Math.Min(TextLength, Text.Length);
}

/// <summary>A drawn text: the widget, what it shows, its rectangle, its parent's, and the box its lines fill.</summary>
public readonly record struct PlacedText(Text Widget, string Shown, Rect Rect, Rect Parent, Rect Lines, int LineCount);

/// <summary>A drawn graphic: its rectangle and the rectangle its masks leave visible, in screen pixels.</summary>
public readonly record struct PlacedGraphic(Graphic Graphic, Rect Rect, Rect Clip, float Alpha);

/// <summary>
/// The interface of the running engine: the canvases and their layout, the focused text field, what
/// to draw this frame (retained widgets and the immediate-mode pass) and the font measures. The
/// pointer's presses, drags and hovers are routed by its <see cref="PointerRouter"/>.
/// </summary>
/// <remarks>
/// Draw order is hierarchy order: a parent under its children, later siblings over earlier ones, and
/// canvases by <see cref="Canvas.sortingOrder"/>. The pointer hits the last-drawn graphic under it whose
/// <see cref="Graphic.raycastTarget"/> is set and that is not inside a group that is hidden, fully
/// faded, dissolved away or set not to block the pointer. Notifications go to the first object from the
/// hit upwards that handles them (every handling component of that object gets them).
/// </remarks>
public sealed class InterfaceSystem
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly struct Entry(Graphic graphic, Rect rect, Rect parent, Rect clip, float alpha, float dissolve, bool hits, Vector2 scale)
    {
        public readonly Graphic Graphic = graphic;
        public readonly Rect Rect = rect;
        public readonly Rect Parent = parent;
        public readonly Rect Clip = clip;
        public readonly float Alpha = alpha;
        public readonly float Dissolve = dissolve;
        public readonly bool Hits = hits;
        public readonly Vector2 Scale = scale;
    }

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<Entry> _entries = [];
    private readonly List<InterfaceDrawCommand> _draw = [];
    private readonly PointerRouter _router;
    private bool _dirty = true;

    public InterfaceSystem(InputSystem? input = null)
    {
        Navigation = new Navigation(this);
        _router = new PointerRouter(this);
        Input = input;
        if (input != null)
        {
            input.Sink = _router;
            input.IsTyping = () => FocusedField != null;
        }
    }

    public InputSystem? Input { get; }

    /// <summary>The focus moved by the keys and a pad's D-pad, and its frame.</summary>
    public Navigation Navigation { get; }

    /// <summary>Size of the screen in pixels; the window sets it every frame, the test host keeps 1280 × 720 unless told.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>
    /// The player's interface size in pixels per unit (1 is one unit a pixel), for the canvases that
    /// fit their reference into the screen; null leaves them filling it. Never more than the screen
    /// holds: a canvas stays at least its reference in size, so its screens still fit.
    /// </summary>
    public float? InterfaceScale { get; set; }

    public IFontMetrics Metrics { get; set; } = FixedFontMetrics.Instance;

    /// <summary>The text field that has the focus and receives typed characters, if any.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>What the immediate-mode pass asked for this frame, in the order asked.</summary>
    public List<InterfaceDrawCommand> GuiCommands { get; } = [];

    /// <summary>The plain styles of the immediate-mode pass.</summary>
    public GuiSkin Skin { get; } = new();

    /// <summary>The tint the immediate-mode pass multiplies into what it draws next (<see cref="Gui.color"/>).</summary>
    public Color GuiColor { get; set; } = Color.White;

    public static InterfaceSystem? Current => GameEngine.HasCurrent ? GameEngine.Current.TryService<InterfaceSystem>() : null;

    /// <summary>Heard on the interface's channel whenever a button or a switch is pressed, by pointer or keys; none when not set.</summary>
    public Audio.AudioClip? PressSound { get; set; }

    /// <summary>The soft click of a control pressed (a button, a tab, a switch), if its engine has one.</summary>
    internal static void SoundPress(Selectable control)
    {
        var engine = control.gameObject.Engine;
        if (engine.TryService<InterfaceSystem>()?.PressSound is { } click && engine.TryService<Audio.AudioSystem>() is { } audio)
            audio.Play(new Audio.PlayRequest(click, 1f, 0f, Audio.AudioChannel.Interface));
    }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c))
            _canvases.Add(c);
        _dirty = true;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _dirty = true;
    }

    /// <summary>Called as a frame starts, before input: the immediate-mode list is emptied and the layout brought up to date.</summary>
    public void BeginFrame()
    {
        GuiCommands.Clear();
        Refresh();
    }

    /// <summary>Called after input has been turned into events: typed characters and editing keys go to the focused field.</summary>
    public void AfterInput()
    {
        var field = FocusedField;
        if (field is null)
        {
            if (Input != null)
                Navigation.Step(Input);
            return;
        }
        if (!field.isActiveAndEnabled || !field.interactable)
        {
            SetFocus(null);
            return;
        }
        if (Input is null)
            return;
        if (Input.HasTyped)
            field.Insert(Input.typedText);
        if (Input.GetKeyDown(Key.Backspace))
            field.Backspace();
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
            SetFocus(null);
    }

    /// <summary>Gives a text field the focus (or takes it away with null); the field that loses it ends its edit.</summary>
    public void SetFocus(InputField? field)
    {
        if (FocusedField == field)
            return;
        var old = FocusedField;
        FocusedField = field;
        old?.FocusLost();
        field?.FocusGained();
    }

    /// <summary>Lays every canvas out again and collects its visible graphics; cheap enough to run whenever something changed.</summary>
    public void Refresh()
    {
        _entries.Clear();
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (c.isActiveAndEnabled && c.transform.parent?.gameObject.GetComponentInParent<Canvas>() is null)
                _sorted.Add(c);
        }
        // Stable by registration order within one sorting order.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].sortingOrder > c.sortingOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
        var screen = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        foreach (var c in _sorted)
        {
            c.Fit(ScreenSize, InterfaceScale);
            Visit(c.transform, Vector2.Zero, Vector2.One, 1f, 0f, true, screen, screen);
        }
        _dirty = false;
    }

    private void Visit(Transform t, Vector2 parentPivot, Vector2 parentScale, float alpha, float dissolve, bool hits, Rect clip, Rect parentRect)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed)
            return;
        var rt = go.GetComponent<RectTransform>();
        rt?.Sync();
        var components = go.Components;
        if (rt != null)
        {
            // A container sizes itself before its rectangle is read (a scroll list's content).
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is LayoutGroup l && l.enabled)
                    l.Arrange(rt);
            }
        }
        var lp = t.localPosition;
        var pivot = parentPivot + parentScale * new Vector2(lp.X, lp.Y);
        var scale = parentScale * new Vector2(t.localScale.X, t.localScale.Y);
        Rect screenRect = rt?.ScreenRectAt(pivot, scale) ?? new Rect(pivot.X, pivot.Y, 0, 0);
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g when g.enabled:
                    alpha *= g.alpha;
                    hits &= g.blocksRaycasts;
                    break;
                case Dissolve d when d.enabled:
                    // The subtree fades and, drawn in the window, crumbles away by a noise pattern.
                    alpha *= d.Opacity;
                    dissolve = 1f - (1f - dissolve) * (1f - Math.Clamp(d.factor, 0f, 1f));
                    break;
                case RectMask m when m.enabled && rt != null:
                    clip = clip.Intersect(screenRect);
                    break;
            }
        }
        if (rt != null)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.enabled && !g.IsDestroyed)
                    _entries.Add(new Entry(g, screenRect, parentRect, clip, alpha, dissolve, hits && g.raycastTarget && alpha > 0f, scale));
            }
        }
        var childParent = rt != null ? screenRect : parentRect;
        for (int i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i), pivot, scale, alpha, dissolve, hits, clip, childParent);
    }

    // ---- hit testing ----

    /// <summary>The topmost graphic that catches the pointer at a screen point (pixels from the bottom-left).</summary>
    public Graphic? Raycast(Vector2 position)
    {
        if (_dirty)
            Refresh();
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Hits && e.Rect.Contains(position) && e.Clip.Contains(position))
                return e.Graphic;
        }
        return null;
    }

    public bool IsOverInterface(Vector2 position) => Raycast(position) != null;

    /// <summary>Marks the layout as changed, so the next hit test lays out again.</summary>
    public void Invalidate() => _dirty = true;

    // ---- drawing ----

    /// <summary>The retained widgets to draw this frame, bottom first. The window calls it after the scene.</summary>
    public IReadOnlyList<InterfaceDrawCommand> BuildDrawList()
    {
        Refresh();
        _draw.Clear();
        DrawEntries();
        Navigation.Draw(_draw, new Rect(0, 0, ScreenSize.X, ScreenSize.Y));
        return _draw;
    }

    private void DrawEntries()
    {
        foreach (var e in _entries)
        {
            if (e.Alpha <= 0f || e.Rect.width <= 0f && e.Rect.height <= 0f)
                continue;
            var g = e.Graphic;
            var tint = g.stateTint;
            var c = new Color(g.color.R * tint.R, g.color.G * tint.G, g.color.B * tint.B, g.color.A * tint.A * e.Alpha);
            if (c.A <= 0f)
                continue;
            switch (g)
            {
                case Image img when img.sprite is { } pic:
                    _draw.Add(new InterfaceDrawCommand(DrawKind.Picture, img.preserveAspect ? Fit(e.Rect, pic) : e.Rect, c, e.Clip, pic, Dissolve: e.Dissolve));
                    break;
                case Image:
                    _draw.Add(new InterfaceDrawCommand(DrawKind.Fill, e.Rect, c, e.Clip, Dissolve: e.Dissolve));
                    break;
                case Text text when text.ShownLength > 0:
                    {
                        float size = text.fontSize * e.Scale.Y;
                        string shown = text.Shown(size, e.Rect.width, Metrics, out int length);
                        bool wrap = text.horizontalOverflow == TextOverflow.Wrap;
                        if (text.shadowColor.A > 0f)
                        {
                            var off = text.shadowOffset * e.Scale;
                            var shade = text.shadowColor with { A = text.shadowColor.A * c.A };
                            _draw.Add(new InterfaceDrawCommand(DrawKind.Text, e.Rect with { x = e.Rect.x + off.X, y = e.Rect.y + off.Y }, shade, e.Clip, null,
                                shown, size, text.alignment, wrap, text.lineSpacing, e.Dissolve, length));
                        }
                        _draw.Add(new InterfaceDrawCommand(DrawKind.Text, e.Rect, c, e.Clip, null, shown, size, text.alignment, wrap, text.lineSpacing, e.Dissolve, length));
                        break;
                    }
            }
        }
    }

    /// <summary>
    /// Every text drawn this frame with where its lines land, in screen pixels: for checking that
    /// labels stay inside their boxes at a given screen size and font.
    /// </summary>
    public void PlacedTexts(List<PlacedText> into)
    {
        Refresh();
        into.Clear();
        var lines = new List<TextLine>();
        foreach (var e in _entries)
        {
            if (e.Graphic is not Text text || text.ShownLength == 0 || e.Alpha <= 0f || text.color.A * e.Alpha <= 0f)
                continue;
            float size = text.fontSize * e.Scale.Y;
            string shown = text.Shown(size, e.Rect.width, Metrics);
            bool wrap = text.horizontalOverflow == TextOverflow.Wrap;
            TextLayout.Break(shown, size, wrap ? e.Rect.width : float.PositiveInfinity, Metrics, lines);
            float lineHeight = Metrics.LineHeight(size) * text.lineSpacing;
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (int i = 0; i < lines.Count; i++)
            {
                var o = TextLayout.LineOrigin(e.Rect, text.alignment, i, lines.Count, lines[i].Width, lineHeight);
                // A line's box holds the glyphs, one font size tall, centred in the line's height.
                float inset = (lineHeight - size) * 0.5f;
                x0 = MathF.Min(x0, o.X);
                x1 = MathF.Max(x1, o.X + lines[i].Width);
                y0 = MathF.Min(y0, o.Y + inset);
                y1 = MathF.Max(y1, o.Y + lineHeight - inset);
            }
            into.Add(new PlacedText(text, shown, e.Rect, e.Parent, Rect.MinMax(x0, y0, x1, y1), lines.Count));
        }
    }

    /// <summary>Every graphic drawn this frame, bottom first, with where it lands: for checking layouts at a screen size.</summary>
    public void PlacedGraphics(List<PlacedGraphic> into)
    {
        Refresh();
        into.Clear();
        foreach (var e in _entries)
        {
            if (e.Alpha > 0f)
                into.Add(new PlacedGraphic(e.Graphic, e.Rect, e.Clip, e.Alpha));
        }
    }

    private static Rect Fit(Rect r, Picture pic)
    {
        if (pic.Width == 0 || pic.Height == 0)
            return r;
        float s = MathF.Min(r.width / pic.Width, r.height / pic.Height);
        float w = pic.Width * s, h = pic.Height * s;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
    }

    // ---- pointer routing ----

    /// <summary>The pointer state of a finger, for widgets that track a press (a held button).</summary>
    public PointerEventData PointerState(int finger) => _router.Pointer(finger);

    /// <summary>The first object from <paramref name="o"/> upwards with an active component of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? o) where T : class => PointerRouter.FindHandler<T>(o);
}

internal static class PointerEventDataExtensions
{
    public static bool IsDragOfOther(this PointerEventData p) => p.dragging && p.DragTarget != p.ClickTarget;
}
