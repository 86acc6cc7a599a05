using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

/// <summary>A "+N" level label beside an item, green at low levels and red from the top level on.</summary>
public sealed class TextLevel : Component
{
    public int MaxColorLevel = 10;
    public int Level;
    public Color StartColor = Color.Green;
    public Color EndColor = Color.Red;

    private Text? _text;

    // The label is only rebuilt when the level moves, so a shown badge costs nothing per frame.
    private int? _shown;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnFrame()
    {
        if (_text is null || _shown == Level)
            return;
        _shown = Level;
        _text.text = Level > 0 ? "+" + Level : "";
        _text.color = ColourFor(Level);
    }

    public Color ColourFor(int level)
    {
        if (level <= 0)
            return StartColor;
        if (level >= MaxColorLevel)
            return EndColor;
        return ColorBlend.At(StartColor, EndColor, level / (float)MaxColorLevel);
    }
}
