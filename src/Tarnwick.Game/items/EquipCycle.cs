using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Game.UI;
using Tarnwick.Island.Player;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Items;

/// <summary>
/// Tools at hand: the mouse wheel and the pad's shoulder buttons (the "next_item" and "previous_item"
/// actions, rebindable) take the next or the previous weapon or tool of the bag into the hand, in the
/// bag's order and round again, so the axe gives way to the sword mid-fight without opening the bag.
/// Only while the player has the controls; the equipped-item box shows what was taken.
/// </summary>
public sealed class EquipCycle : Component
{
    protected override void OnFrame()
    {
        if (!CanControl.AllowedIn(gameObject.Engine) || CGManager.PlayingIn(gameObject.Engine) || InputSystem.Current is not { } input || input.IsTyping?.Invoke() == true)
            return;
        int step = (input.Actions.Pressed(InputActions.NextItem) ? 1 : 0) - (input.Actions.Pressed(InputActions.PreviousItem) ? 1 : 0);
        if (step == 0)
            return;
        var bag = SceneManager.IslandItems;
        var opened = gameObject.Engine.OpenedIsland;
        if (Next(bag.Items, opened.EquippedItem, step) is not { } next || next == opened.EquippedItem)
            return;
        opened.EquippedItem = next;
        bag.EquipItemId = next.ItemId;
        InterfaceSounds.Play(InterfaceSounds.ClickSound);
    }

    /// <summary>
    /// The weapon or tool <paramref name="step"/> places on from <paramref name="current"/> among the
    /// bag's items that can be held, wrapping round; from empty hands the first (or, going back, the
    /// last). Null when the bag holds nothing that can be held.
    /// </summary>
    public static StorItem? Next(IReadOnlyList<StorItem> items, StorItem? current, int step)
    {
        int count = 0, at = -1;
        for (int i = 0; i < items.Count; i++)
        {
            if (!Holdable(items[i]))
                continue;
            if (items[i] == current)
                at = count;
            count++;
        }
        if (count == 0)
            return null;
        int target = at < 0 ? (step > 0 ? 0 : count - 1) : ((at + step) % count + count) % count;
        for (int i = 0, k = 0; i < items.Count; i++)
        {
            if (!Holdable(items[i]))
                continue;
            if (k++ == target)
                return items[i];
        }
        return null;
    }

    private static bool Holdable(StorItem item) => !item.IsDisposed && item.Type.CanEquip;
}
