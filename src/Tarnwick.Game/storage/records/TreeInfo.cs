using Tarnwick.Island.Storage;

namespace Tarnwick.Island.Player;

/// <summary>The standing trees of one island, by id.</summary>
public sealed class TreeInfo
{
    public Dictionary<int, TreeData> Trees = new();

    /// <summary>The id the next tree gets; ids are never reused, so this only counts up.</summary>
    public int currentid;
}

/// <summary>One standing tree.</summary>
public struct TreeData
{
    public int Type;
    public Vector3s Position;
    public Vector3s Scale;
    public Vector3s Rotation;
}
