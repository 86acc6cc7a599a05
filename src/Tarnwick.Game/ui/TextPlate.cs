using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

/// <summary>A dark plate behind a text over the 3D view, as tall as the text and gone while it is empty.</summary>
public sealed class TextPlate : Component
{
    public Text? Subject;
    public float Padding = 10f;

    private Image? _plate;
    private string? _measured;

    protected override void OnCreate() => _plate = GetComponent<Image>();

    protected override void OnFrame()
    {
        if (_plate is null || Subject is null || ReferenceEquals(Subject.text, _measured))
            return;
        _measured = Subject.text;
        bool empty = Subject.text.Length == 0;
        _plate.enabled = !empty;
        if (empty)
            return;
        var rt = _plate.rectTransform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, Subject.preferredSize.Y + 2 * Padding);
    }
}
