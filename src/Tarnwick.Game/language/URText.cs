using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Island.Language;

/// <summary>
/// Keeps the text widget on the same object showing the text of a key. In a scene the widget holds the
/// key as its text; this takes it from there when created and rewrites the widget every frame.
/// </summary>
public sealed class URText : Component
{
    public Text? uit;

    /// <summary>The key shown; "" leaves the widget alone.</summary>
    public string TextName = "";

    private bool _created;
    private string _shown = "";

    /// <summary>The text now shown (the widget's text, or what would be written when there is no widget).</summary>
    public string text => uit?.text ?? _shown;

    // Translated at once: a panel built hidden creates its texts when it first shows, and drawing that
    // frame before the first refresh showed each raw key for a frame.
    protected override void OnCreate()
    {
        Init();
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Sets the key before the component is created; the raw key goes into the widget, as in a scene.</summary>
    public void EarlyAwakeSet(string textName)
    {
        TextName = textName;
        Write(textName);
    }

    public void EarlyAwakeSet(Color textColor)
    {
        var widget = Widget();
        if (widget != null)
            widget.color = textColor;
    }

    /// <summary>Creates and translates at once, for a widget whose object is still hidden.</summary>
    public void InitWithNotActive()
    {
        Init();
        Refresh();
    }

    // Runs once even when InitWithNotActive came first: the widget then holds the translation, not the key.
    private void Init()
    {
        if (_created)
            return;
        _created = true;
        uit = Widget();
        // A key handed to the component directly wins over a widget that holds no text yet.
        if (!string.IsNullOrEmpty(uit?.text))
            TextName = uit.text;
    }

    private void Refresh()
    {
        // The raw text, as the widget shows a key's text unformatted.
        if (Language.CurrentLanguageHasKey(TextName))
            Write(Language.Get(TextName));
        else if (TextName != "")
            Write("{" + TextName + "}");
    }

    private Text? Widget() => uit ??= gameObject?.GetComponent<Text>();

    private void Write(string value)
    {
        _shown = value;
        var widget = Widget();
        if (widget != null)
            widget.text = value;
    }
}
