using Tarnwick.Engine;
using Tarnwick.Engine.UI;

/// <summary>A hint shown while a list has no entries.</summary>
public sealed class EmptyListHint : Component
{
    public GameObject? List;

    private Text? _text;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnFrame()
    {
        if (_text != null && List != null)
            _text.enabled = List.transform.childCount == 0;
    }
}
