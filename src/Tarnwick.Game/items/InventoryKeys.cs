using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Items;

/// <summary>
/// The inventory from the keyboard: I or Tab opens and closes it; while it is open U uses, E equips or
/// takes off, Q throws away, M puts one unit on the merge panel (held, the whole stack, as the held
/// button does) and H shows the merge help. Escape closes it through the panel stack.
/// </summary>
public sealed class InventoryKeys : Component
{
    public const Key Toggle = Key.I, ToggleToo = Key.Tab, UseKey = Key.U, EquipKey = Key.E, ThrowKey = Key.Q, MergeKey = Key.M, HelpKey = Key.H;

    /// <summary>A pad's Y opens and closes the bag; its B closes it as Escape does.</summary>
    public const PadButton PadToggle = PadButton.Y;

    /// <summary>Seconds M is held before it pushes a whole stack, as long as the merge button's hold.</summary>
    public float HoldSeconds = 0.5f;

    private float _mergeHeld;
    private bool _mergeHolding;

    protected override void OnFrame()
    {
        if (ItemManager.instance is not { IsDestroyed: false } screen)
            return;
        if (GameInput.GetKeyDown(Toggle) || GameInput.GetKeyDown(ToggleToo) || GameInput.GetPadButtonDown(PadToggle))
        {
            if (screen.IsOpen)
                screen.Close();
            else if (CanOpen())
                screen.Open();
            return;
        }
        if (!screen.IsOpen)
            return;
        Press(UseKey, screen.ButtonUse);
        Press(EquipKey, screen.ButtonEquip);
        Press(ThrowKey, screen.ButtonThrow);
        Press(HelpKey, screen.MergeHelpShowButton);
        MergeByKey(screen);
    }

    // Not over the island menu, another panel, a cut-scene or anything else that holds the controls.
    private bool CanOpen() =>
        CanControl.CurrentCanControl && !CGManager.Playing && OpenPanels.Of(gameObject.Engine).Open.Count == 0;

    private static void Press(Key key, Button? button)
    {
        if (button != null && button.gameObject.activeInHierarchy && GameInput.GetKeyDown(key))
            button.onClick.Invoke();
    }

    private void MergeByKey(ItemManager screen)
    {
        bool shown = screen.ButtonCompose is { } b && b.gameObject.activeInHierarchy;
        if (!shown || !GameInput.GetKey(MergeKey))
        {
            // A short press is a click: one unit.
            if (shown && GameInput.GetKeyUp(MergeKey) && !_mergeHolding)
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
