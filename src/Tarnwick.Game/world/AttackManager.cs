using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Game.World;
using Tarnwick.Island.Player;
using Camera = Tarnwick.Engine.Rendering.Camera;

/// <summary>
/// Turns a tap on the world into one action: a story object, the companion, a sword hit or felling a
/// tree. Story objects and the companion always come first, whatever the player holds.
/// </summary>
public sealed class AttackManager : Component
{
    public static AttackManager? instance
    {
        get => SceneSlots.Slot<AttackManager>();
        set => SceneSlots.SetSlot(value);
    }


    /// <summary>Stands in for the world in tests of the controls: what a tap at a point does.</summary>
    internal Func<Vector2, bool>? TestAttack;

    protected override void OnCreate() => gameObject.Engine.SetSlot<AttackManager>(this);

    /// <summary>Seconds between two "too far" notices, so clicking at a far tree does not fill the log.</summary>
    public const float TooFarNoticeSeconds = 1.5f;

    private float _tooFarQuietUntil = float.NegativeInfinity;

    /// <summary>What the point <paramref name="pos"/> of the screen (pixels from the bottom-left) points at.</summary>
    public static Aim AimAt(Vector2 pos) => AimAt(GameEngine.Current, pos);

    /// <summary>What the point <paramref name="pos"/> of the screen points at in the game of <paramref name="engine"/>.</summary>
    public static Aim AimAt(GameEngine engine, Vector2 pos)
    {
        if (Camera.main is not { } camera)
            return Aim.Nothing;
        // The eye is inside the body's own capsule, which the ray must not take for the thing tapped.
        var self = engine.Slot<FirstPersonMovement>()?.gameObject;
        return WorldAim.Along(camera.ScreenPointToRay(pos), camera.transform.position, engine.OpenedIsland.EquippedItem, self);
    }

    /// <summary>
    /// True when the tap at <paramref name="pos"/> (screen pixels from the bottom-left) did something. A tap
    /// on something it would act on, but too far away, says so in the log instead.
    /// </summary>
    public bool Attack(Vector2 pos)
    {
        if (TestAttack is { } test)
            return test(pos);
        var aim = AimAt(gameObject.Engine, pos);
        if (!aim.Acts)
            return false;
        if (!aim.InReach)
        {
            TooFar();
            return false;
        }
        bool done = Use(aim, gameObject.Engine.OpenedIsland.EquippedItem);
        if (done && gameObject.Engine.OpenedIsland.EquippedItem != null)
            Camera.main?.GetComponentInChildren<PlayerModel>()?.Swing();
        return done;
    }

    private void TooFar()
    {
        float now = Time.time;
        if (now < _tooFarQuietUntil)
            return;
        _tooFarQuietUntil = now + TooFarNoticeSeconds;
        gameObject.Engine.Slot<GameMessage>()?.println(lstr.Translate("AIM_TOO_FAR"));
    }

    /// <summary>
    /// What touching the aimed-at thing does with <paramref name="held"/>: the aim has already told what
    /// it is, so only the component that acts is looked up.
    /// </summary>
    private static bool Use(in Aim aim, StorItem? held)
    {
        var target = aim.Target!;
        switch (aim.Kind)
        {
            case AimKind.GodBox:
                target.GetComponent<GodBox>()!.OnClick();
                return true;
            case AimKind.Companion:
                target.GetComponent<NPCGrover>()!.OnClick();
                return true;
            case AimKind.StoryFigure:
                target.GetComponent<RealEndEntity>()!.OnClick();
                return true;
            case AimKind.Zombie:
                target.GetComponent<NPCZombie>()!.Attack(held!.LevelReplaceds);
                return true;
            case AimKind.Tree:
                // The trunk's shape sits on a child of the tree; the handle is on the tree itself.
                target.transform.parent!.gameObject.GetComponent<TreeHandle>()!.RemoveNow(held!.LevelReplaceds / 100f);
                return true;
            default:
                return false;
        }
    }
}
