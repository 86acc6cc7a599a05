using System.Text;

namespace Tarnwick.Engine.UI;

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

    private readonly FieldText _shown = new();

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
            _shown.Fit(_text, focused, textComponent.rectTransform.size.X, textComponent.fontSize, FontMetrics.Current);
            // The caret blinks twice a second, on the engine's clock.
            bool caret = focused && GameEngine.HasCurrent && (int)(GameEngine.Current.Time.UnscaledTime * 2) % 2 == 0;
            textComponent.text = caret ? _shown.WithCaret : _shown.Text;
        }
        if (placeholder != null)
            placeholder.enabled = _text.Length == 0 && !focused;
    }
}
