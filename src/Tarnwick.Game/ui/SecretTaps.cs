using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>Shows a hidden object after several quick taps on this widget (the way into the developer panel).</summary>
public sealed class SecretTaps : Component, IPointerClickHandler
{
    public GameObject? Target;
    public int TapsNeeded = 5;
    public float WithinSeconds = 2f;

    private readonly Queue<double> _taps = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        double now = Time.unscaledTime;
        _taps.Enqueue(now);
        while (_taps.Count > 0 && now - _taps.Peek() > WithinSeconds)
            _taps.Dequeue();
        if (_taps.Count < TapsNeeded)
            return;
        _taps.Clear();
        Target?.SetActive(true);
    }
}
