using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Game;
using Camera = Tarnwick.Engine.Rendering.Camera;

/// <summary>
/// Turns a tap on the world into one action: a story object, the companion, a sword hit or felling a
/// tree. Story objects and the companion always come first, whatever the player holds.
/// </summary>
public sealed class AttackManager : Component
{
    public static AttackManager? instance
    {
        get => GameState.Slot<AttackManager>();
        set => GameState.SetSlot(value);
    }

    /// <summary>How far a tap reaches into the world: an arm's length with a blade.</summary>
    public const float Reach = 2f;

    public const int SwordType = 113;
    public const int GreatSwordType = 114;
    public const int AxeType = 117;

    /// <summary>Stands in for the world in tests of the controls: what a tap at a point does.</summary>
    internal Func<Vector2, bool>? TestAttack;

    protected override void OnCreate() => instance = this;

    /// <summary>True when the tap at <paramref name="pos"/> (screen pixels from the bottom-left) did something.</summary>
    public bool Attack(Vector2 pos)
    {
        if (TestAttack is { } test)
            return test(pos);
        if (Camera.main is not { } camera)
            return false;
        // The eye is inside the body's own capsule, which the ray must not take for the thing tapped.
        var self = FirstPersonMovement.instance?.gameObject;
        if (!Physics.Raycast(camera.ScreenPointToRay(pos), Reach, out var hit, self) || hit.gameObject is not { } target)
            return false;
        bool done = Use(target);
        if (done && ItemManager.EquippedItem != null)
            Camera.main?.GetComponentInChildren<PlayerModel>()?.Swing();
        return done;
    }

    /// <summary>What touching <paramref name="target"/> does with the equipped item.</summary>
    public static bool Use(GameObject target)
    {
        if (target.GetComponent<GodBox>() is { } box)
        {
            box.OnClick();
            return true;
        }
        if (target.GetComponent<NPCGrover>() is { } grover)
        {
            grover.OnClick();
            return true;
        }
        if (target.GetComponent<RealEndEntity>() is { } entity)
        {
            entity.OnClick();
            return true;
        }
        if (ItemManager.EquippedItem is not { } held)
            return false;
        int type = held.ItemType;
        if (type is SwordType or GreatSwordType)
        {
            if (target.GetComponent<NPCZombie>() is not { } zombie)
                return false;
            zombie.Attack(held.LevelReplaceds);
            return true;
        }
        // The trunk's shape sits on a child of the tree; the handle is on the tree itself.
        if (type == AxeType && target.transform.parent?.gameObject.GetComponent<TreeHandle>() is { } tree)
        {
            tree.RemoveNow(held.LevelReplaceds / 100f);
            return true;
        }
        return false;
    }
}
