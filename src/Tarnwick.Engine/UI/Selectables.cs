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
            onClick.Invoke();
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
            isOn = !isOn;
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
/// A one-line text field. A press gives it the focus; while focused it takes typed characters (any
/// script), Backspace removes the last character, and Enter, Escape or a press elsewhere ends the edit.
/// <see cref="textComponent"/> shows the text (with a caret while focused) and <see cref="placeholder"/>
/// is shown while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    public Text? textComponent;
    public Graphic? placeholder;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int characterLimit;

    public readonly WidgetEvent<string> onValueChanged = new();

    /// <summary>The edit ended (focus lost) with this text.</summary>
    public readonly WidgetEvent<string> onEndEdit = new();

    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit)
                value = value[..characterLimit];
            if (value == _text)
                return;
            _text = value;
            UpdateShown();
            onValueChanged.Invoke(value);
        }
    }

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

    private void UpdateShown()
    {
        bool focused = isFocused;
        if (textComponent != null)
        {
            // The caret blinks twice a second, on the engine's clock.
            bool caret = focused && GameEngine.HasCurrent && (int)(GameEngine.Current.Time.UnscaledTime * 2) % 2 == 0;
            textComponent.text = caret ? _text + "|" : _text;
        }
        if (placeholder != null)
            placeholder.enabled = _text.Length == 0 && !focused;
    }
}
