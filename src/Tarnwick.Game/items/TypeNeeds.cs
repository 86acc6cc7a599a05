using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Player;

/// <summary>
/// A requirement: <see cref="NeedCount"/> units of item type <see cref="NeedType"/>, of level
/// <see cref="RequestLevel"/> only when <see cref="RestrictionLevel"/> is set (stacking types ignore the
/// level). It is asked of, and taken from, the island player's inventory.
/// </summary>
public readonly struct TypeNeeds
{
    public readonly int NeedType;
    public readonly int NeedCount;
    public readonly bool RestrictionLevel;
    public readonly int RequestLevel;

    public TypeNeeds(int type, int count, bool restrictionlvl = false, int reqlvl = 0)
    {
        NeedType = type;
        NeedCount = count;
        RestrictionLevel = restrictionlvl;
        RequestLevel = reqlvl;
    }

    /// <summary>Whether the island player holds the units.</summary>
    public bool IsEnough => SceneManager.IslandItems.TypeCount(this) >= NeedCount;

    /// <summary>Takes the units from the island player; false, with nothing taken, when there are not enough.</summary>
    public bool Remove() => SceneManager.IslandItems.RemoveItem(this);
}
