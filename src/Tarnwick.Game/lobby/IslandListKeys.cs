using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Lobby;

/// <summary>
/// The left and right arrow keys move the island list by one card, while the keys are the list's:
/// no panel is open over the lobby and no text field is being typed in.
/// </summary>
public sealed class IslandListKeys : Component
{
    public ScrollRect? Scroll;

    /// <summary>Canvas units a press moves: one card and the space after it.</summary>
    public float Step = 250f;

    protected override void OnFrame()
    {
        if (Scroll is null || InputField.AnyFocused || OpenPanels.Of(gameObject.Engine).Open.Count > 0)
            return;
        if (GameInput.GetKeyDown(Key.RightArrow))
            Scroll.ScrollBy(new Vector2(-Step, 0));
        if (GameInput.GetKeyDown(Key.LeftArrow))
            Scroll.ScrollBy(new Vector2(Step, 0));
    }
}
