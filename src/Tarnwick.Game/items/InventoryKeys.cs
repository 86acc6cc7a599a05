using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Items;

/// <summary>
/// The inventory from the keyboard and the pad, through the bag's actions (by default I or Tab, a
/// pad's Y): the bag opens and closes it; while it is open use (U), equip (E, equips or takes off),
/// throw (Q), merge (M, one unit onto the merge panel, held the whole stack as the held button does)
/// and help (H, the merge help). Escape or B close it through the panel stack.
/// </summary>
public sealed class InventoryKeys : Component
{
    /// <summary>Seconds M is held before it pushes a whole stack, as long as the merge button's hold.</summary>
    public float HoldSeconds = 0.5f;

    private float _mergeHeld;
    private bool _mergeHolding;

    protected override void OnFrame()
    {
        if (gameObject.Engine.Slot<ItemManager>() is not { IsDestroyed: false } screen)
            return;
        if (GameInput.Pressed(InputActions.Bag))
        {
            if (screen.IsOpen)
                screen.Close();
            else if (CanOpen())
                screen.Open();
            return;
        }
        if (!screen.IsOpen)
            return;
        Press(InputActions.Use, screen.ButtonUse);
        Press(InputActions.Equip, screen.ButtonEquip);
        Press(InputActions.Throw, screen.ButtonThrow);
        Press(InputActions.Help, screen.MergeHelpShowButton);
        MergeByKey(screen);
    }

    // Not over the island menu, another panel, a cut-scene or anything else that holds the controls.
    private bool CanOpen() =>
        CanControl.AllowedIn(gameObject.Engine) && !CGManager.PlayingIn(gameObject.Engine) && OpenPanels.Of(gameObject.Engine).Open.Count == 0;

    private static void Press(string action, Button? button)
    {
        if (button != null && button.gameObject.activeInHierarchy && GameInput.Pressed(action))
            button.onClick.Invoke();
    }

    private void MergeByKey(ItemManager screen)
    {
        bool shown = screen.ButtonCompose is { } b && b.gameObject.activeInHierarchy;
        if (!shown || !GameInput.Held(InputActions.Merge))
        {
            // A short press is a click: one unit.
            if (shown && GameInput.Released(InputActions.Merge) && !_mergeHolding)
                screen.PushSelected();
            _mergeHeld = 0;
            _mergeHolding = false;
            return;
        }
        _mergeHeld += Time.deltaTime;
        if (_mergeHeld > HoldSeconds)
        {
            _mergeHolding = true;
            if (screen.HeldPush())
                _mergeHeld = float.NegativeInfinity;
        }
    }
}
