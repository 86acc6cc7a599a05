using System.Numerics;
using System.Text;

namespace Tarnwick.Engine.UI;

/// <summary>
/// A control the pointer presses: it tints its target graphic for the normal, highlighted, pressed and
/// disabled states. It is interactable when its own flag is set and no group above it forbids it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    /// <summary>The graphic that shows the state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    protected bool isPointerDown { get; private set; }
    protected bool isPointerInside { get; private set; }

    protected internal override void OnCreate()
    {
        RectTransform.Of(gameObject);
        targetGraphic ??= GetComponent<Graphic>();
        UpdateTint();
    }

    protected internal override void OnFrame() => UpdateTint();

    protected internal override void OnHidden()
    {
        isPointerDown = isPointerInside = false;
        UpdateTint();
    }

    /// <summary>Whether the control answers the pointer now (its flag and every group above it).</summary>
    public bool IsInteractable()
    {
        if (!interactable)
            return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is { enabled: true, interactable: false })
                return false;
        }
        return true;
    }

    protected void UpdateTint()
    {
        if (targetGraphic is null)
            return;
        targetGraphic.stateTint = !IsInteractable() ? disabledColor
            : isPointerDown && isPointerInside ? pressedColor
            : isPointerInside ? highlightedColor
            : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        isPointerInside = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        UpdateTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        UpdateTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        UpdateTint();
    }
}

/// <summary>A button: a click while interactable fires <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly WidgetEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && isActiveAndEnabled)
        {
            InterfaceSystem.SoundPress(this);
            onClick.Invoke();
        }
    }
}

/// <summary>An on/off switch; a click flips it. <see cref="graphic"/> (the check mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public readonly WidgetEvent<bool> onValueChanged = new();
    private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic != null)
            graphic.enabled = value;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        SetIsOnWithoutNotify(_isOn);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            InterfaceSystem.SoundPress(this);
            isOn = !isOn;
        }
    }
}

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
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Constrain(float v)
    {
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
        if (span <= 0f)
            return;
        float t = Math.Clamp(axis == 0 ? (position.X - r.x) / span : (position.Y - r.y) / span, 0f, 1f);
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

/// <summary>
/// A one-line text field. A press gives it the focus; while focused it takes typed characters (any
/// script), Backspace removes the last character, and Enter, Escape or a press elsewhere ends the edit.
/// <see cref="textComponent"/> shows the text (with a caret while focused) and <see cref="placeholder"/>
/// is shown while the text is empty. A text wider than the box is shown in part: its end, where the
/// caret is, while focused, else its start, cut with "…".
/// </summary>
public sealed class InputField : Selectable
{
    public const string Caret = "|";

    public Text? textComponent;
    public Graphic? placeholder;

    /// <summary>Most characters the field holds (a character of two UTF-16 units counts once); 0 for no limit.</summary>
    public int characterLimit;

    public readonly WidgetEvent<string> onValueChanged = new();

    /// <summary>The edit ended (focus lost) with this text.</summary>
    public readonly WidgetEvent<string> onEndEdit = new();

    private string _text = "";

    // What the text widget shows, worked out again only when the text, the focus or the room change.
    private string? _shownFor;
    private bool _shownFocused;
    private float _shownWidth, _shownSize;
    private IFontMetrics? _shownMetrics;
    private string _shown = "", _shownWithCaret = "";

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && CharacterCount(value) > characterLimit)
                value = value[..CharsOf(value, characterLimit)];
            if (value == _text)
                return;
            _text = value;
            UpdateShown();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Characters in the text, a pair of UTF-16 units counting once.</summary>
    public int characterCount => CharacterCount(_text);

    public bool isFocused => InterfaceSystem.Current?.FocusedField == this;

    /// <summary>Whether any text field has the focus (the game then leaves the keys to it).</summary>
    public static bool AnyFocused => InterfaceSystem.Current?.FocusedField != null;

    public static InputField? Focused => InterfaceSystem.Current?.FocusedField;

    public void ActivateInputField() => InterfaceSystem.Current?.SetFocus(this);

    public void DeactivateInputField()
    {
        if (isFocused)
            InterfaceSystem.Current?.SetFocus(null);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        UpdateShown();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        UpdateShown();
    }

    protected internal override void OnHidden()
    {
        base.OnHidden();
        DeactivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
            ActivateInputField();
    }

    internal void Insert(string typed)
    {
        var sb = new StringBuilder(_text);
        foreach (char c in typed)
        {
            // Control characters arrive as keys, not as text.
            if (!char.IsControl(c))
                sb.Append(c);
        }
        text = sb.ToString();
    }

    internal void Backspace()
    {
        if (_text.Length == 0)
            return;
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        text = _text[..^cut];
    }

    internal void FocusGained() => UpdateShown();

    internal void FocusLost()
    {
        UpdateShown();
        onEndEdit.Invoke(_text);
    }

    private static int CharacterCount(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; n++)
        {
            TextLayout.CodepointAt(s, i, out int chars);
            i += chars;
        }
        return n;
    }

    /// <summary>UTF-16 units taken by the first <paramref name="characters"/> characters.</summary>
    private static int CharsOf(string s, int characters)
    {
        int i = 0;
        for (int k = 0; k < characters && i < s.Length; k++)
        {
            TextLayout.CodepointAt(s, i, out int chars);
            i += chars;
        }
        return i;
    }

    private void UpdateShown()
    {
        bool focused = isFocused;
        if (textComponent != null)
        {
            Refit(textComponent, focused);
            // The caret blinks twice a second, on the engine's clock.
            bool caret = focused && GameEngine.HasCurrent && (int)(GameEngine.Current.Time.UnscaledTime * 2) % 2 == 0;
            textComponent.text = caret ? _shownWithCaret : _shown;
        }
        if (placeholder != null)
            placeholder.enabled = _text.Length == 0 && !focused;
    }

    private void Refit(Text label, bool focused)
    {
        var metrics = FontMetrics.Current;
        float width = label.rectTransform.size.X;
        float size = label.fontSize;
        if (ReferenceEquals(_shownFor, _text) && _shownFocused == focused && _shownWidth == width && _shownSize == size && _shownMetrics == metrics)
            return;
        _shownFor = _text;
        _shownFocused = focused;
        _shownWidth = width;
        _shownSize = size;
        _shownMetrics = metrics;
        if (!focused)
        {
            _shown = _shownWithCaret = TextLayout.Ellipsize(_text, size, width, metrics);
            return;
        }
        // Room for the caret is kept whether it shows or not, so the text does not jump as it blinks.
        float room = width - TextLayout.Width(Caret, 0, Caret.Length, size, metrics);
        int start = TextLayout.FitTail(_text, size, room, metrics);
        _shown = start == 0 ? _text : _text[start..];
        _shownWithCaret = _shown + Caret;
    }
}
