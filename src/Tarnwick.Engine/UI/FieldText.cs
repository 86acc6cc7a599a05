namespace Tarnwick.Engine.UI;

/// <summary>
/// What a text field shows of its text in its box: while not focused, its start, cut with "…" when too
/// wide; while focused, its end, where the caret is. Worked out again only when the text, the focus or
/// the room change, since a field is drawn every frame and its text seldom changes.
/// </summary>
internal sealed class FieldText
{
    private string? _for;
    private bool _focused;
    private float _width, _size;
    private IFontMetrics? _metrics;

    /// <summary>The part shown, without the caret.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The part shown with the caret after it (the same as <see cref="Text"/> while not focused).</summary>
    public string WithCaret { get; private set; } = "";

    public void Fit(string text, bool focused, float width, float size, IFontMetrics metrics)
    {
        if (ReferenceEquals(_for, text) && _focused == focused && _width == width && _size == size && _metrics == metrics)
            return;
        _for = text;
        _focused = focused;
        _width = width;
        _size = size;
        _metrics = metrics;
        if (!focused)
        {
            Text = WithCaret = TextLayout.Ellipsize(text, size, width, metrics);
            return;
        }
        // Room for the caret is kept whether it shows or not, so the text does not jump as it blinks.
        float room = width - TextLayout.Width(InputField.Caret, 0, InputField.Caret.Length, size, metrics);
        int start = TextLayout.FitTail(text, size, room, metrics);
        Text = start == 0 ? text : text[start..];
        WithCaret = Text + InputField.Caret;
    }
}
