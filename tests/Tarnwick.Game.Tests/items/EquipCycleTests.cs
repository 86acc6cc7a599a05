using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Game.Items;
using Tarnwick.Island.Player;

namespace Tarnwick.Game.Tests.Items;

/// <summary>The wheel and the shoulder buttons take the bag's weapons and tools into the hand in turn.</summary>
public sealed class EquipCycleTests : ScreenHost
{
    [Fact]
    public void The_wheel_and_the_shoulders_go_round_the_weapons_and_tools_and_skip_the_rest()
    {
        Enter();
        Hush();
        var axe = Add(Axe, 1)[0];
        Add(Wood, 3);
        var sword = Add(Sword, 1)[0];
        Add(Vial, 1);
        var star = Add(StarSword, 1)[0];
        var box = Host.Scene.AllObjects().Select(o => o.GetComponent<EquippedController>()).OfType<EquippedController>().Single();
        StorItem? Held() => ItemManager.EquippedItem;
        void Wheel(float notches)
        {
            Host.Input.Scroll(new Vector2(0, notches));
            Host.RunFrame();
        }

        // From empty hands a turn down takes the first, a turn up would take the last.
        Wheel(-1);
        Assert.Same(axe, Held());
        Assert.Equal(axe.ItemId, Items.EquipItemId);
        Wheel(-1);
        Assert.Same(sword, Held());
        Assert.True(box.Popping, "the box does not show the change");
        Wheel(-1);
        Assert.Same(star, Held());
        Wheel(-1);
        Assert.Same(axe, Held());
        Wheel(1);
        Assert.Same(star, Held());
        void Shoulder(PadButton button)
        {
            Host.Input.PadButtonDown(button);
            Host.RunFrame();
            Host.Input.PadButtonUp(button);
            Host.RunFrame();
        }
        Shoulder(PadButton.RightShoulder);
        Assert.Same(axe, Held());
        Shoulder(PadButton.LeftShoulder);
        Assert.Same(star, Held());

        // Not while the bag holds the controls: the wheel scrolls the bag there.
        Screen.Open();
        Host.RunFrames(2);
        Wheel(-1);
        Assert.Same(star, Held());
    }

    [Fact]
    public void A_bag_without_weapons_or_tools_leaves_the_hands_as_they_are()
    {
        Enter();
        Hush();
        Add(Wood, 2);
        Host.Input.Scroll(new Vector2(0, -1));
        Host.RunFrame();
        Assert.Null(ItemManager.EquippedItem);
    }
}
