using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.Items;
using Tarnwick.Island.Player;
using Casts = Tarnwick.Engine.Physics.Physics;

namespace Tarnwick.Game.World;

/// <summary>What a click or a tap would act on.</summary>
public enum AimKind
{
    None,
    GodBox,
    Companion,
    StoryFigure,
    Zombie,
    Tree,
}

/// <summary>
/// The thing first met along a ray, what a click would do to it with the item in hand, and how far it
/// is from the eye. Anything in front (a trunk, the ground) hides what is behind it.
/// </summary>
public readonly record struct Aim(AimKind Kind, GameObject? Target, float Distance)
{
    public static readonly Aim Nothing = new(AimKind.None, null, float.PositiveInfinity);

    /// <summary>A click would do something here, were it near enough.</summary>
    public bool Acts => Kind != AimKind.None;

    public float Reach => WorldAim.ReachOf(Kind);

    public bool InReach => Acts && Distance <= Reach;
}

/// <summary>
/// Decides what the player points at. Reaches are measured from the eye to the point the ray meets,
/// so they read the same whatever the camera's near plane is. A tree answers from a few steps, as an
/// axe is swung with the arms outstretched; the sword reaches a zombie a little before it can bite.
/// </summary>
public static class WorldAim
{
    /// <summary>How far the aim looks for something to name; past every reach, so "too far" can be told.</summary>
    public const float LookDistance = 10f;

    public const float TreeReach = 4f;
    public const float SwordReach = 2.6f;

    /// <summary>The companion and the figures of the real world are talked to from a conversation's distance.</summary>
    public const float TalkReach = 3.6f;

    /// <summary>The god box is wide and sunk into the peak: its near face is met from a little further.</summary>
    public const float BoxReach = 4.5f;

    public static float ReachOf(AimKind kind) => kind switch
    {
        AimKind.Tree => TreeReach,
        AimKind.Zombie => SwordReach,
        AimKind.GodBox => BoxReach,
        AimKind.Companion or AimKind.StoryFigure => TalkReach,
        _ => 0f,
    };

    /// <summary>
    /// How wide the sword's aim is around the line of sight. A zombie hunches and rears as it comes, so
    /// a thin ray often slips past its head between its arms although the blade would plainly meet it.
    /// </summary>
    public const float SwordAimRadius = 0.35f;

    /// <summary>The first thing along <paramref name="ray"/> (skipping the body <paramref name="self"/>) and what <paramref name="held"/> would do to it.</summary>
    public static Aim Along(Ray ray, Vector3 eye, StorItem? held, GameObject? self)
    {
        var aim = First(ray, eye, held, self);
        if (aim.InReach || !HoldsSword(held))
            return aim;
        // The swept blade meets the nearest thing first, so a trunk or the ground in the way still hides
        // a zombie behind it.
        if (Casts.SphereCast(ray.origin, SwordAimRadius, ray.direction, SwordReach, out var hit, self)
            && hit.gameObject is { } near && KindOf(near, held) == AimKind.Zombie)
            return new Aim(AimKind.Zombie, near, Vector3.Distance(eye, hit.point));
        return aim;
    }

    private static Aim First(Ray ray, Vector3 eye, StorItem? held, GameObject? self)
    {
        if (!Casts.Raycast(ray, LookDistance, out var hit, self) || hit.gameObject is not { } target)
            return Aim.Nothing;
        return new Aim(KindOf(target, held), target, Vector3.Distance(eye, hit.point));
    }

    private static bool HoldsSword(StorItem? held) =>
        held is not null && held.ItemType is ItemIds.IronSword or ItemIds.StarsteelSword;

    /// <summary>
    /// In this order: story objects and the companion answer whatever is held; a sword acts on zombies
    /// only, the axe on trees only (its handle sits on the parent of the trunk that was met).
    /// </summary>
    public static AimKind KindOf(GameObject target, StorItem? held)
    {
        if (target.GetComponent<GodBox>() != null)
            return AimKind.GodBox;
        if (target.GetComponent<NPCGrover>() != null)
            return AimKind.Companion;
        if (target.GetComponent<RealEndEntity>() != null)
            return AimKind.StoryFigure;
        if (held is null)
            return AimKind.None;
        if (HoldsSword(held))
            return target.GetComponent<NPCZombie>() != null ? AimKind.Zombie : AimKind.None;
        if (held.ItemType == ItemIds.Axe && target.transform.parent?.gameObject.GetComponent<TreeHandle>() != null)
            return AimKind.Tree;
        return AimKind.None;
    }
}
