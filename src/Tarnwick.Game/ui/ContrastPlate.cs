using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>
/// A plate behind a text whose colour the story chooses: light behind dark text, dark behind light
/// text, so the title reads in every chapter.
/// </summary>
public sealed class ContrastPlate : Component
{
    public Text? Subject;
    public float Alpha = 0.72f;

    private Image? _plate;

    protected override void OnCreate() => _plate = GetComponent<Image>();

    protected override void OnFrame()
    {
        if (_plate is null || Subject is null)
            return;
        var c = Subject.color;
        float luminance = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        _plate.color = luminance > 0.5f ? new Color(0.08f, 0.1f, 0.14f, Alpha) : new Color(1, 1, 1, Alpha);
    }
}
