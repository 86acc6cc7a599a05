using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Lobby;

/// <summary>A hint (this object and what it holds) shown while a list has no entries.</summary>
public sealed class EmptyListHint : Component
{
    public GameObject? List;

    /// <summary>A notice that says more than the hint (the list cannot be read at all); the hint gives way while it shows.</summary>
    public GameObject? Instead;

    private CanvasGroup? _group;

    protected override void OnCreate() => _group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);

    protected override void OnFrame()
    {
        if (_group != null && List != null)
            _group.alpha = List.transform.childCount == 0 && Instead is not { activeSelf: true } ? 1f : 0f;
    }

    public bool Showing => _group?.alpha > 0f;
}
