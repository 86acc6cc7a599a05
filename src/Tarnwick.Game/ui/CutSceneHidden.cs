using Tarnwick.Engine;

namespace Tarnwick.Game.UI;

/// <summary>
/// Keeps a piece of the interface out of the closing view: hidden while the cut-scene mode plays, shown
/// again after it. Sits beside the piece (on an object that stays active), not on it.
/// </summary>
public sealed class CutSceneHidden : Component
{
    public GameObject? Target;

    protected override void OnFrame()
    {
        if (Target is null || Target.IsDestroyed)
            return;
        bool show = !CGManager.PlayingIn(gameObject.Engine);
        if (Target.activeSelf != show)
            Target.SetActive(show);
    }
}
